namespace Trevallo.Tests.Table;

/// <summary>Opens the "Game" scene in a real window and saves screenshots of a hand.</summary>
internal static class TableWindow
{
    /// <summary>
    /// Opens the table with a bet, saves a screenshot before the deal and one with the player's
    /// cards face up and Play and Fold shown, plays the hand and saves one while the settlement's
    /// results show. Returns the pictures written, or an empty list when no window could be opened.
    /// </summary>
    /// <param name="deck">Where the cards come from (a scripted deck shows a chosen hand); the game's deck when null.</param>
    public static IReadOnlyList<string> CaptureTable(string dataDir, string folder, IDeckSource? deck = null) =>
        CaptureTable(dataDir, folder, deck, out _);

    /// <summary>
    /// As above; then leaves the table alone until the dealer rests and counts the frames the
    /// window draws in the next second (a still table should draw none).
    /// </summary>
    public static IReadOnlyList<string> CaptureTable(string dataDir, string folder, IDeckSource? deck, out long stillFramesDrawn)
    {
        stillFramesDrawn = -1;
        using var window = Open(dataDir, deck);
        if (window is null)
            return [];
        var driver = new WindowDriver(window);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var table = GameSceneBuilder.Current!;
        var settled = false;
        BetHandler.OnWinLose.AddListener(_ => settled = true);

        // The bonus's offer at the opening is closed: a waiting bonus's countdown would draw every second.
        var offer = table.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        driver.RunUntil(() => offer.IsShown);
        offer.Hide();
        driver.Step(30);
        written.Add(driver.Save(Path.Combine(folder, "table-before-deal.png")));

        driver.PressKey(TableKeyboard.DealKey);
        driver.RunUntil(() => table.PlayButton.IsShown && table.FoldButton.IsShown, 1200);
        driver.Step(10);
        written.Add(driver.Save(Path.Combine(folder, "table-play-or-fold.png")));

        driver.PressKey(TableKeyboard.PlayKey);
        driver.RunUntil(() => settled, 1200);
        // The results are counted and, with chip piles, the wins are dealt beside the bets.
        driver.Step(SettledFrames);
        written.Add(driver.Save(Path.Combine(folder, "table-after-settlement.png")));

        // Left alone, the table comes to rest (payout, rebet, the dealer's last breath) within
        // QuietFrames; from then on a second of frames should draw nothing.
        var quiet = 0;
        for (var frame = 0; frame < QuietFrames && quiet < 60; frame++)
        {
            var drawn = window.FramesDrawn;
            driver.Step();
            quiet = window.FramesDrawn == drawn ? quiet + 1 : 0;
        }
        stillFramesDrawn = 60 - quiet;
        return written;
    }

    /// <summary>Frames from the settlement to the last screenshot: the counts are done and win piles lie beside the bets.</summary>
    private const int SettledFrames = 70;

    /// <summary>Frames after the last screenshot within which everything comes to rest: the payout, the rebet and the dealer's breaths.</summary>
    private const int QuietFrames = 1500;

    private static WindowHost? Open(string dataDir, IDeckSource? deck)
    {
        Directory.CreateDirectory(dataDir);
        Application.DataPath = Path.GetFullPath(dataDir);
        SettingsStore.Current = SettingsStore.Open(Path.Combine(dataDir, "settings.db"));
        var window = WindowHost.TryOpen(new WindowHostOptions { Title = "Trevallo — table" }, out var failure);
        if (window is null)
        {
            Log.Error("The table window could not be opened: " + failure);
            return null;
        }
        foreach (var clip in GameSounds.CreateAll().Values)
            Audio.Register(clip);
        // A regular player's table: the first-run tutorial is behind them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.Ready();
        if (!SettingsStore.Current.HasKey(PlayerPrefKeys.MONEY))
            GlobalsAccessor.AddMoneyWithEvent(5000, ChipsEarnedType.Install);
        if (BetHandler.AnteBet <= 0)
        {
            BetHandler.AnteBet = 25;
            BetHandler.PairPlusBet = 10;
        }
        Application.TargetFrameRate = 60;
        GameSceneBuilder.Register(() => TableServices.Game() with { Deck = deck ?? DeckSource.Instance });
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        return window;
    }
}
