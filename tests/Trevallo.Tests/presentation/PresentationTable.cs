using Trevallo.Engine;

namespace Trevallo.Tests.Presentation;

/// <summary>
/// The real "Game" scene on a headless host with a scripted deck and a starting balance; hands are
/// played through the table's own buttons.
/// </summary>
internal sealed class PresentationTable : IDisposable
{
    public PresentationTable(double balance = 10_000, Action? beforeLoad = null)
    {
        Host = new HeadlessHost();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        TableSeams.Deck = Deck;
        BetHandler.OnWinLose.AddListener(data => Settled.Add(data));
        beforeLoad?.Invoke();
        GameSceneBuilder.Register();
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        Host.Step();
        Context = GameSceneBuilder.Current!;
    }

    public HeadlessHost Host { get; }

    public ScriptedDeck Deck { get; } = new();

    public GameSceneContext Context { get; private set; }

    public List<WinLoseData> Settled { get; } = [];

    public WinLoseData Last => Settled[^1];

    public T Find<T>(string name)
        where T : class
    {
        var o = FindObject(name);
        return o.GetBehaviour<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}.");
    }

    public SceneObject FindObject(string name) =>
        Search(Context.CanvasObject, name) ?? throw new InvalidOperationException($"No object named {name} in the table.");

    /// <summary>Sets the bets, deals the scripted hands and waits for the Play and Fold buttons.</summary>
    public void Deal(string dealer, string player, double ante = 10, double pairPlus = 0, double sixCardBonus = 0)
    {
        Deck.Next(dealer, player);
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
        Host.RunUntil(() => Context.DealButton.IsShown && Context.DealButton.button.IsInteractable());
        Host.Tap(Context.DealButton.SceneObject);
        Host.RunUntil(() => Context.PlayButton.IsShown && Context.FoldButton.IsShown);
        Host.Step();
    }

    /// <summary>Plays or folds and waits for the settlement.</summary>
    public WinLoseData Finish(bool play)
    {
        var count = Settled.Count;
        Host.Tap(play ? Context.PlayButton.SceneObject : Context.FoldButton.SceneObject);
        Host.RunUntil(() => Settled.Count > count);
        return Last;
    }

    public WinLoseData PlayHand(string dealer, string player, bool play = true, double ante = 10, double pairPlus = 0, double sixCardBonus = 0)
    {
        Deal(dealer, player, ante, pairPlus, sixCardBonus);
        return Finish(play);
    }

    public void Dispose() => Host.Dispose();

    private static SceneObject? Search(SceneObject root, string name)
    {
        if (root.Name == name)
            return root;
        foreach (var child in root.Children)
        {
            if (Search(child, name) is { } found)
                return found;
        }
        return null;
    }
}
