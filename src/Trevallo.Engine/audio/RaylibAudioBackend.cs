#pragma warning disable RS0030 // the Raylib audio back-end: the one place sounds reach the device
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

using Trevallo.Engine.Core;
using Trevallo.Engine.Host;

namespace Trevallo.Engine.Audio;

/// <summary>
/// Plays clips on the Raylib audio device. Each clip becomes a sound (built from its samples, no
/// file) with a few aliases so quick repeats overlap; the music is an audio stream fed from the
/// looping clip in the host's frame, so the loop has no gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerClip = 4;
    private const int StreamChunkFrames = 4096;

    private readonly Dictionary<AudioClip, Voices> sounds = [];
    private readonly short[] chunk = new short[StreamChunkFrames];
    private AudioStream stream;
    private bool streamLoaded;
    private AudioClip? music;
    private int musicCursor;
    private float musicVolume = 1f;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the audio device; null (and the reason logged) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            RaylibLog.Install();
            AlsaMessages.Capture();
            Raylib.InitAudioDevice();
            AlsaMessages.Report();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("No audio device: sound is off");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"Audio library unavailable ({e.Message}): sound is off");
            return null;
        }
    }

    public void PlaySound(string name, AudioClip? clip, float volume)
    {
        if (clip is null || clip.Samples.Length == 0)
            return;
        var voices = Load(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string name, AudioClip? clip, float volume)
    {
        StopMusic();
        if (clip is null || clip.Samples.Length == 0)
            return;
        if (!streamLoaded || stream.SampleRate != (uint)clip.SampleRate)
        {
            if (streamLoaded)
                Raylib.UnloadAudioStream(stream);
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames * 2);
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            streamLoaded = true;
        }
        music = clip;
        musicCursor = 0;
        musicVolume = volume;
        Raylib.SetAudioStreamVolume(stream, volume);
        // Both halves of the stream's buffer are filled before it starts.
        Feed();
        Feed();
        Raylib.PlayAudioStream(stream);
    }

    public void StopMusic()
    {
        music = null;
        if (streamLoaded)
            Raylib.StopAudioStream(stream);
    }

    public void SetMusicVolume(float volume)
    {
        musicVolume = volume;
        if (streamLoaded)
            Raylib.SetAudioStreamVolume(stream, volume);
    }

    public void Update()
    {
        if (music is null || !streamLoaded)
            return;
        while (Raylib.IsAudioStreamProcessed(stream))
            Feed();
    }

    public void Shutdown()
    {
        StopMusic();
        foreach (var voices in sounds.Values)
            voices.Unload();
        sounds.Clear();
        if (streamLoaded)
            Raylib.UnloadAudioStream(stream);
        streamLoaded = false;
        Raylib.CloseAudioDevice();
    }

    private void Feed()
    {
        var clip = music!;
        var samples = clip.Samples;
        for (var i = 0; i < chunk.Length; i++)
        {
            chunk[i] = samples[musicCursor];
            musicCursor++;
            if (musicCursor >= samples.Length)
                musicCursor = 0;
        }
        fixed (short* data = chunk)
            Raylib.UpdateAudioStream(stream, data, chunk.Length);
    }

    private Voices Load(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var voices))
            return voices;
        var bytes = clip.Samples.Length * sizeof(short);
        var data = (short*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            clip.Samples.AsSpan().CopyTo(new Span<short>(data, clip.Samples.Length));
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound keeps its own copy of the samples.
            var source = Raylib.LoadSoundFromWave(wave);
            voices = new Voices(source);
        }
        finally
        {
            NativeMemory.Free(data);
        }
        sounds[clip] = voices;
        clip.DeviceHandle = voices;
        return voices;
    }

    private sealed class Voices
    {
        private readonly Sound[] sounds = new Sound[VoicesPerClip];
        private int next;

        public Voices(Sound source)
        {
            sounds[0] = source;
            for (var i = 1; i < sounds.Length; i++)
                sounds[i] = Raylib.LoadSoundAlias(source);
        }

        public Sound Next()
        {
            // A free voice if there is one, else the one that started longest ago.
            for (var i = 0; i < sounds.Length; i++)
            {
                var index = (next + i) % sounds.Length;
                if (!Raylib.IsSoundPlaying(sounds[index]))
                {
                    next = (index + 1) % sounds.Length;
                    return sounds[index];
                }
            }
            var oldest = sounds[next];
            next = (next + 1) % sounds.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < sounds.Length; i++)
                Raylib.UnloadSoundAlias(sounds[i]);
            Raylib.UnloadSound(sounds[0]);
        }
    }
}

/// <summary>
/// ALSA writes its complaints straight to the console while the sound library looks for a device
/// (dozens of lines when there is none). Its error handler is pointed at a counter while the device
/// opens, and the first of them reaches the log once with the count.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool installed;
    private static int count;
    private static string? first;

    public static void Capture()
    {
        if (installed || !OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
            || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        // The handler is variadic in C; the extra arguments are left unread, which the calling convention allows.
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&OnMessage);
        installed = true;
    }

    public static void Report()
    {
        if (count == 0)
            return;
        Log.Info($"ALSA: {count} messages while looking for a sound device, the first: {first}");
        count = 0;
        first = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            if (count++ == 0)
                first = $"{Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)} (error {error})";
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
