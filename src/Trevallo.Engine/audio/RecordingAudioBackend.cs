using Trevallo.Engine.Host;

namespace Trevallo.Engine.Audio;

/// <summary>
/// Plays nothing but keeps the names of the sounds and music started, in order, with their volumes;
/// also reports each to the running <see cref="HeadlessHost"/>.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<string> played = [];
    private readonly List<float> volumes = [];

    /// <summary>Names of sounds and music started, in order.</summary>
    public IReadOnlyList<string> Played => played;

    /// <summary>The volume each entry of <see cref="Played"/> started at (category volume included).</summary>
    public IReadOnlyList<float> Volumes => volumes;

    public float MusicVolume { get; private set; }

    public void PlaySound(string name, AudioClip? clip, float volume) => Record(name, volume);

    public void PlayMusic(string name, AudioClip? clip, float volume)
    {
        MusicVolume = volume;
        Record(name, volume);
    }

    public void StopMusic()
    {
    }

    public void SetMusicVolume(float volume) => MusicVolume = volume;

    public void Update()
    {
    }

    public void Shutdown()
    {
    }

    public void Clear()
    {
        played.Clear();
        volumes.Clear();
    }

    private void Record(string name, float volume)
    {
        played.Add(name);
        volumes.Add(volume);
        HeadlessHost.Current?.RecordSound(name);
    }
}
