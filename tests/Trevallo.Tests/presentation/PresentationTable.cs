/*
 * Drives the table scene end to end for the tests, acting through taps and stepped frames. The
 * constructor prepares settings, balance and listeners, loads the scene and returns once the chip
 * rack is fully open. From there PlayHand runs Deal, which scripts the cards, sets the bets and
 * taps Deal, and then Finish, which taps Play or Fold and waits for the settlement. Settlements
 * arrive through BetHandler.OnWinLose and collect in Settled. Navigation, the rack's behaviour, is
 * what the bet helpers watch to know when a tap can land.
 */
namespace Trevallo.Tests.Presentation;

/// <summary>
/// The real "Game" scene on a headless host with a scripted deck and a starting balance; hands are
/// played through the table's own buttons.
/// </summary>
internal sealed class PresentationTable : IDisposable
{
    /// <summary>
    /// The steps run in a fixed order: beforeLoad comes after the balance is paid in and before the
    /// scene loads, so it can change stored state that the scene will start from.
    /// </summary>
    public PresentationTable(double balance = 10_000, Action? beforeLoad = null, Func<TableServices, TableServices>? services = null)
    {
        Host = new HeadlessHost();
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        BetHandler.OnWinLose.AddListener(data => Settled.Add(data));
        beforeLoad?.Invoke();
        var deck = Deck;
        // The services hook receives game services that already hold the scripted deck, and its
        // result is used as it stands, so a hook that replaces Deck wins. With no hook the
        // services pass through unchanged.
        GameSceneBuilder.Register(() => (services ?? (game => game))(TableServices.Game() with { Deck = deck }));
        LobbySceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        Host.Step();
        Context = GameSceneBuilder.Current!;
        Navigation = Context.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        // Needs Navigation to be set first, since the wait reads its progress.
        WaitForRack();
    }

    public ChipNavigation Navigation { get; }

    public HeadlessHost Host { get; }

    public ScriptedDeck Deck { get; } = new();

    public GameSceneContext Context { get; private set; }

    /// <summary>
    /// Grows by one entry for each OnWinLose, including those a test raises itself, and is not
    /// cleared between hands.
    /// </summary>
    public List<WinLoseData> Settled { get; } = [];

    /// <summary>
    /// Throws when nothing has been settled yet.
    /// </summary>
    public WinLoseData Last => Settled[^1];

    public T Find<T>(string name)
        where T : class
    {
        var o = FindObject(name);
        return o.GetBehaviour<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}.");
    }

    /// <summary>
    /// Returns the first match in depth-first order under the canvas, so a repeated name yields the
    /// earliest one. Whether the object is active is not checked.
    /// </summary>
    public SceneObject FindObject(string name) =>
        Search(Context.CanvasObject, name) ?? throw new InvalidOperationException($"No object named {name} in the table.");

    /// <summary>Sets the bets, deals the scripted hands and waits for the Play and Fold buttons.</summary>
    public void Deal(string dealer, string player, double ante = 10, double pairPlus = 0, double sixCardBonus = 0)
    {
        // The hands must be scripted before the Deal tap, because the deck takes them when it
        // shuffles.
        Deck.Then(dealer, player);
        // Side bets left at their default of 0 are taken off the table here, so chips from an
        // earlier hand do not carry over.
        PlaceBet(BetHolder.Type.PairPlus, pairPlus);
        PlaceBet(BetHolder.Type.SixCardBonus, sixCardBonus);
        PlaceBet(BetHolder.Type.Ante, ante);
        Host.RunUntil(() => Context.DealButton.IsShown && Context.DealButton.button.IsInteractable());
        Host.Tap(Context.DealButton.SceneObject);
        Host.RunUntil(() => Context.PlayButton.IsShown && Context.FoldButton.IsShown);
        Host.Step();
    }

    /// <summary>Plays or folds and waits for the settlement.</summary>
    public WinLoseData Finish(bool play)
    {
        // Counted before the tap, so a settlement raised during the tap itself still ends the
        // wait, and an earlier hand's does not.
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

    /// <summary>Makes a spot's bet <paramref name="amount"/> by tapping the spot and then rack chips, largest first.</summary>
    public void PlaceBet(BetHolder.Type type, double amount)
    {
        // A spot that already holds the amount gets no taps, which leaves the rack and the active
        // spot as they were.
        var current = Context.Spot(type).CurrentBet;
        if (current == amount)
            return;
        OpenRack(type);
        // The spot is tapped only if it is not active yet, as a tap on the active one would take a
        // chip off.
        if (BetHandler.ActiveBetType != type)
            Host.Tap(Context.Spot(type).SceneObject);
        while (Context.Spot(type).CurrentBet > amount)
        {
            // Tapping the active spot takes its top chip back.
            Host.Tap(Context.Spot(type).SceneObject);
            Host.StepFrames(2);
        }
        var logic = ChipSelectionLogic.instance!;
        // Fills up greedily from the largest chip. With chips of 5 and 1, for example, a bet of 7
        // from an empty spot becomes 5, 1, 1. The closing assertion catches an amount the chips
        // cannot make exactly.
        foreach (var value in logic.chipHandStacks.Keys.OrderByDescending(v => v))
        {
            while (Context.Spot(type).CurrentBet + value <= amount)
                TapChip(logic, value);
        }
        Assert.Equal(amount, Context.Spot(type).CurrentBet);
    }

    public void Dispose() => Host.Dispose();

    private void TapChip(ChipSelectionLogic logic, double value)
    {
        var stack = logic.chipHandStacks[value];
        // Chips on another page of the rack cannot be tapped yet, so the arrows turn one page at a
        // time, and each move must end before the index is compared again.
        while (ChipNavigation.index != stack.Page)
        {
            Host.Tap((ChipNavigation.index < stack.Page ? Navigation.rightArrow : Navigation.leftArrow).SceneObject);
            Host.RunUntil(() => !Navigation.isMoving);
        }
        Host.Tap(stack.rackChip!.SceneObject);
        Host.StepFrames(2);
    }

    /// <summary>Opens a folded rack through its open button, or else by tapping the spot.</summary>
    private void OpenRack(BetHolder.Type type)
    {
        // Waits out a running animation first, so that the progress read next belongs to a rack at
        // rest.
        Host.RunUntil(() => !Navigation.IsAnimating);
        if (Navigation.ExtendProgress >= 1f)
            return;
        // The pattern covers both a missing and a hidden open button; in either case the spot is
        // tapped instead.
        Host.Tap(Navigation.openButton is { ActiveInHierarchy: true } open ? open : Context.Spot(type).SceneObject);
        WaitForRack();
    }

    private void WaitForRack() => Host.RunUntil(() => Navigation.ExtendProgress >= 1f && !Navigation.IsAnimating);

    /// <summary>
    /// Tests the root itself before its children and returns null when no name matches.
    /// </summary>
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
