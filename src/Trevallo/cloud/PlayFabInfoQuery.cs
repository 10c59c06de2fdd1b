using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Kits.Backend;

namespace Trevallo.Cloud;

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
