namespace Trevallo.Profile;

/// <summary>The shop as the pop-ups that lead to it see it.</summary>
public interface IShop
{
    /// <summary>The shop is there; without it the pop-ups do not offer it.</summary>
    bool IsAvailable { get; }

    /// <summary>The shop button's handler: opens the shop.</summary>
    void OpenShop();
}
