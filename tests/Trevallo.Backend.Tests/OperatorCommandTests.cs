/*
 * Runs the operator's title-data command in-process against a SQLite file and checks its exit
 * code, its output and what it leaves stored. One test sets values in the database file of a
 * running backend's factory, then reads them back through the game's API and through further runs
 * of the command. The other passes bad arguments and checks that the default values still stand.
 */
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

public sealed class OperatorCommandTests
{
    /// <summary>
    /// Adds the title id and database path as configuration arguments after the command's own
    /// words. Runs given the same path therefore see each other's changes through the file, which
    /// is how the tests check that values last.
    /// </summary>
    private static async Task<(int Exit, string Output, string Errors)> RunAsync(string databasePath, params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var exit = await TitleDataCommand.RunAsync(
            [.. args, "--Backend:TitleId=" + BackendFactory.TitleId, "--Backend:Storage:SqlitePath=" + databasePath], output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Fact]
    public async Task Title_data_set_by_the_operator_reaches_the_game_and_survives_restarts()
    {
        using var factory = new BackendFactory();
        // Comparing the whole tuple checks three things at once: exit code 0, the echoed value,
        // and nothing written to the error text.
        Assert.Equal((0, "StartingBalance = 5000" + Environment.NewLine, ""), await RunAsync(factory.DatabasePath, "set", "StartingBalance", "5000"));
        Assert.Equal(0, (await RunAsync(factory.DatabasePath, "set", "TwoHourBonus", "1500")).Exit);

        var api = factory.Caller();
        await api.LoginDeviceAsync();
        var data = (await api.GetAsync("/v1/title-data")).As<TitleDataResponse>().Data;
        Assert.Equal("5000", data["StartingBalance"]);
        Assert.Equal("1500", data["TwoHourBonus"]);

        var list = await RunAsync(factory.DatabasePath, "list");
        Assert.Equal("StartingBalance = 5000" + Environment.NewLine + "TwoHourBonus = 1500" + Environment.NewLine, list.Output);
        Assert.Equal("TwoHourBonus = 1500" + Environment.NewLine, (await RunAsync(factory.DatabasePath, "get", "TwoHourBonus")).Output);
    }

    /// <summary>
    /// The rows cover text, a fraction, an empty value, a negative, zero, a number above a billion,
    /// a missing value and an unknown verb.
    /// </summary>
    [Theory]
    [InlineData("set", "StartingBalance", "lots")]
    [InlineData("set", "TwoHourBonus", "1.5")]
    [InlineData("set", "TwoHourBonus", "")]
    [InlineData("set", "StartingBalance", "-50")]
    [InlineData("set", "StartingBalance", "0")]
    [InlineData("set", "TwoHourBonus", "1000000001")]
    [InlineData("set", "StartingBalance")]
    [InlineData("remove", "StartingBalance")]
    public async Task Bad_commands_are_refused_and_change_nothing(params string[] args)
    {
        using var directory = new TempDirectory();
        var database = Path.Combine(directory.Path, "backend.db");
        var (exit, _, errors) = await RunAsync(database, args);
        // A refusal is exit code 2 with an explanation in the error text, where success is 0.
        Assert.Equal(2, exit);
        Assert.NotEmpty(errors);
        // The directory is new, so the refused command was the first to use this database. Listing
        // the defaults 4000 and 1000 shows that it stored nothing, not even in part.
        Assert.Contains("StartingBalance = 4000", (await RunAsync(database, "list")).Output, StringComparison.Ordinal);
        Assert.Contains("TwoHourBonus = 1000", (await RunAsync(database, "list")).Output, StringComparison.Ordinal);
    }
}
