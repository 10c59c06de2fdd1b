/*
 * Measures frame cost hand by hand: for each speed, a new headless host and table are built, one
 * warm-up hand is played, then the requested hands follow. All play passes through one local frame
 * function, which either just steps the host or also records time, allocation and stillness,
 * depending on a flag raised after the warm-up. Taps and waits are built on that function, so the
 * frames they take are measured too. The stillness check relies on lists of moving parts, which
 * must be gathered again before each deal. Samples are sorted once at the end to read off the
 * percentiles.
 */
using System.Diagnostics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Plays hands through the real "Game" scene on a headless host at each game speed, tapping the
/// real buttons, and reports the frames run, the time per frame (median, 99th percentile,
/// maximum), the bytes allocated per frame and how many still frames (nothing tweening, turning,
/// fading or counting) allocated. One warm-up hand at each speed goes first, uncounted.
/// </summary>
public static class GameBench
{
    /// <summary>
    /// Frames counts only measured frames. StillFrames is a subset of it, and StillFramesAllocating
    /// a subset of that.
    /// </summary>
    public sealed record Result(GameSpeed.SpeedType Speed, int Hands, int Frames, double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame, int StillFrames, int StillFramesAllocating);

    public static IReadOnlyList<Result> Run(int hands, TextWriter output, TextWriter? progress = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        // At least one hand is played, which also guarantees that the percentile lookup has
        // samples to index.
        hands = Math.Max(1, hands);
        var results = new List<Result>();
        var speeds = Enum.GetValues<GameSpeed.SpeedType>();
        for (var s = 0; s < speeds.Length; s++)
        {
            // Finished speeds count as whole blocks of hands: in the second speed (s = 1) with 10
            // hands each, 5 done gives 15 over the grand total.
            var result = RunSpeed(speeds[s], hands, done => DrawProgress(progress, (s * hands + done) / (double)(speeds.Length * hands)));
            results.Add(result);
        }
        // Ends the bar's line, which is redrawn in place without a newline, before the results are
        // written.
        progress?.WriteLine();
        foreach (var r in results)
        {
            output.WriteLine(
                $"{r.Speed,-9} {r.Hands} hands, {r.Frames} frames: {r.MedianMs:F3} ms median, {r.P99Ms:F3} ms p99, {r.MaxMs:F3} ms max per frame; " +
                $"{r.BytesPerFrame:F0} bytes per frame; {r.StillFramesAllocating} of {r.StillFrames} still frames allocated");
        }
        return results;
    }

    private static Result RunSpeed(GameSpeed.SpeedType speed, int hands, Action<int> onHand)
    {
        using var host = new HeadlessHost();
        // A regular player's table: the first-run tutorial is behind them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        GlobalsAccessor.AddMoneyWithEvent(1e12, ChipsEarnedType.Install);
        BetHandler.AnteBet = 10;
        BetHandler.PairPlusBet = 5;
        BetHandler.SixCardBonusBet = 5;
        GameSpeed.CurrentSpeedType = speed;
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        // Read only after LoadScene, once the registered builder has made the table.
        var table = GameSceneBuilder.Current!;
        var movers = new Movers();
        // Room for 400 frames a hand is reserved up front; a longer run only makes the list grow,
        // and that happens after a frame's byte count is taken.
        var times = new List<double>(hands * 400);
        long allocated = 0;
        int still = 0, stillAllocating = 0;
        // The table's opening frame and one hand warm up the caches first and are not counted.
        var measuring = false;

        void Frame()
        {
            if (!measuring)
            {
                host.Step();
                return;
            }
            // Checked before the counters are read, so the cost of looking for movement is not
            // charged to the frame.
            var quiet = Still(table, movers);
            // Counts this thread's allocations only; work done on other threads does not show up.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - bytes;
            times.Add(elapsed);
            allocated += used;
            // The table must be still both before and after the step, so a frame in which an
            // animation starts or ends is left out.
            if (quiet && Still(table, movers))
            {
                still++;
                if (used > 0)
                    stillAllocating++;
            }
        }

        // Found even while hidden, so it can be recognised later when it appears in the middle of
        // a hand.
        var levelUp = table.PopupLayer.GetBehaviourInChildren<LevelUpPopup>(includeInactive: true);

        void Tap(SceneObject target)
        {
            // The aim is settled before the press, as clearing a pop-up may itself run frames;
            // press and release then go into separate frames at the same point.
            var at = AimPastPopups(target);
            UiInput.QueuePointer(PointerEventKind.Down, at);
            Frame();
            UiInput.QueuePointer(PointerEventKind.Up, at);
            Frame();
        }

        // Staking earns levels and their rewards: a pop-up over the table is answered as a player
        // would (the reward claimed, a notice closed with the back key) before the hand goes on.
        System.Numerics.Vector2 AimPastPopups(SceneObject target)
        {
            // The loop has no end condition: it leaves by a successful aim, or by the exception
            // itself when the twenty-first try (attempt 20) fails and the filter no longer catches
            // it.
            for (var attempt = 0; ; attempt++)
            {
                try
                {
                    return host.AimAt(target);
                }
                catch (InvalidOperationException) when (attempt < 20)
                {
                    // When the claim button is itself the target, tapping it here would call back
                    // into this method without end, so the back key is used instead.
                    if (levelUp is { IsShown: true } && !ReferenceEquals(target, levelUp.claimButton.SceneObject))
                        Tap(levelUp.claimButton.SceneObject);
                    else
                        host.PressBack();
                    Frame();
                }
            }
        }

        void Until(Func<bool> condition)
        {
            // The frame cap keeps a condition that never comes true from hanging the run; the
            // caller then simply carries on.
            for (var i = 0; i < 100_000 && !condition(); i++)
                Frame();
        }

        Frame();
        // Hand -1 is the warm-up: with hands = 3 the loop plays -1, 0, 1 and 2, and measures the
        // last three.
        for (var hand = -1; hand < hands; hand++)
        {
            measuring = hand >= 0;
            Until(() => table.DealButton.IsShown);
            // Runs between frames, so the search is not measured. Frames spent waiting for Deal
            // still use the lists of the hand before.
            movers.Collect(table);
            Tap(table.DealButton.SceneObject);
            Until(() => table.PlayButton.IsShown && table.FoldButton.IsShown);
            // Hands 2, 5, 8 and so on fold, the others play; the warm-up plays, since -1 % 3 is -1
            // in C#.
            Tap(hand % 3 == 2 ? table.FoldButton.SceneObject : table.PlayButton.SceneObject);
            Until(() => table.DealButton.IsShown);
            if (measuring)
                onHand(hand + 1);
        }

        times.Sort();
        var frames = times.Count;
        // With 250 sorted samples the median is index 125 and the 99th percentile index 247 (247.5
        // cut down); the last sample is the maximum.
        return new Result(speed, hands, frames, times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], times[^1],
            allocated / (double)frames, still, stillAllocating);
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
            // Emptied first, or parts gathered for an earlier hand would be listed twice.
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

        /// <summary>
        /// Walks the tree depth first without asking whether a node is active, so parts hidden now
        /// are still watched if they move later.
        /// </summary>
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
        // A hand that does not exist has no card to turn, so it counts as still.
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
        // Expects a fraction from 0 to 1, since a negative repeat count would throw. For example,
        // 0.25 gives 10 filled and 30 empty cells; the percentage is padded to three places so
        // each redraw covers the last.
        var filled = (int)Math.Round(fraction * barWidth);
        progress.Write("\r[" + new string('#', filled) + new string('.', barWidth - filled) + $"] {fraction * 100,3:F0}%");
    }
}
