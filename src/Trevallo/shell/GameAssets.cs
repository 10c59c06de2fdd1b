using System.Diagnostics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The process's pictures and sounds, made by code once at start-up. Sprites are handles; their
/// pixels are painted only when the window host first draws their sheet.
/// </summary>
public static class GameAssets
{
    private static GameArt? art;

    static GameAssets() => StaticState.Register(() => art = null);

    /// <summary>The art catalogue (created on first use, so headless scenes get the same handles).</summary>
    public static GameArt Art => art ??= new GameArt();

    /// <summary>Creates the art catalogue and synthesizes and registers every sound.</summary>
    public static void Load()
    {
        var started = Stopwatch.GetTimestamp();
        _ = Art;
        foreach (var clip in GameSounds.CreateAll().Values)
            Audio.Register(clip);
        Log.Info($"Art and sounds ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
    }
}
