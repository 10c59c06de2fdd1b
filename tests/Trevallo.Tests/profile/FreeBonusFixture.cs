namespace Trevallo.Tests;

/// <summary>The free bonus as a test that is not about it wants it.</summary>
internal static class FreeBonusFixture
{
    /// <summary>Just collected, so no offer covers the table; a stamp the test wrote itself stays.</summary>
    public static void CollectedAMomentAgo()
    {
        if (!SettingsStore.Current.HasKey(PlayerPrefKeys.FREE_COINS_TIMESTAMP))
            FreeBonus.SetTimer();
    }

    /// <summary>
    /// Ready, with the offer the table makes when it opens closed, so nothing of the bonus changes at a
    /// still table (a waiting bonus's countdown makes a new text every second). Call before the table opens.
    /// </summary>
    public static void Ready() => FreeBonus.Reset();

    /// <summary>Waits for the table's offer of a ready bonus and closes it.</summary>
    public static void DismissOffer(HeadlessHost host, GameSceneContext table)
    {
        var offer = table.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        host.RunUntil(() => offer.IsShown);
        offer.Hide();
    }
}
