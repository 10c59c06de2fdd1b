using System.Diagnostics;
using Trevallo.Chips;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Scenes;
using Trevallo.Table;

namespace Trevallo.Tools;

/// <summary>
/// Plays hands through the real "Game" scene on a headless host at each game speed, tapping the
/// real buttons, and times every frame twice: the frame loop, and the drawing pass that builds
/// every draw command of the frame as the window would (without a graphics device). Warm-up hands
/// are played until the optimising compiler has settled (the median of a hand stops moving and no
/// method was compiled for a quarter of a second), then
/// the measured hands run several times; the report gives the spread of the per-frame times
/// (minimum, median and its range over the runs, 99th percentile, maximum), the bytes allocated
/// per frame, how many still frames (nothing tweening, turning, fading or counting) allocated,
/// and the managed heap before and after, so growth over many hands shows.
/// </summary>
public static class GameBench
{
    public sealed record Spread(double MinMs, double MedianMs, double P99Ms, double MaxMs, double LowestRunMedianMs, double HighestRunMedianMs);

    public sealed record Result(GameSpeed.SpeedType Speed, int Hands, int Repetitions, int WarmUpHands, int Frames, Spread FrameLoop, Spread Drawing,
        double BytesPerFrame, double DrawingBytesPerFrame, int StillFrames, int StillFramesAllocating, long HeapBeforeBytes, long HeapAfterBytes);

    public static IReadOnlyList<Result> Run(int hands, TextWriter output, TextWriter? progress = null, int repetitions = 5)
    {
        ArgumentNullException.ThrowIfNull(output);
        hands = Math.Max(1, hands);
        repetitions = Math.Max(1, repetitions);
        var results = new List<Result>();
        var speeds = Enum.GetValues<GameSpeed.SpeedType>();
        for (var s = 0; s < speeds.Length; s++)
        {
            var total = speeds.Length * hands * repetitions;
            var result = RunSpeed(speeds[s], hands, repetitions, done => DrawProgress(progress, (s * hands * repetitions + done) / (double)total));
            results.Add(result);
        }
        progress?.WriteLine();
        foreach (var r in results)
        {
            output.WriteLine(
                $"{r.Speed,-9} {r.Repetitions}×{r.Hands} hands after {r.WarmUpHands} warm-up, {r.Frames} frames: " +
                $"frame loop {Describe(r.FrameLoop)}; drawing pass {Describe(r.Drawing)}; " +
                $"{r.BytesPerFrame:F0} bytes per frame in the loop, {r.DrawingBytesPerFrame:F0} in the drawing pass; {r.StillFramesAllocating} of {r.StillFrames} still frames allocated; " +
                $"managed heap {r.HeapBeforeBytes / 1048576.0:F1} MB before, {r.HeapAfterBytes / 1048576.0:F1} MB after");
        }
        return results;
    }

    private static string Describe(Spread s) =>
        $"{s.MinMs:F3} min, {s.MedianMs:F3} median ({s.LowestRunMedianMs:F3}–{s.HighestRunMedianMs:F3} over the runs), {s.P99Ms:F3} p99, {s.MaxMs:F3} max ms";

    private static Result RunSpeed(GameSpeed.SpeedType speed, int hands, int repetitions, Action<int> onHand)
    {
        using var host = new HeadlessHost();
        // A regular player's table: the first-run tutorial is behind them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(1e12, ChipsEarnedType.Install);
        // The starter deal was offered long ago: no deal pop-up comes up between the measured hands.
        GlobalsAccessor.HasSeenStarterDeal = true;
        BetHandler.AnteBet = 10;
        BetHandler.PairPlusBet = 5;
        BetHandler.SixCardBonusBet = 5;
        GameSpeed.CurrentSpeedType = speed;
        // The free bonus is ready and its offer is closed at the table's opening: nothing of it changes
        // between the measured hands (a waiting bonus's countdown makes a new text every second).
        FreeBonus.Reset();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);

        var run = new SpeedRun(host, GameSceneBuilder.Current!, hands * repetitions);
        run.Frame();
        var offer = GameSceneBuilder.Current!.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        for (var i = 0; i < 600 && !offer.IsShown; i++)
            run.Frame();
        offer.Hide();
        var warmUp = run.WarmUp();
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var runMedians = run.Measure(hands, repetitions, onHand);
        var heapAfter = GC.GetTotalMemory(forceFullCollection: true);

