using System.Numerics;
using Trevallo.Chips;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Input;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Shell;
using Trevallo.Table;
using Trevallo.Tutorial;
using Trevallo.Util;

namespace Trevallo.Scenes;

/// <summary>
/// Plays hands on the headless host the way nobody would: random taps on every control that takes
/// them (rack chips, spots, buttons, pop-ups, the lobby), random keys, taps in the middle of
/// animations, leaving the table and coming back, changes of game speed. Every frame the chip
/// ledger checks its books; after every settlement the result is checked against the dealt cards
/// settled afresh on the stake fixed at the accepted Deal. All randomness, the deck's included,
/// comes from one seed, so a failure can be played again.
/// </summary>
public static class GameMonkey
{
    /// <summary>Frames without a settled hand after which the table counts as stuck.</summary>
    public const int StallFrames = 60 * 60 * 5;

    private const double StartingBalance = 5_000;
    private const double TopUpBelow = 1_000;
    private const double TopUp = 20_000;
    private const int ReportedViolations = 20;

    private static readonly Key[] keys = [Key.Space, Key.P, Key.F, Key.R, Key.X];

    /// <summary>What a run did; a stall is a stretch without a settled hand, a violation only when chips were on the table.</summary>
    public sealed record Result(int Seed, int Hands, int Frames, int Violations, int Stalls);

    /// <summary>Plays <paramref name="hands"/> settled hands on a fresh headless host.</summary>
    /// <param name="speed">One game speed throughout, or null to change it at random.</param>
    public static Result Run(int hands, int seed, GameSpeed.SpeedType? speed, TextWriter output)
    {
        using var host = new HeadlessHost();
        return Play(host, hands, seed, speed, output);
    }

    /// <summary>Plays on a host the caller has made (and may have added its own listeners to).</summary>
    public static Result Play(HeadlessHost host, int hands, int seed, GameSpeed.SpeedType? speed, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var run = new MonkeyRun(host, Math.Max(1, hands), seed, speed, output);
        return run.Play();
    }

    private sealed class MonkeyRun(HeadlessHost host, int hands, int seed, GameSpeed.SpeedType? speed, TextWriter output)
    {
        private readonly Random random = new(seed);
        private readonly List<Button> buttons = [];
        private readonly CardCombinationEvaluator evaluator = new();
        private (double Ante, double PairPlus, double SixCardBonus)? accepted;
        private int settled;
        private int frames;
        private GameSceneContext? followed;
        private int violations;
        private int lastSettledFrame;
        private int stalls;
        private readonly Queue<string> recentLog = new();
        private readonly List<string> recentActions = [];

        public Result Play()
        {
            host.ThrowOnCallbackException = true;
            var store = SettingsStore.Current;
            store.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
            GlobalsAccessor.AddMoneyWithEvent(StartingBalance, ChipsEarnedType.Install);
            BetHandler.AnteBet = 10;
            BetHandler.PairPlusBet = 5;
            GameSpeed.CurrentSpeedType = speed ?? GameSpeed.SpeedType.Normal;
            // One seeded deck for every table of the run, so leaving and coming back keeps the sequence.
            var deck = new SeededDeck(new Random(seed ^ 0x5EED));
            FrameLoop.FrameEnded.AddListener(CheckLedger);
            Log.AddSink(KeepRecent);
            ChipLedger.OnViolation.AddListener(LedgerViolation);
            BetHandler.OnWinLose.AddListener(CheckSettlement);
            // Random taps reach the options' links too: they are logged, never handed to the system.
            var options = OptionsSceneParts.Game(new AbsentShop(), new EngagementAddresses()) with { Opener = new LinkOpener(new UnopenedLinks()) };
            LobbySceneBuilder.Register(() => options);
            GameSceneBuilder.Register(() => TableServices.Game() with { Deck = deck, Options = options });
            SceneLoader.LoadScene(GameSceneBuilder.SceneName);

            while (settled < hands || BetHandler.HandInProgress)
            {
                if (frames - lastSettledFrame > StallFrames)
                    Stalled();
                Act();
                Wait();
            }
            return new Result(seed, settled, frames, violations, stalls);
        }

