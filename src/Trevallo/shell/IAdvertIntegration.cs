namespace Trevallo.Shell;

/// <summary>The advert mediation kit's check of its own integration, made once at start.</summary>
public interface IAdvertIntegration
{
    /// <summary>Checks the integration; it only logs the result.</summary>
    void CheckAdvertIntegration();
}
