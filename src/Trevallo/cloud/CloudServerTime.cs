using Trevallo.Engine.Events;
using Trevallo.Profile;

namespace Trevallo.Cloud;

/// <summary>The cloud back-end as the trusted-time source: its login state, its logged-in event and its time call.</summary>
public sealed class CloudServerTime : IServerTimeSource
{
    public bool IsLoggedIn => CloudBackend.IsClientLoggedIn;

    public GameEvent OnLoggedIn => PlayFabLogin.OnLoggedIntoPlayfab;

    public void GetTime(Action<DateTime> onResult, Action<string> onError) =>
        PlayFabInfoQuery.GetServerTime(onResult, error => onError(error.GenerateErrorReport()));
}