        /// <summary>
        /// Random play can wander where no hand comes (a lesson waiting for one tap): noted and the
        /// table opened again. With chips on the table it is a violation: a stake would be stuck.
        /// </summary>
        private void Stalled()
        {
            var text = $"no hand was settled in {StallFrames} frames ({State()})";
            if (BetHandler.HandInProgress || ChipLedger.HandOpen)
                Report(text);
            else if (++stalls <= ReportedViolations)
                output.WriteLine($"Stall {stalls} (hand {settled + 1}, frame {frames}): {text}");
            lastSettledFrame = frames;
            // A lesson that cannot go on is skipped as the player would; otherwise the table is opened again.
            if (BetHandler.Tutorial.TutorialIsActive && TutorialHandler.instance is { } tutorial)
                tutorial.TutorialSkipped();
            else
                SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        }

        private void Act()
        {
            var roll = random.NextDouble();
            if (roll < 0.45)
                Purposeful();
            else if (roll < 0.80)
                TapSomething();
            else if (roll < 0.95)
                PressSomething();
            else if (speed is null)
                GameSpeed.CurrentSpeedType = (GameSpeed.SpeedType)random.Next(3);
            else
                Leave();
        }

        /// <summary>What a player who wants to play would do next, so hands keep coming.</summary>
        private void Purposeful()
        {
            if (SceneLoader.ActiveScene.Name == SceneNames.Lobby)
            {
                if (FindButton("LobbyCanvas", "UI/PlayButton") is { } play)
                    Tap(play);
                return;
            }
            if (GameSceneBuilder.Current is not { } table || table.Scene != SceneLoader.ActiveScene)
                return;
            // A player short of chips buys some.
            var money = GlobalsAccessor.Money;
            if (!BetHandler.HandInProgress && ChipLedger.CurrentPurse == ChipLedger.Purse.Balance && (money < TopUpBelow || money < BetHandler.CurrentDealCosts))
                GlobalsAccessor.AddMoneyWithEvent(TopUp + BetHandler.CurrentDealCosts, ChipsEarnedType.Purchase);
            if (table.DebugMenu is { IsShown: true } debug)
                CloseDebugMenu(debug);
            else if (PopupButton() is { } answer)
                Tap(answer);
            else if (table.Tutorial?.Handler is { TapAnywhereAccepts: true } tutorial)
                Tap(tutorial.tapAnywhereButton);
            else if (table.Tutorial?.Handler is { } lesson && lesson.welcomePanel.ActiveInHierarchy)
                Tap(lesson.startButton);
            else if (BetHandler.Tutorial.TutorialIsActive && LessonSpot() is { } spot && table.Spot(spot).CurrentBet <= 0)
                PlaceABet(table, spot);
            else if (table.PlayButton.IsShown && table.FoldButton.IsShown)
                Tap(random.NextDouble() < 0.7 ? table.PlayButton.button : table.FoldButton.button);
            else if (table.DealButton.IsShown && !BetHandler.HandInProgress && BetHandler.AnteBet <= 0)
                PlaceABet(table, BetHolder.Type.Ante);
            else if (table.DealButton.IsShown)
                Tap(table.DealButton.button);
            else
                TapSomething();
        }

        /// <summary>A pop-up's claim, collect or close button, when one is shown.</summary>
        private Button? PopupButton()
        {
            buttons.Clear();
            foreach (var root in SceneLoader.ActiveScene.RootObjects)
                Collect(root);
            return buttons.Find(b => b.SceneObject.Name is "ClaimButton" or "CollectButton" or "CloseButton");
        }

        /// <summary>The debug menu covers the table: its close button, as a developer would.</summary>
        private void CloseDebugMenu(DebugMenu debug)
        {
            buttons.Clear();
            Collect(debug.SceneObject);
            var close = buttons.Find(b => b.SceneObject.Name is "Close" or "Back");
            if (close is not null)
                Tap(close);
            else
                debug.Hide();
        }

        /// <summary>The bet a tutorial step waits for.</summary>
        private static BetHolder.Type? LessonSpot() => TutorialHandler.CurrentStep switch
        {
            1 or 2 => BetHolder.Type.Ante,
            8 or 9 or 10 => BetHolder.Type.PairPlus,
            TutorialHandler.SixCardBetStep or TutorialHandler.SixCardDealStep => BetHolder.Type.SixCardBonus,
            _ => null,
        };

