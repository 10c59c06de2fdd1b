namespace Trevallo.Engine.Audio;

/// <summary>Where <see cref="Audio"/> sends its sounds: a device, nothing, or a recorder.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a sound once; <paramref name="clip"/> is null when no clip has that name.</summary>
    void PlaySound(string name, AudioClip? clip, float volume);

    /// <summary>Starts a clip looping as the music from its beginning, replacing any music playing.</summary>
    void PlayMusic(string name, AudioClip? clip, float volume);

    void StopMusic();

    void SetMusicVolume(float volume);

    /// <summary>Called once per frame by the host (streams are refilled here).</summary>
    void Update();

    /// <summary>Releases the device.</summary>
    void Shutdown();
}
