using Trevallo.Backend.Wire;

namespace Trevallo.Backend.Tests.Client;

/// <summary>
/// The client does not reference the service, so each keeps its own table of error codes; they
/// must name every number the same way or the game would misread an answer.
/// </summary>
public sealed class ErrorCodeAgreementTests
{
    [Fact]
    public void Client_and_service_name_every_error_code_alike()
    {
        var service = Enum.GetValues<ErrorCode>().ToDictionary(c => (int)c, c => c.ToString());
        var client = Enum.GetValues<BackendErrorCode>().ToDictionary(c => (int)c, c => c.ToString());
        Assert.Equal(service.OrderBy(p => p.Key), client.OrderBy(p => p.Key));
    }
}
