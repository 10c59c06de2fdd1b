/*
 * Pairs an HTTP status with its body text and turns the two into typed results for tests. As
 * demands exactly 200 before it parses, and Error demands 400 or more, so a wrong status fails
 * with the body shown.
 */
using System.Text.Json;

namespace Trevallo.Backend.Tests.Support;

public sealed record Reply(int Status, string Body)
{
    public T As<T>()
    {
        Assert.True(Status == 200, $"expected success, got {Status}: {Body}");
        return JsonSerializer.Deserialize<T>(Body, WireFormat.Json)!;
    }

    /// <summary>The error body, checked for its shape: the code's name matches its number.</summary>
    public ErrorBody Error
    {
        get
        {
            Assert.True(Status >= 400, $"expected an error, got {Status}: {Body}");
            var error = JsonSerializer.Deserialize<ErrorBody>(Body, WireFormat.Json)!;
            Assert.Equal(((BackendErrorCode)error.Code).ToString(), error.Error);
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return error;
        }
    }

    public void AssertError(BackendErrorCode code, int status)
    {
        // Goes through Error, so the body's shape is checked before the exact status is compared.
        Assert.Equal((int)code, Error.Code);
        Assert.Equal(status, Status);
    }
}
