using Trevallo.Backend.Store;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests.Store;

/// <summary>Runs the operator's store command against the database of a test service, as the operator would beside it.</summary>
public static class StoreOperator
{
    public static async Task<(int Exit, string Output, string Errors)> RunAsync(BackendFactory factory, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        string[] options =
        [
            "--Backend:TitleId=" + BackendFactory.TitleId,
            "--Backend:Storage:SqlitePath=" + factory.DatabasePath,
            "--Backend:Store:ReceiptKey=" + BackendFactory.ReceiptKey,
            .. factory.PostgresConnectionString is { } pg
                ? new[] { "--Backend:Storage:Provider=postgres", "--Backend:Storage:PostgresConnectionString=" + pg }
                : [],
        ];
        var exit = await StoreCommand.RunAsync([.. args, .. options], output, errors, factory.Clock);
        return (exit, output.ToString(), errors.ToString());
    }

    /// <summary>Runs a command that must succeed and returns what it printed.</summary>
    public static async Task<string> OkAsync(BackendFactory factory, params string[] args)
    {
        var (exit, output, errors) = await RunAsync(factory, args);
        Assert.True(exit == 0, $"store {string.Join(' ', args)} exited with {exit}: {errors}");
        return output;
    }
}
