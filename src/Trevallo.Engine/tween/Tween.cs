/*
 * Runs timed changes of position, scale, rotation and opacity on scene objects. The public
 * starters end in StartCore, which fills a pooled record, adds it to the active list and, without
 * a delay, begins it at once. A single routine calls Step on each resume; Step counts down delays,
 * then goes through Begin, which captures the end values, and Advance, which eases, applies and
 * fires callbacks. A tween is ended by setting Finished, and Step later clears such records and
 * returns them to the pool, so code that runs during a step must not remove list entries itself.
 */
using System.Collections;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Tween;

/// <summary>
/// The tweening kit: moves, scales, rotates and fades scene objects over time with named eases.
/// Tweens advance in the routine phase of each frame, from the frame after they start; one that
/// begins (after its delay) replaces a running tween of the same kind on the same object. A tween
/// whose object is destroyed ends quietly (no complete callback); one whose object is inactive waits
/// until the object is active again. Records are pooled,
/// so a running tween allocates nothing per frame.
/// </summary>
public static class Tween
{
    /// <summary>
    /// Bits for the coordinates the caller gave; x and z together make 5.
    /// </summary>
    private const int AxisX = 1, AxisY = 2, AxisZ = 4;

    // Frame times summed in single precision miss round totals by a hair; this keeps 3 × 0.1 s equal to 0.3 s.
    private const float TimeEpsilon = 1e-5f;

    /// <summary>
    /// Kept in start order. A finished record stays here, and in Count, until the next Step drops
    /// it.
    /// </summary>
    private static readonly List<TweenRecord> active = [];
    private static readonly Stack<TweenRecord> pool = new();
    private static Routine? runner;

    static Tween() => StaticState.Register(Reset);

    /// <summary>Tweens waiting or running.</summary>
    public static int Count => active.Count;

    public static TweenHandle MoveTo(SceneObject target, Vector2 position, TweenOptions options) =>
        Start(target, TweenKind.Move, TweenMode.To, position.X, position.Y, null, null, options);

    public static TweenHandle MoveBy(SceneObject target, Vector2 offset, TweenOptions options) =>
        Start(target, TweenKind.Move, TweenMode.By, offset.X, offset.Y, null, null, options);

    public static TweenHandle ScaleTo(SceneObject target, Vector2 scale, TweenOptions options) =>
        Start(target, TweenKind.Scale, TweenMode.To, scale.X, scale.Y, null, null, options);

    /// <summary>Turns about the view axis to <paramref name="degrees"/>.</summary>
    public static TweenHandle RotateTo(SceneObject target, float degrees, TweenOptions options) =>
        Start(target, TweenKind.Rotate, TweenMode.To, null, null, degrees, null, options);

    /// <summary>Turns about the vertical axis (a card turn) to <paramref name="degrees"/>.</summary>
    public static TweenHandle RotateYTo(SceneObject target, float degrees, TweenOptions options) =>
        Start(target, TweenKind.Rotate, TweenMode.To, null, degrees, null, null, options);

    public static TweenHandle FadeTo(SceneObject target, float alpha, TweenOptions options) =>
        Start(target, TweenKind.Fade, TweenMode.To, null, null, null, alpha, options);

    public static TweenHandle MoveFrom(SceneObject target, TweenTable table) => Start(target, TweenKind.Move, TweenMode.From, table);

    public static TweenHandle MoveTo(SceneObject target, TweenTable table) => Start(target, TweenKind.Move, TweenMode.To, table);

    public static TweenHandle MoveBy(SceneObject target, TweenTable table) => Start(target, TweenKind.Move, TweenMode.By, table);

    public static TweenHandle ScaleFrom(SceneObject target, TweenTable table) => Start(target, TweenKind.Scale, TweenMode.From, table);

    public static TweenHandle ScaleTo(SceneObject target, TweenTable table) => Start(target, TweenKind.Scale, TweenMode.To, table);