        /// <summary>The spot is chosen (which opens a folded rack), then a chip of the rack's shown page goes on it.</summary>
        private void PlaceABet(GameSceneContext table, BetHolder.Type spot)
        {
            if (BetHandler.ActiveBetType != spot || !ChipNavigation.isExtended)
            {
                Tap(table.Spot(spot).button);
                return;
            }
            if (ChipSelectionLogic.instance is not { } chips)
                return;
            // The smallest chip a tap reaches that the balance covers; none on this page: a page to the left.
            var balance = ChipLedger.BalanceOf(ChipLedger.CurrentPurse);
            foreach (var stack in chips.chipHandStacks.Values)
            {
                if (stack.rackChip?.button is { } chip && chip.IsInteractable() && stack.rackChip.moneyValue <= balance / 3 && Reachable(chip.SceneObject))
                {
                    Tap(chip);
                    return;
                }
            }
            if (table.RackArea.GetBehaviourInChildren<ChipNavigation>() is { } rack && Reachable(rack.leftArrow.SceneObject)
                && rack.leftArrow.SceneObject.GetBehaviour<Button>() is { } left)
                Tap(left);
            else
                TapSomething();
        }

        /// <summary>A tap on any control that takes taps now, wherever it is (what is on top gets it).</summary>
        private void TapSomething()
        {
            buttons.Clear();
            foreach (var root in SceneLoader.ActiveScene.RootObjects)
                Collect(root);
            if (buttons.Count == 0)
                return;
            Tap(buttons[random.Next(buttons.Count)]);
        }

        private void Collect(SceneObject node)
        {
            if (!node.ActiveSelf)
                return;
            if (node.GetBehaviour<Button>() is { } button && button.IsInteractable())
                buttons.Add(button);
            foreach (var child in node.Children)
                Collect(child);
        }

        private void PressSomething()
        {
            var pick = random.Next(keys.Length + 2);
            Note($"{frames}:key {(pick < keys.Length ? keys[pick].ToString() : pick == keys.Length ? "Escape" : "Ctrl+Shift+D")}");
            if (pick < keys.Length)
            {
                Keyboard.Queue(keys[pick]);
                Step();
            }
            else if (pick == keys.Length)
            {
                Back();
            }
            else
            {
                Keyboard.Queue(Key.D, KeyModifiers.Control | KeyModifiers.Shift);
                Step();
            }
        }

        private void Leave()
        {
            Note($"{frames}:leave");
            if (random.Next(2) == 0)
                Back();
            else if (FindButton("GameCanvas", "UI/LobbyButton") is { } lobby)
                Tap(lobby);
        }

        private void Back()
        {
            UiInput.SetBackKey(true);
            Step();
            UiInput.SetBackKey(false);
            Step();
        }

        private void Note(string action)
        {
            recentActions.Add(action);
            if (recentActions.Count > 12)
                recentActions.RemoveAt(0);
        }

        private void Tap(Button button)
        {
            Note($"{frames}:tap {button.SceneObject.Name}");
            var at = button.Transform.ScreenCenter;
            if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
                return;
            at += new Vector2((float)(random.NextDouble() - 0.5) * 10f, (float)(random.NextDouble() - 0.5) * 10f);
            UiInput.QueuePointer(PointerEventKind.Down, at);
            Step();
            for (var held = random.Next(3); held > 0; held--)
                Step();
            UiInput.QueuePointer(PointerEventKind.Up, at);
            Step();
        }

        /// <summary>Mostly a frame or two, now and then long enough for an animation to finish.</summary>
        private void Wait()
        {
            var roll = random.NextDouble();
            var count = roll < 0.6 ? random.Next(3) : roll < 0.9 ? random.Next(3, 20) : random.Next(20, 120);
            for (var i = 0; i < count; i++)
                Step();
        }

        private void Step()
        {
            try
            {
                host.Step();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Report($"an exception escaped a frame: {e.GetType().Name}: {e.Message}");
            }
            frames++;
        }

