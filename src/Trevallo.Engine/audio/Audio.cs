using Trevallo.Engine.Core;

namespace Trevallo.Engine.Audio;

/// <summary>
/// Sounds by name. Clips are registered once; <see cref="Play(string)"/> plays a sound effect in the
/// "SFX" category and <see cref="PlayMusic"/> loops a clip as the music in the "Music" category.
/// Each category has a volume 0..1 that multiplies everything played in it (changing the music
/// category's volume affects the music that is playing). Main thread only.
/// </summary>
public static class Audio
{
    public const string MusicCategory = "Music";
    public const string SfxCategory = "SFX";

    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> categoryVolumes = new(StringComparer.Ordinal);
    private static readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private static IAudioBackend backend = new RecordingAudioBackend();
    private static float musicVolume = 1f;

    static Audio() => StaticState.Register(Reset);

    /// <summary>The back-end sounds go to; the recorder unless a host installs a device (or silence).</summary>
    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new SilentAudioBackend();
    }

    /// <summary>The name of the music playing, or null.</summary>
    public static string? CurrentMusic { get; private set; }

    public static bool IsMusicPlaying => CurrentMusic is not null;

    /// <summary>Adds a clip; music asked for by this name before the clip existed starts now.</summary>
    public static void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var missingMusic = CurrentMusic == clip.Name && !clips.ContainsKey(clip.Name);
        clips[clip.Name] = clip;
        if (missingMusic)
            backend.PlayMusic(clip.Name, clip, musicVolume * GetCategoryVolume(MusicCategory));
    }

    public static bool IsRegistered(string name) => clips.ContainsKey(name);

    public static AudioClip? GetClip(string name) => clips.TryGetValue(name, out var clip) ? clip : null;

    public static IReadOnlyCollection<AudioClip> Clips => clips.Values;

    /// <summary>Plays a sound effect once, in the "SFX" category.</summary>
    public static void Play(string name) => Play(name, SfxCategory, 1f);

    /// <summary>Plays a sound once in a category, at a volume that the category's volume multiplies.</summary>
    public static void Play(string name, string category, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Lookup(name);
        backend.PlaySound(name, clip, Math.Clamp(volume, 0f, 1f) * GetCategoryVolume(category));
    }

    /// <summary>Starts a clip looping as the music, from its beginning, replacing what plays.</summary>
    public static void PlayMusic(string name, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = Lookup(name);
        musicVolume = Math.Clamp(volume, 0f, 1f);
        CurrentMusic = name;
        backend.PlayMusic(name, clip, musicVolume * GetCategoryVolume(MusicCategory));
    }

    public static void StopMusic()
    {
        if (CurrentMusic is null)
            return;
        CurrentMusic = null;
        backend.StopMusic();
    }

    /// <summary>The volume of a category (1 for a category never set).</summary>
    public static float GetCategoryVolume(string category) =>
        categoryVolumes.TryGetValue(category, out var v) ? v : 1f;

    public static void SetCategoryVolume(string category, float volume)
    {
        ArgumentNullException.ThrowIfNull(category);
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        categoryVolumes[category] = volume;
        if (category == MusicCategory && CurrentMusic is not null)
            backend.SetMusicVolume(musicVolume * volume);
    }

    private static AudioClip? Lookup(string name)
    {
        if (clips.TryGetValue(name, out var clip))
            return clip;
        // Without a device the sounds are never made, so their absence is not worth a warning.
        if (backend is not (RecordingAudioBackend or SilentAudioBackend) && warned.Add(name))
            Log.Warning($"Sound \"{name}\" is not registered; nothing plays");
        return null;
    }

    private static void Reset()
    {
        clips.Clear();
        categoryVolumes.Clear();
        warned.Clear();
        backend = new RecordingAudioBackend();
        musicVolume = 1f;
        CurrentMusic = null;
    }
}