        var frames = run.LoopTimes.Count;
        return new Result(speed, hands, repetitions, warmUp, frames,
            SpreadOf(run.LoopTimes, runMedians.Select(r => r.Loop)), SpreadOf(run.DrawTimes, runMedians.Select(r => r.Draw)),
            run.Allocated / (double)frames, run.DrawAllocated / (double)frames, run.Still, run.StillAllocating, heapBefore, heapAfter);
    }

    /// <summary>One speed's hands on one table: frames stepped and timed, taps past pop-ups, the warm-up and the measured runs.</summary>
    private sealed class SpeedRun(HeadlessHost host, GameSceneContext table, int measuredHands)
    {
        private readonly Movers movers = new();
        private readonly UiDrawBuilder drawing = new(new HeadlessDrawResources());
        private readonly DrawList drawList = new();
        private readonly List<double> handTimes = new(450);
        private readonly LevelUpPopup? levelUp = table.PopupLayer.GetBehaviourInChildren<LevelUpPopup>(includeInactive: true);
        // Warm-up hands are timed only to see when the compiler has settled.
        private bool measuring;

        public List<double> LoopTimes { get; } = new(measuredHands * 450);

        public List<double> DrawTimes { get; } = new(measuredHands * 450);

        public long Allocated { get; private set; }

        public long DrawAllocated { get; private set; }

        public int Still { get; private set; }

        public int StillAllocating { get; private set; }

        public void Frame()
        {
            var quiet = measuring && GameBench.Still(table, movers);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var afterLoop = Stopwatch.GetTimestamp();
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            drawing.Build(drawList);
            var afterDraw = Stopwatch.GetTimestamp();
            var drawUsed = GC.GetAllocatedBytesForCurrentThread() - bytes - used;
            var loop = Stopwatch.GetElapsedTime(start, afterLoop).TotalMilliseconds;
            if (!measuring)
            {
                handTimes.Add(loop);
                return;
            }
            LoopTimes.Add(loop);
            DrawTimes.Add(Stopwatch.GetElapsedTime(afterLoop, afterDraw).TotalMilliseconds);
            Allocated += used;
            DrawAllocated += drawUsed;
            if (quiet && GameBench.Still(table, movers))
            {
                Still++;
                if (used > 0)
                    StillAllocating++;
            }
        }

        /// <summary>
        /// Warms up until three hands in a row keep the median within 5 % of the hand before and the
        /// tiered compiler has stopped swapping in optimised code; returns the warm-up hands played.
        /// </summary>
        public int WarmUp()
        {
            var warmUp = 0;
            var previous = double.MaxValue;
            var settling = new CompilerSettling();
            for (var steady = 0; warmUp < 60 && (warmUp < 5 || steady < 3 || !settling.Settled); warmUp++)
            {
                handTimes.Clear();
                PlayHand(warmUp);
                var median = Median(handTimes);
                steady = Math.Abs(median - previous) <= 0.05 * previous ? steady + 1 : 0;
                previous = median;
            }
            return warmUp;
        }

        /// <summary>The measured runs; the median frame-loop and drawing time of each.</summary>
        public List<(double Loop, double Draw)> Measure(int hands, int repetitions, Action<int> onHand)
        {
            var runMedians = new List<(double Loop, double Draw)>();
            var played = 0;
            for (var run = 0; run < repetitions; run++)
            {
                var first = LoopTimes.Count;
                measuring = true;
                for (var hand = 0; hand < hands; hand++)
                {
                    PlayHand(played);
                    onHand(++played);
                }
                measuring = false;
                runMedians.Add((Median(LoopTimes.GetRange(first, LoopTimes.Count - first)), Median(DrawTimes.GetRange(first, DrawTimes.Count - first))));
            }
            return runMedians;
        }

        private void Tap(SceneObject target)
        {
            var at = AimPastPopups(target);
            UiInput.QueuePointer(PointerEventKind.Down, at);
            Frame();
            UiInput.QueuePointer(PointerEventKind.Up, at);
            Frame();
        }

        // Staking earns levels and their rewards: a pop-up over the table is answered as a player
        // would (the reward claimed, a notice closed with the back key) before the hand goes on.
        private System.Numerics.Vector2 AimPastPopups(SceneObject target)
        {
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    return host.AimAt(target);
                }
                catch (InvalidOperationException) when (attempt < 20)
                {
                    if (levelUp is { IsShown: true } && !ReferenceEquals(target, levelUp.claimButton.SceneObject))
                        Tap(levelUp.claimButton.SceneObject);
                    else
                        host.PressBack();
                    Frame();
                }
            }
        }

        private void Until(Func<bool> condition)
        {
            for (var i = 0; i < 100_000 && !condition(); i++)
                Frame();
        }

        private void PlayHand(int hand)
        {
            Until(() => table.DealButton.IsShown);
            movers.Collect(table);
            Tap(table.DealButton.SceneObject);
            Until(() => table.PlayButton.IsShown && table.FoldButton.IsShown);
            Tap(hand % 3 == 2 ? table.FoldButton.SceneObject : table.PlayButton.SceneObject);
            Until(() => table.DealButton.IsShown);
        }
    }

    private static Spread SpreadOf(List<double> times, IEnumerable<double> runMedians)
    {
        times.Sort();
        var medians = runMedians.ToList();
        return new Spread(times[0], times[times.Count / 2], times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))], times[^1], medians.Min(), medians.Max());
    }

    private static double Median(List<double> times)
    {
        if (times.Count == 0)
            return 0;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Nothing moves: no tween runs, no card turns, no chip slides, no label fades, no spot, total
    /// or balance counts, the level bar and the rack stand still.
    /// </summary>
    private static bool Still(GameSceneContext table, Movers movers) =>
        Tween.Count == 0 && !table.AnteSpot.IsCounting && !table.PlaySpot.IsCounting && !table.PairPlusSpot.IsCounting && !table.SixCardBonusSpot.IsCounting
        && !AnyTurning(table.Dealer.PlayerHand) && !AnyTurning(table.Dealer.DealerHand) && !movers.AnyMoving();

    /// <summary>The table's other moving parts, gathered between hands so the measured frames do not search.</summary>
    private sealed class Movers
    {
        private readonly List<ChipGameModule> chips = [];
        private readonly List<MoneyTextUI> counters = [];
        private readonly List<TotalBetAndWin> totals = [];
        private readonly List<LevelBar> levelBars = [];
        private readonly List<ChipNavigation> racks = [];
        private readonly List<FadingLabel> labels = [];

        public void Collect(GameSceneContext table)
        {
            chips.Clear();
            counters.Clear();
            totals.Clear();
            levelBars.Clear();
            racks.Clear();
            labels.Clear();
            foreach (var root in table.CanvasObject.Scene!.RootObjects)
                Gather(root);
        }

        public bool AnyMoving()
        {
            foreach (var chip in chips)
            {
                if (chip.IsMoving)
                    return true;
            }
            foreach (var counter in counters)
            {
                if (counter.IsCounting)
                    return true;
            }
            foreach (var total in totals)
            {
                if (total.IsCounting)
                    return true;
            }
            foreach (var bar in levelBars)
            {
                if (bar.IsAnimating)
                    return true;
            }
            foreach (var rack in racks)
            {
                if (rack.IsAnimating)
                    return true;
            }
            foreach (var label in labels)
            {
                if (label.IsFading)
                    return true;
            }
            return false;
        }

        private void Gather(SceneObject node)
        {
            foreach (var behaviour in node.Behaviours)
            {
                switch (behaviour)
                {
                    case ChipGameModule chip:
                        chips.Add(chip);
                        break;
                    case MoneyTextUI counter:
                        counters.Add(counter);
                        break;
                    case TotalBetAndWin total:
                        totals.Add(total);
                        break;
                    case LevelBar bar:
                        levelBars.Add(bar);
                        break;
                    case ChipNavigation rack:
                        racks.Add(rack);
                        break;
                    case FadingLabel label:
                        labels.Add(label);
                        break;
                }
            }
            foreach (var child in node.Children)
                Gather(child);
        }
    }

    private static bool AnyTurning(Hand? hand)
    {
        if (hand is null)
            return false;
        foreach (var card in hand.cards)
        {
            if (card.IsTurning)
                return true;
        }
        return false;
    }

    private static void DrawProgress(TextWriter? progress, double fraction)
    {
        if (progress is null)
            return;
        const int barWidth = 40;
        var filled = (int)Math.Round(fraction * barWidth);
        progress.Write("\r[" + new string('#', filled) + new string('.', barWidth - filled) + $"] {fraction * 100,3:F0}%");
    }
}
