/*
 * Satisfies IAudioBackend with empty methods that hold no state, so calls may come in any order
 * and a null clip is accepted.
 */
namespace Trevallo.Engine.Audio;

/// <summary>Plays nothing: for a machine without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void PlaySound(string name, AudioClip? clip, float volume)
    {
    }

    public void PlayMusic(string name, AudioClip? clip, float volume)
    {
    }

    public void StopMusic()
    {
    }

    /// <summary>
    /// The volume is discarded, whereas RecordingAudioBackend keeps it in MusicVolume.
    /// </summary>
    public void SetMusicVolume(float volume)
    {
    }

    public void Update()
    {
    }

    public void Shutdown()
    {
    }
}