        private bool Reachable(SceneObject target)
        {
            try
            {
                host.AimAt(target);
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        private static Button? FindButton(string canvas, string path)
        {
            foreach (var root in SceneLoader.ActiveScene.RootObjects)
            {
                if (root.Name == canvas && root.FindChild(path) is { ActiveInHierarchy: true } found && found.GetBehaviour<Button>() is { } button && button.IsInteractable())
                    return button;
            }
            return null;
        }

        private void CheckLedger()
        {
            ChipLedger.Check();
            FollowTable();
        }

        // Each table has its own Deal button; a new one is followed from the end of the frame that built it, before any tap.
        private void FollowTable()
        {
            if (GameSceneBuilder.Current is not { } table || ReferenceEquals(table, followed))
                return;
            followed = table;
            table.DealButton.OnPressedPreparation.AddListener(DealAccepted);
        }

        // What led up to a violation is printed with it, so a replay knows where to look.
        private void KeepRecent(LogLevel level, string line)
        {
            recentLog.Enqueue($"{level}: {line}");
            while (recentLog.Count > 8)
                recentLog.Dequeue();
        }

        private void LedgerViolation(string text) => Count(text);

        private void DealAccepted() => accepted = (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet);

        /// <summary>The published result must be the dealt cards settled afresh on the stake the Deal fixed.</summary>
        private void CheckSettlement(WinLoseData data)
        {
            settled++;
            lastSettledFrame = frames;
            var dealer = GameSceneBuilder.Current?.Dealer;
            if (accepted is not { } stake || dealer?.PlayerHand is not { } playerHand || dealer.DealerHand is not { } dealerHand)
            {
                Report($"a hand was settled ({data.type}, total {data.total}) without an accepted Deal or dealt cards");
                return;
            }
            accepted = null;
            var playerCards = playerHand.cardsData;
            var dealerCards = dealerHand.cardsData;
            var player = evaluator.Check(playerCards);
            var dealerResult = evaluator.Check(dealerCards);
            var both = evaluator.CheckSix([.. dealerCards, .. playerCards]);
            var expected = data.type == WinLoseType.PlayerFold
                ? Settlement.SettleFold(player, both, stake.Ante, stake.PairPlus, stake.SixCardBonus)
                : Settlement.SettlePlay(player, dealerResult, both, stake.Ante, stake.Ante, stake.PairPlus, stake.SixCardBonus);
            if (expected.ante != data.ante || expected.anteBonus != data.anteBonus || expected.play != data.play
                || expected.pairPlus != data.pairPlus || expected.sixCardBonus != data.sixCardBonus
                || expected.total != data.total || expected.totalWager != data.totalWager || expected.type != data.type)
            {
                Report($"hand {settled} paid {data.type} total {data.total} on a wager of {data.totalWager}; the cards " +
                    $"{Cards(dealerCards)} against {Cards(playerCards)} on a stake of {stake.Ante}/{stake.PairPlus}/{stake.SixCardBonus} " +
                    $"settle as {expected.type} total {expected.total} on {expected.totalWager}");
            }
        }

        private string State()
        {
            buttons.Clear();
            foreach (var root in SceneLoader.ActiveScene.RootObjects)
                Collect(root);
            var names = string.Join(", ", buttons.Select(b => b.SceneObject.Name).Distinct().Take(30));
            names += $"; rack page {ChipNavigation.index}, open {ChipNavigation.isExtended}";
            return $"scene {SceneLoader.ActiveScene.Name}, tutorial {BetHandler.Tutorial.TutorialIsActive} (completed {TutorialHandler.TutorialCompleted}, replay {TutorialHandler.TutorialReplayisActive}, lesson {TutorialHandler.TutorialBonusIsActive}, practice {TutorialHandler.TutorialBalance}) step {TutorialHandler.CurrentStep}, " +
                $"hand {BetHandler.HandInProgress}, deal shown {GameSceneBuilder.Current?.DealButton.IsShown} rebet set {DealButton.manualRebetIsBetSet} auto {GlobalsAccessor.AutoRebetOn}/{GameSceneBuilder.Current?.DealButton.autoRebetOnThisMatch} can deal {BetHandler.CanDeal} active {BetHandler.ActiveBetType}, " +
                $"ledger {ChipLedger.Describe()}; tappable: {names}";
        }

        private static string Cards(List<Card> cards) => string.Join(", ", cards.Select(c => $"{c.Type} of {c.Suit}"));

        private void Report(string text)
        {
            Log.Error("Monkey: " + text);
            Count(text);
        }

        private void Count(string text)
        {
            violations++;
            if (violations > ReportedViolations)
                return;
            output.WriteLine($"Violation {violations} (hand {settled + 1}, frame {frames}): {text}");
            if (violations <= 3)
            {
                foreach (var line in recentLog)
                    output.WriteLine("    log " + line);
                output.WriteLine("    last actions: " + string.Join(", ", recentActions));
            }
        }
    }

    /// <summary>The game's deck shuffled from the run's seed.</summary>
    private sealed class SeededDeck(Random random) : IDeckSource
    {
        public List<Card> Generate() => DeckGenerator.Generate;

        public List<CardUI> Shuffle(List<CardUI> deck)
        {
            var shuffled = new List<CardUI>(deck);
            for (var i = shuffled.Count - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
            }
            return shuffled;
        }
    }

    /// <summary>A run of random taps opens no browser or mail program.</summary>
    private sealed class UnopenedLinks : ISystemOpener
    {
        public bool Open(string address)
        {
            Log.Info($"Monkey: not opening {address}");
            return false;
        }
    }
}
