/*
 * Runs the Raylib back end against a real sound device: it registers clips, plays them through
 * Audio, and shuts the device down even when an assertion fails. Where no device can be opened the
 * test passes without checking playback.
 */
namespace Trevallo.Engine.Tests.Audio;

using Audio = Trevallo.Engine.Audio.Audio;

[Collection("Host")]
public sealed class RaylibAudioBackendTests
{
    [Fact]
    public void The_device_back_end_plays_clips_and_loops_music_or_reports_that_there_is_no_device()
    {
        using var host = new HeadlessHost();
        var device = RaylibAudioBackend.TryOpen();
        if (device is null)
            return; // No sound device here: the hosts fall back to silence, which is what TryOpen's null asks for.
        try
        {
            // A tenth of a second of a sine tone of about 350 Hz, with a peak of 8000, well inside
            // the range of a short.
            var samples = new short[2205];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (short)(Math.Sin(i * 0.1) * 8000);
            var click = new AudioClip("click", 22050, samples);
            var loop = new AudioClip("loop", 22050, samples, loop: true);
            Audio.Backend = device;
            Audio.Register(click);
            Audio.Register(loop);
            for (var i = 0; i < 6; i++)
                Audio.Play("click");
            Audio.PlayMusic("loop");
            // Updates the device directly, since no host frames are stepped here.
            for (var i = 0; i < 20; i++)
                device.Update();
            Audio.SetCategoryVolume(Audio.MusicCategory, 0.5f);
            Audio.StopMusic();
            Assert.NotNull(click.DeviceHandle);
        }
        finally
        {
            device.Shutdown();
        }
    }
}
