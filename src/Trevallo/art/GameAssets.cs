using System.Diagnostics;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>
/// The process's pictures and sounds, made by code. Sprites are handles; their pixels are painted
/// (or read from the sprite cache) by the window host on worker threads.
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

    /// <summary>
    /// What the painted sprites depend on besides their names and sizes: this build of the painting
    /// code and the font files it draws text with. A sprite cache with another stamp is painted again.
    /// </summary>
    public static string ArtStamp =>
        string.Join("|", typeof(GameArt).Assembly.ManifestModule.ModuleVersionId, FontStamp(FontLibrary.Regular.Path), FontStamp(FontLibrary.Bold.Path));

    private static string FontStamp(string? path)
    {
        try
        {
            return path is not null && File.Exists(path) ? $"{path}:{new FileInfo(path).Length}:{File.GetLastWriteTimeUtc(path).Ticks}" : "none";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unreadable";
        }
    }

    /// <summary>Creates the art catalogue and synthesizes and registers every sound.</summary>
    public static void Load()
    {
        var started = Stopwatch.GetTimestamp();
        _ = Art;
        foreach (var clip in SynthesizeSounds())
            Audio.Register(clip);
        Log.Info($"Art and sounds ready in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms.");
    }

    /// <summary>
    /// Synthesizes the sounds on worker threads and registers them on the main thread when done
    /// (music asked for before then starts as its clip arrives). Nothing is made without a device.
    /// </summary>
    public static void LoadSoundsInBackground(bool audioDevice)
    {
        if (!audioDevice)
        {
            Log.Info("No audio device: the sounds are not synthesized.");
            return;
        }
        _ = Task.Run(() =>
        {
            var started = Stopwatch.GetTimestamp();
            var clips = SynthesizeSounds();
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            MainThread.Post(() =>
            {
                foreach (var clip in clips)
                    Audio.Register(clip);
                Log.Info($"Sounds ready in {elapsed:F0} ms.");
            });
        });
    }

    private static List<AudioClip> SynthesizeSounds()
    {
        // Each sound is synthesized on its own, so they can be made side by side.
        var clips = new AudioClip?[GameSounds.Names.Count()];
        Parallel.ForEach(GameSounds.Names.Select((name, i) => (name, i)), e => clips[e.i] = GameSounds.Create(e.name));
        return [.. clips.OfType<AudioClip>()];
    }
}
