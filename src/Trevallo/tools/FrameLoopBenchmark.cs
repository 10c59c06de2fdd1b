using System.Diagnostics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Host;

namespace Trevallo.Tools;

/// <summary>
/// Measures the frame loop's own cost: mean CPU time per idle frame of a headless scene with a
/// number of objects, each carrying a behaviour with Update and LateUpdate, some nested, a few
/// with routines waiting.
/// </summary>
public static class FrameLoopBenchmark
{
    /// <summary>Runs the measurement and returns the mean CPU microseconds per frame; writes a summary line when given a writer.</summary>
    public static double Run(TextWriter? output = null, int objects = 300, int frames = 20000)
    {
        using var host = new HeadlessHost();
        Populate(objects);
        host.StepFrames(frames);
        CompilerSettling.WarmUp(() => host.StepFrames(1000));

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var wallStart = Stopwatch.GetTimestamp();
        host.StepFrames(frames);
        var wall = Stopwatch.GetElapsedTime(wallStart);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;

        var cpuMicros = cpu.TotalMicroseconds / frames;
        output?.WriteLine(
            $"Frame loop, {objects} objects with behaviours: {cpuMicros:F2} µs CPU per idle frame " +
            $"({wall.TotalMicroseconds / frames:F2} µs wall), {allocated} bytes allocated over {frames} frames.");
        return cpuMicros;
    }

    /// <summary>Builds the benchmark's scene: groups of ten, a parent with nine children.</summary>
    private static void Populate(int objects)
    {
        SceneObject? group = null;
        for (var i = 0; i < objects; i++)
        {
            var parent = i % 10 == 0 ? null : group;
            var obj = new SceneObject("object " + i, parent);
            var ticker = obj.AddBehaviour<Ticker>();
            if (parent is null)
                group = obj;
            if (i % 50 == 0)
                ticker.StartRoutine(LongWait());
        }
    }

    private static System.Collections.IEnumerator LongWait()
    {
        yield return WaitForSeconds.Of(1e9f);
    }

    private sealed class Ticker : Behaviour
    {
        private int updates;
        private float seconds;

        protected override void Update()
        {
            updates++;
            seconds += Time.DeltaTime;
        }

        protected override void LateUpdate()
        {
            if (updates < 0)
                seconds = 0;
        }
    }
}
