using Trevallo.Engine.Core;

namespace Trevallo.Services.Ads;

/// <summary>
/// The advert service's component of the package's configuration object. It holds what the
/// package's start needs; the advert ids come with the advert service.
/// </summary>
public sealed class AdConfiguration : Behaviour
{
    /// <summary>The Facebook Audience Network start-up object, made once by the package's start; none in this build.</summary>
    public SceneObject? facebookAdsHelper;

    /// <summary>That object once made.</summary>
    public SceneObject? facebookAdsHelperGO;
}
