/*
 * Times the user interface without a window, first on a busy steady screen and then with one label
 * changing its text every frame. Run builds the screen with Populate, starts a drag that is never
 * released, and for each case runs unmeasured frames before handing the same frame function to
 * Measure. Both cases share one host and one screen, so the second also pays for stepping the
 * tweens and layout of the first. The results are printed if there is a writer, and only the
 * steady CPU figure is returned.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;
using Tween = Trevallo.Engine.Tween.Tween;

namespace Trevallo.Tools;

/// <summary>
/// Measures the user interface's per-frame cost on the headless host: a table-like screen of
/// panels, buttons and labels with tweens running and a drag in progress (hit-testing and layout
/// reads every frame), and separately a counting label whose text changes every frame.
/// </summary>
public static class UiBenchmark
{
    /// <summary>Runs both measurements; returns the mean CPU microseconds per frame of the steady screen.</summary>
    public static double Run(TextWriter? output = null, int frames = 5000)
    {
        using var host = new HeadlessHost();
        var (scroll, labels) = Populate();
        var at = host.AimAt(scroll.SceneObject);
        // Pressed once with no release after it, so every later move counts as part of the same
        // drag.
        UiInput.QueuePointer(PointerEventKind.Down, at);
        host.Step();

        var step = 0;
        // The pointer swings 200 units to each side of the start; at 0.05 radians a frame, one
        // full swing takes about 126 frames.
        void Frame()
        {
            step++;
            // A slow drag back and forth, the hit tests of the labels, and their layouts read.
            UiInput.QueuePointer(PointerEventKind.Move, at + new Vector2(MathF.Sin(step * 0.05f) * 200f, 0f));
            _ = UiRaycast.HitTest(at);
            for (var i = 0; i < labels.Count; i++)
                _ = labels[i].Layout;
            host.Step();
        }

        // These frames are not measured. They and the warm-up rounds of 100 keep first-time costs,
        // such as JIT compilation and buffers growing, out of the figures.
        for (var i = 0; i < frames; i++)
            Frame();
        CompilerSettling.WarmUp(() =>
        {
            for (var i = 0; i < 100; i++)
                Frame();
        });
        var (steadyCpu, steadyBytes) = Measure(frames, Frame);
        output?.WriteLine($"UI screen ({labels.Count} labels, 40 tweens, a drag): {steadyCpu:F2} µs CPU per frame, {steadyBytes} bytes allocated over {frames} frames.");

        var counter = labels[0];
        var value = 0L;
        void Count()
        {
            // Adding to the value makes each text differ from the last (1,234, then 2,468), so a
            // layout kept from the frame before cannot be used again.
            value += 1234;
            counter.Value = "<sprite=0>" + value.ToString("N0", CultureInfo.InvariantCulture);
            _ = counter.Layout;
            host.Step();
        }
        for (var i = 0; i < frames; i++)
            Count();
        CompilerSettling.WarmUp(() =>
        {
            for (var i = 0; i < 100; i++)
                Count();
        });
        var (countCpu, countBytes) = Measure(frames, Count);
        // Whole-number division, so under one byte a frame prints as 0; frames must be above zero,
        // or this line throws.
        output?.WriteLine($"Counting label (new text each frame): {countCpu:F2} µs CPU per frame, {countBytes / frames} bytes allocated per frame.");
        return steadyCpu;
    }

    /// <summary>
    /// CPU time is that of the whole process, all threads included, while the bytes are those of
    /// the calling thread alone. Work a frame passes to another thread would therefore show in the
    /// first figure and not in the second.
    /// </summary>
    private static (double CpuMicros, long Bytes) Measure(int frames, Action frame)
    {
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
            frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Process keeps the times it has read until it is refreshed; without this the difference
        // could come out as zero. It follows the allocation reading so that its own allocations
        // are not counted.
        process.Refresh();
        return ((process.TotalProcessorTime - cpuBefore).TotalMicroseconds / frames, allocated);
    }

    /// <summary>
    /// Builds 8 panels of 8 buttons, which gives 64 labels, and a scroll view of 32 chips. The 8
    /// panel tweens and 32 chip tweens make the 40 that Run prints as fixed text, so a change to
    /// these counts must be made there too.
    /// </summary>
    private static (ScrollView Scroll, List<Text> Labels) Populate()
    {
        var root = new SceneObject("benchmark canvas");
        root.AddBehaviour<Canvas>();
        var labels = new List<Text>();
        for (var p = 0; p < 8; p++)
        {
            var panel = Element(root, "panel " + p, new Vector2(50 + p * 230, 600), new Vector2(220, 400));
            panel.AddBehaviour<Image>();
            panel.AddBehaviour<VerticalLayoutGroup>().Spacing = 4;
            for (var b = 0; b < 8; b++)
            {
                var button = Element(panel, "button " + b, Vector2.Zero, new Vector2(200, 44));
                button.AddBehaviour<Image>();
                button.AddBehaviour<Button>();
                var label = Element(button, "label", Vector2.Zero, new Vector2(200, 44));
                var text = label.AddBehaviour<Text>();
                text.FontSize = 24;
                text.Value = $"<b>Bet</b> <color=yellow>{p * 8 + b:N0}</color><sprite=0>";
                labels.Add(text);
            }
            // The time is so long that the tween is still running when the last frame is measured.
            Tween.MoveBy(panel, new Vector2(0, 10), new TweenOptions { Time = 1e6f });
        }
        var viewport = Element(root, "viewport", new Vector2(300, 100), new Vector2(1200, 300));
        viewport.AddBehaviour<Image>();
        viewport.AddBehaviour<Mask>();
        var scroll = viewport.AddBehaviour<ScrollView>();
        // At 3,600 the content is three times as wide as its viewport, so the drag has something
        // to scroll. The 32 chips of 90 with 31 gaps of 20 take up 3,500 of it.
        var content = Element(viewport, "content", Vector2.Zero, new Vector2(3600, 300));
        content.AddBehaviour<HorizontalLayoutGroup>().Spacing = 20;
        scroll.Content = content.Transform;
        for (var c = 0; c < 32; c++)
        {
            var chip = Element(content, "chip " + c, Vector2.Zero, new Vector2(90, 90));
            chip.AddBehaviour<Image>();
            chip.AddBehaviour<Button>();
            Tween.RotateTo(chip, 360f, new TweenOptions { Time = 1e6f });
        }
        return (scroll, labels);
    }

    private static SceneObject Element(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        // With both anchors and the pivot at zero, the position counts from the parent's corner
        // and SizeDelta is the plain size, not an addition to the parent's.
        o.Transform.AnchorMin = o.Transform.AnchorMax = o.Transform.Pivot = Vector2.Zero;
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        return o;
    }
}
