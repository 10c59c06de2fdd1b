namespace Trevallo.Engine.Audio;

/// <summary>
/// A sound held in memory as mono 16-bit samples. The game synthesizes its clips at start-up and
/// registers them by name; the window host's audio device turns them into playable sounds.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, short[] samples, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    public bool Loop { get; }

    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Set by the audio back-end once the clip is loaded on a device; opaque to everything else.</summary>
    public object? DeviceHandle { get; set; }
}
