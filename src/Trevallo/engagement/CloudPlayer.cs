using Trevallo.Cloud;

namespace Trevallo.Engagement;

/// <summary>The cloud save's login: the id it keeps, while its client is logged in.</summary>
public sealed class CloudPlayer : IBackendPlayer
{
    public string LoggedInPlayerId => CloudBackend.IsClientLoggedIn ? PlayFabUserData.CurrentPlayfabID : "";
}