    public static TweenHandle ScaleBy(SceneObject target, TweenTable table) => Start(target, TweenKind.Scale, TweenMode.By, table);

    public static TweenHandle RotateFrom(SceneObject target, TweenTable table) => Start(target, TweenKind.Rotate, TweenMode.From, table);

    public static TweenHandle RotateTo(SceneObject target, TweenTable table) => Start(target, TweenKind.Rotate, TweenMode.To, table);

    public static TweenHandle RotateBy(SceneObject target, TweenTable table) => Start(target, TweenKind.Rotate, TweenMode.By, table);

    public static TweenHandle FadeFrom(SceneObject target, TweenTable table) => Start(target, TweenKind.Fade, TweenMode.From, table);

    public static TweenHandle FadeTo(SceneObject target, TweenTable table) => Start(target, TweenKind.Fade, TweenMode.To, table);

    /// <summary>Starts a tween from a parameter table (see <see cref="TweenTable"/>).</summary>
    public static TweenHandle Start(SceneObject target, TweenKind kind, TweenMode mode, TweenTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        // A missing easeType gives easeOutExpo, while an unknown name goes through Ease.Parse and
        // gives linear. A callback stored as anything but a plain Action becomes null here;
        // StartCore reads the same keys again for callbacks that take a parameter, which is why
        // the table is passed on.
        var options = new TweenOptions
        {
            Time = table.GetFloat("time") ?? 1f,
            Delay = table.GetFloat("delay") ?? 0f,
            Ease = table.GetString("easeType") is { } name ? Ease.Parse(name) : EaseType.EaseOutExpo,
            IsLocal = table.GetBool("islocal", true),
            IgnoreTimeScale = table.GetBool("ignoretimescale", false),
            OnStart = table["onstart"] as Action,
            OnUpdate = table["onupdate"] as Action,
            OnComplete = table["oncomplete"] as Action,
        };
        return StartCore(target, kind, mode, table.GetFloat("x"), table.GetFloat("y"), table.GetFloat("z"), table.GetFloat("alpha"), options, table);
    }

    /// <summary>
    /// Starts a tween of the given values (null leaves that coordinate alone). Move and scale use x
    /// and y; rotate uses y (vertical axis) and z (view axis); fade uses alpha.
    /// </summary>
    public static TweenHandle Start(SceneObject target, TweenKind kind, TweenMode mode, float? x, float? y, float? z, float? alpha, TweenOptions options) =>
        StartCore(target, kind, mode, x, y, z, alpha, options, null);

    private static TweenHandle StartCore(SceneObject target, TweenKind kind, TweenMode mode, float? x, float? y, float? z, float? alpha, TweenOptions options, TweenTable? table)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(options);
        EnsureRunner();
        // A pooled record must arrive already cleared: Elapsed, Started, Finished and, without a
        // table, the callbacks with parameters are not set below.
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Target = target;
        r.Kind = kind;
        r.Mode = mode;
        r.Value = new Vector3(x ?? 0f, y ?? 0f, z ?? 0f);
        // Value holds 0 for a missing coordinate, so these bits are what tells "move to x = 0"
        // from "leave x alone".
        r.Axes = (x.HasValue ? AxisX : 0) | (y.HasValue ? AxisY : 0) | (z.HasValue ? AxisZ : 0);
        r.HasAlpha = alpha.HasValue;
        r.Alpha = alpha ?? 0f;
        r.Duration = MathF.Max(0f, options.Time);
        r.DelayLeft = MathF.Max(0f, options.Delay);
        r.Ease = options.Ease;
        r.IsLocal = options.IsLocal;
        r.IgnoreTimeScale = options.IgnoreTimeScale;
        r.OnStart = options.OnStart;
        r.OnUpdate = options.OnUpdate;
        r.OnComplete = options.OnComplete;
        if (table is not null)
        {
            r.OnStartWithParams = table["onstart"] as Action<object?>;
            r.OnUpdateWithParams = table["onupdate"] as Action<object?>;
            r.OnCompleteWithParams = table["oncomplete"] as Action<object?>;
            r.StartParams = table["onstartparams"];
            r.UpdateParams = table["onupdateparams"];
            r.CompleteParams = table["oncompleteparams"];
        }
        r.CreatedFrame = Time.FrameCount;
        // Listed before any callback can run, so code called from OnStart already finds this tween
        // through Kill and IsTweening.
        active.Add(r);
        var handle = new TweenHandle(r);

