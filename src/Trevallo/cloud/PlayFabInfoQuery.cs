using Trevallo.Contracts;
using Trevallo.Engine;
using Trevallo.Kits;

namespace Trevallo;

/// <summary>Queries of the back-end that need no account data.</summary>
public static class PlayFabInfoQuery
{
    /// <summary>The server's time, passed on as received (UTC).</summary>
    public static void GetServerTime(Action<DateTime>? onResult, Action<BackendError>? onError)
    {
        if (CloudBackend.Client is not { } client)
        {
            var error = new BackendError(BackendErrorCode.ConnectionError, "No cloud back-end is configured.");
            MainThread.Post(() => onError?.Invoke(error));
            return;
        }
        client.GetTime(onResult, onError);
    }
}
