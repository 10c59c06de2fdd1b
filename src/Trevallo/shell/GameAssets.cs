using System.Diagnostics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// The process's pictures and sounds, made by code once at start-up. Sprites are handles; their
/// pixels are painted only when the window host first draws their sheet.
/// </summary>
public static class GameAssets
{
    public const string ArtResourceName = "GameArt";

    /// <summary>
    /// The art catalogue, made once and shared by every scene that draws it (created on first use,
    /// so headless scenes get the same handles); its symbol sprites are the texts' inline pictures.
    /// </summary>
    public static GameArt Art
    {
        get
        {
            if (Resources.Load<GameArt>(ArtResourceName) is { } loaded)
                return loaded;
            var art = new GameArt();
            Resources.Register(ArtResourceName, art);
            for (var i = 0; i < art.SymbolSprites.Count; i++)
                InlineSprites.Set(i, art.SymbolSprites[i]);
            return art;
        }
    }

    /// <summary>Creates the art catalogue and synthesizes and registers every sound.</summary>
    public static void Load()
    {
        var started = Stopwatch.GetTimestamp();
        _ = Art;
        // Each sound is synthesized on its own, so they can be made side by side.
        var clips = new AudioClip?[GameSounds.Names.Count()];
        Parallel.ForEach(GameSounds.Names.Select((name, i) => (name, i)), e => clips[e.i] = GameSounds.Create(e.name));
        foreach (var clip in clips)
        {
            if (clip is not null)
                Audio.Register(clip);
        }
        Log.Info($"Art and sounds ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
    }
}