        if (mode == TweenMode.From)
        {
            // A from-tween shows its starting value at once, even while it waits.
            Capture(r);
            Apply(r, 0f);
        }
        if (r.DelayLeft <= 0f)
        {
            // Without a delay OnStart runs inside this call, before the caller has the handle;
            // with zero duration the end value, OnUpdate and OnComplete follow here too.
            Begin(r);
            if (r.Duration <= 0f)
                Advance(r);
        }
        return handle;
    }

    /// <summary>Stops every tween on the object, without complete callbacks.</summary>
    public static void Kill(SceneObject target)
    {
        // Only marks the records, because a callback may call this while Step walks the list by
        // index. The object keeps the value last applied.
        for (var i = 0; i < active.Count; i++)
        {
            if (ReferenceEquals(active[i].Target, target))
                active[i].Finished = true;
        }
    }

    /// <summary>Whether any tween is waiting or running on the object.</summary>
    public static bool IsTweening(SceneObject target)
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (!active[i].Finished && ReferenceEquals(active[i].Target, target))
                return true;
        }
        return false;
    }

    internal static void Kill(TweenRecord record) => record.Finished = true;

    private static void EnsureRunner()
    {
        // The loop starts with the first tween, and again if it has stopped or Reset has dropped
        // it.
        if (runner is { IsRunning: true })
            return;
        runner = Routines.Run(RunForever());
    }

    private static IEnumerator RunForever()
    {
        while (true)
        {
            Step();
            yield return null;
        }
    }

    private static void Step()
    {
        // Callbacks may append tweens during the loop; with the count taken first, those wait for
        // a later Step.
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.Finished)
                continue;
            if (r.Target.IsDestroyed)
            {
                r.Finished = true;
                continue;
            }
            // An inactive object's tweens wait, and carry on when it is shown again.
            if (!r.Target.ActiveInHierarchy)
                continue;
            // The frame's delta covers time from before this tween was started, so it is not
            // charged for it.
            if (r.CreatedFrame == Time.FrameCount)
                continue;
            // Read after the inactive check, so a hidden object's delay and elapsed time both
            // stand still.
            var dt = r.IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            try
            {
                if (!r.Started)
                {
                    r.DelayLeft -= dt;
                    if (r.DelayLeft > TimeEpsilon)
                        continue;
                    // Time beyond the delay counts as running time: a delay of 0.25 with 0.1 s
                    // frames goes 0.15, 0.05, -0.05, and the tween starts with 0.05 s elapsed.
                    var overshoot = MathF.Max(0f, -r.DelayLeft);
                    Begin(r);
                    // OnStart may have killed this tween; then no update follows.
                    if (r.Finished)
                        continue;
                    r.Elapsed = overshoot;
                }
                else
                {
                    r.Elapsed += dt;
                }
                Advance(r);
            }
            catch (Exception ex)
            {
                // A callback that throws ends its own tween; the others run on.
                r.Finished = true;
                EngineErrors.Report(ex, "a tween callback");
            }
        }
        // Drop finished records, keeping the order of the rest.
        var write = 0;
        // Covers the whole list, including tweens appended by callbacks. With B finished, A B C
        // becomes A C C, and RemoveRange below cuts the leftover tail.
        for (var read = 0; read < active.Count; read++)
        {
            var r = active[read];
            if (r.Finished)
            {
                r.Clear();
                pool.Push(r);
            }
            else
            {
                active[write++] = r;
            }
        }
        active.RemoveRange(write, active.Count - write);
    }

    private static void Begin(TweenRecord r)
    {
        // A newer tween of the same kind takes over the object.
        for (var i = 0; i < active.Count; i++)
        {
            var other = active[i];
            // Matches on kind and not on coordinates, so a new move along x also ends one along y.
            // Tweens still in their delay are left alone, so several can be queued: a move delayed
            // by 1 s takes over only when its delay ends.
            if (!ReferenceEquals(other, r) && other.Started && !other.Finished && other.Kind == r.Kind && ReferenceEquals(other.Target, r.Target))
                other.Finished = true;
        }
        r.Started = true;
        // To and By read the object now, so they start from where it is after the delay. A From
        // tween was captured in StartCore; reading again would take its displayed starting value
        // as the destination.
        if (r.Mode != TweenMode.From)
            Capture(r);
        Apply(r, 0f);
        r.OnStart?.Invoke();
        r.OnStartWithParams?.Invoke(r.StartParams);
    }

    private static void Advance(TweenRecord r)
    {
        // Zero duration counts as done, which avoids a division by zero. The tolerance lets t
        // reach 1: with a duration of 0.3, an elapsed 0.299995 ends the tween in this frame.
        var t = r.Duration <= 0f || r.Elapsed >= r.Duration - TimeEpsilon ? 1f : r.Elapsed / r.Duration;
        Apply(r, Ease.Evaluate(r.Ease, t));
        r.OnUpdate?.Invoke();
        r.OnUpdateWithParams?.Invoke(r.UpdateParams);
        // A tween killed by OnUpdate in its last step gets no complete callback.
        if (t < 1f || r.Finished)
            return;
        // Set before the complete callbacks, so they no longer find this tween running and can
        // start the next one on the same object.
        r.Finished = true;
        r.OnComplete?.Invoke();
        r.OnCompleteWithParams?.Invoke(r.CompleteParams);
    }

    /// <summary>
    /// Fixes both end points. For a move to x = 50 alone from (10, 20), given is (50, 20), so From
    /// is (10, 20) and To is (50, 20).
    /// </summary>
    private static void Capture(TweenRecord r)
    {
        var current = Read(r);
        var given = Merge(current, r.Value, r.Axes);
        switch (r.Mode)
        {
            case TweenMode.To:
                r.From = current;
                r.To = given;
                break;
            case TweenMode.By:
                r.From = current;
                // The offset is added for scale too: scale 1 by 0.5 ends at 1.5.
                r.To = current + Merge(Vector3.Zero, r.Value, r.Axes);
                break;
            case TweenMode.From:
                r.From = given;
                r.To = current;
                break;
        }
        if (r.Kind != TweenKind.Fade)
            return;
        var alphaNow = CaptureFadeTargets(r);
        var alphaGiven = r.HasAlpha ? r.Alpha : alphaNow;
        (r.FromAlpha, r.ToAlpha) = r.Mode switch
        {
            TweenMode.From => (alphaGiven, alphaNow),
            TweenMode.By => (alphaNow, alphaNow + (r.HasAlpha ? r.Alpha : 0f)),
            _ => (alphaNow, alphaGiven),
        };
    }

    /// <summary>
    /// Chooses what a fade writes to: the target's opacity group if there is one, else the graphics
    /// in its tree. Returns the present alpha: the group's, the first graphic's, or 1 when there
    /// are none.
    /// </summary>
    private static float CaptureFadeTargets(TweenRecord r)
    {
        r.Group = r.Target.GetBehaviour<OpacityGroup>();
        // The two lists run in parallel, index by index, and stay with the record, so both are
        // emptied before they are filled.
        r.Graphics.Clear();
        r.GraphicAlphas.Clear();
        if (r.Group is not null)
            return r.Group.Alpha;
        CollectGraphics(r.Target, r.Graphics);
        for (var i = 0; i < r.Graphics.Count; i++)
            r.GraphicAlphas.Add(r.Graphics[i].Alpha);
        return r.Graphics.Count > 0 ? r.Graphics[0].Alpha : 1f;
    }

    /// <summary>
    /// Walks parent before children, so a graphic on the target itself comes first and supplies the
    /// alpha returned above. Inactive children are included, and the list is a snapshot: graphics
    /// added later are not faded.
    /// </summary>
    private static void CollectGraphics(SceneObject node, List<Graphic> into)
    {
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Graphic g && !g.IsDestroyed)
                into.Add(g);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            CollectGraphics(children[i], into);
    }

    private static Vector3 Read(TweenRecord r)
    {
        var t = r.Target.Transform;
        // Parts a kind does not use get a filler, such as z = 1 for scale, that Apply does not
        // write back. Fade uses the alpha fields instead of vectors.
        return r.Kind switch
        {
            TweenKind.Move => r.IsLocal ? new Vector3(t.AnchoredPosition, 0f) : new Vector3(t.WorldPosition, 0f),
            TweenKind.Scale => new Vector3(t.LocalScale, 1f),
            TweenKind.Rotate => new Vector3(0f, t.RotationY, t.Rotation),
            _ => Vector3.Zero,
        };
    }

    private static void Apply(TweenRecord r, float e)
    {
        var t = r.Target.Transform;
        if (r.Kind == TweenKind.Fade)
        {
            var a = r.FromAlpha + (r.ToAlpha - r.FromAlpha) * e;
            if (r.Group is not null)
            {
                r.Group.Alpha = a;
                return;
            }
            for (var i = 0; i < r.Graphics.Count; i++)
            {
                // Each graphic runs from its own opacity to the target.
                var from = r.GraphicAlphas[i];
                // Graphics at 1 and 0.4 fading to 0 stand at 0.5 and 0.2 when e is 0.5.
                r.Graphics[i].Alpha = from + (r.ToAlpha - from) * e;
            }
            return;
        }
        // Lerp does not clamp, which lets back, elastic and spring overshoot: from 0 to 100, e =
        // 1.05 gives 105.
        var v = Vector3.Lerp(r.From, r.To, e);
        switch (r.Kind)
        {
            case TweenKind.Move:
                // A coordinate that was not given is read from the object at this moment and
                // written back, so other code may change y while the tween drives x.
                if (r.IsLocal)
                    t.AnchoredPosition = Merge2(t.AnchoredPosition, v, r.Axes);
                else
                    t.WorldPosition = Merge2(t.WorldPosition, v, r.Axes);
                break;
            case TweenKind.Scale:
                t.LocalScale = Merge2(t.LocalScale, v, r.Axes);
                break;
            case TweenKind.Rotate:
                if ((r.Axes & AxisY) != 0)
                    t.RotationY = v.Y;
                if ((r.Axes & AxisZ) != 0)
                    t.Rotation = v.Z;
                break;
        }
    }

    private static Vector3 Merge(Vector3 current, Vector3 given, int axes) => new(
        (axes & AxisX) != 0 ? given.X : current.X,
        (axes & AxisY) != 0 ? given.Y : current.Y,
        (axes & AxisZ) != 0 ? given.Z : current.Z);

    private static Vector2 Merge2(Vector2 current, Vector3 v, int axes) => new(
        (axes & AxisX) != 0 ? v.X : current.X,
        (axes & AxisY) != 0 ? v.Y : current.Y);

    private static void Reset()
    {
        // Drops the tweens without callbacks and leaves the objects as they stand; with runner
        // null, the next start launches a new loop.
        for (var i = 0; i < active.Count; i++)
        {
            active[i].Clear();
            pool.Push(active[i]);
        }
        active.Clear();
        runner = null;
    }
}
