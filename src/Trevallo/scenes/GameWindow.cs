#pragma warning disable RS0030 // the window host does not report key presses yet; the table's shortcut keys are read here
using Raylib_cs;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Opens the "Game" scene in the window on its own, for looking at the table and playing it with
/// the keyboard: Space deals, P plays, F folds, R rebets, X doubles, F12 saves a screenshot. The
/// shortcut keys reach the table through <see cref="TableKeys"/>, fed by <see cref="RunWithShortcuts"/>.
/// </summary>
public static class GameWindow
{
    private static readonly (KeyboardKey Key, char Shortcut)[] shortcuts =
    [
        (KeyboardKey.Space, TableKeyboard.DealKey),
        (KeyboardKey.P, TableKeyboard.PlayKey),
        (KeyboardKey.F, TableKeyboard.FoldKey),
        (KeyboardKey.R, TableKeyboard.RebetKey),
        (KeyboardKey.X, TableKeyboard.DoubleKey),
    ];

    /// <summary>Plays at the table until the window is closed. Returns 0, or 1 when no window could be opened.</summary>
    public static int RunTable(string dataDir)
    {
        using var window = Open(dataDir);
        if (window is null)
            return 1;
        RunWithShortcuts(window);
        return 0;
    }

    /// <summary>
    /// Runs the window's frames like <see cref="WindowHost.Run"/>, handing the table's shortcut keys
    /// to <see cref="TableKeys"/> before each frame; for any scene, the table's keys work whenever a table is open.
    /// </summary>
    public static void RunWithShortcuts(WindowHost window)
    {
        ArgumentNullException.ThrowIfNull(window);
        while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
        {
            FeedKeys();
            window.RunFrame();
        }
        Application.NotifyQuit();
    }

    /// <summary>
    /// Opens the table with a bet, saves a screenshot before the deal and one with the player's
    /// cards face up and Play and Fold shown, plays the hand and saves one while the settlement's
    /// results show. Returns the pictures written, or an empty list when no window could be opened.
    /// </summary>
    /// <param name="deck">Where the cards come from (a scripted deck shows a chosen hand); the game's deck when null.</param>
    public static IReadOnlyList<string> CaptureTable(string dataDir, string folder, IDeckSource? deck = null)
    {
        TableSeams.Deck = deck;
        using var window = Open(dataDir);
        if (window is null)
            return [];
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var table = GameSceneBuilder.Current!;
        var settled = false;
        BetHandler.OnWinLose.AddListener(_ => settled = true);

        RunFrames(window, 30);
        Save(window, Path.Combine(folder, "table-before-deal.png"), written);

        TableKeys.Press(TableKeyboard.DealKey);
        RunUntil(window, () => table.PlayButton.IsShown && table.FoldButton.IsShown);
        RunFrames(window, 10);
        Save(window, Path.Combine(folder, "table-play-or-fold.png"), written);

        TableKeys.Press(TableKeyboard.PlayKey);
        RunUntil(window, () => settled);
        // The results are counted and, with chip piles, the wins are dealt beside the bets.
        RunFrames(window, SettledFrames);
        Save(window, Path.Combine(folder, "table-after-settlement.png"), written);
        return written;
    }

    /// <summary>Frames from the settlement to the last screenshot: the counts are done and win piles lie beside the bets.</summary>
    private const int SettledFrames = 70;

    private static WindowHost? Open(string dataDir)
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
        if (!SettingsStore.Current.HasKey(PlayerPrefKeys.MONEY))
            GlobalsAccessor.AddMoneyWithEvent(5000, ChipsEarnedType.Install);
        if (BetHandler.AnteBet <= 0)
        {
            BetHandler.AnteBet = 25;
            BetHandler.PairPlusBet = 10;
        }
        Application.TargetFrameRate = 60;
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        return window;
    }

    private static void FeedKeys()
    {
        foreach (var (key, shortcut) in shortcuts)
        {
            if (Raylib.IsKeyPressed(key))
                TableKeys.Press(shortcut);
        }
    }

    private static void RunFrames(WindowHost window, int frames)
    {
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            window.RunFrame();
    }

    private static void RunUntil(WindowHost window, Func<bool> condition, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition() && !Raylib.WindowShouldClose(); i++)
            window.RunFrame();
    }

    private static void Save(WindowHost window, string path, List<string> written)
    {
        if (window.SaveScreenshot(path))
            written.Add(path);
    }
}
