/*
 * Checks the game's sounds by their samples: loudness, length, the seam of the music loop,
 * repeatability and the written WAV form. The clips are made together on first use and kept in one
 * static table, which the tests only read. Reflection over the constants of AudioNames supplies
 * the cases of the loudness test, so a new constant is tested there without being listed.
 */
using System.Reflection;

namespace Trevallo.Tests.Art;

public class GameSoundsTests
{
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> clips = new(GameSounds.CreateAll);

    public static TheoryData<string> SoundNames()
    {
        // The field's name is passed on as the sound's name, which works only while
        // Each_sound_name_is_its_own_value holds.
        var data = new TheoryData<string>();
        foreach (var f in typeof(AudioNames).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            data.Add(f.Name);
        return data;
    }

    [Fact]
    public void Each_sound_name_is_its_own_value()
    {
        var fields = typeof(AudioNames).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToList();
        Assert.Equal(14, fields.Count);
        Assert.All(fields, f => Assert.Equal(f.Name, (string?)f.GetRawConstantValue()));
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_name_has_an_audible_clip_below_full_scale(string name)
    {
        var clip = clips.Value[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(name == AudioNames.SND_GAME_LOOP, clip.Loop);
        // The samples are 16-bit, and Math.Abs throws on -32768 as a short, so each is widened to
        // int first.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000);
        var rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 500, $"{name} is nearly silent (rms {rms:0})");
        // No run of samples pinned at the peak, the mark of clipping.
        var pinned = 0;
        var longest = 0;
        foreach (var s in clip.Samples)
        {
            // The sign is ignored, so a jump from plus to minus peak extends the run; a run of two
            // passes and three fails.
            pinned = Math.Abs((int)s) >= peak ? pinned + 1 : 0;
            longest = Math.Max(longest, pinned);
        }
        Assert.True(longest < 3, $"{name} holds its peak for {longest} samples");
    }

    [Theory]
    [InlineData(AudioNames.SND_BUTTON1, 0.02, 0.15)]
    [InlineData(AudioNames.SND_CARD_FLIP, 0.05, 0.3)]
    [InlineData(AudioNames.SND_CARD_SLIDE, 0.1, 0.5)]
    [InlineData(AudioNames.SND_CHIP_PUT_SINGLE, 0.05, 0.35)]
    [InlineData(AudioNames.SND_CHIP_PUT_MULTI, 0.15, 0.8)]
    [InlineData(AudioNames.SND_CHIP_TAKE_MULTI, 0.15, 1.0)]
    [InlineData(AudioNames.SND_GAME_UI_WIN, 0.5, 2.5)]
    [InlineData(AudioNames.SND_GAME_UI_LOSE, 0.4, 2.0)]
    [InlineData(AudioNames.SND_BIG_WIN, 1.5, 4.0)]
    [InlineData(AudioNames.SND_LEVEL_UP, 1.0, 3.5)]
    [InlineData(AudioNames.SND_GAME_LOOP, 10.0, 60.0)]
    public void Sounds_last_as_long_as_what_they_accompany(string name, double shortest, double longest) =>
        Assert.InRange(clips.Value[name].Length, shortest, longest);

    [Fact]
    public void The_music_loop_joins_without_a_click()
    {
        var s = clips.Value[AudioNames.SND_GAME_LOOP].Samples;
        Assert.InRange(Math.Abs((int)s[0]), 0, 32767 / 20);
        Assert.InRange(Math.Abs((int)s[^1]), 0, 32767 / 20);
        // The step from the last sample back to the first is no larger than the steps inside the loop.
        var steps = new List<int>();
        for (var i = 1; i < s.Length; i++)
            steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // Out of 1,000 sorted steps this takes index 990, so the few sharpest attacks do not
        // loosen the limit for the seam.
        var typical = steps[(int)(steps.Count * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"loop seam jumps {Math.Abs(s[0] - s[^1])}, 99% of steps are under {typical}");
    }

    [Fact]
    public void Sounds_are_the_same_on_every_start()
    {
        var again = GameSounds.Create(AudioNames.SND_ADD_COINS);
        Assert.NotNull(again);
        // The second clip is made afresh and compared sample by sample, so noise from a varying
        // seed would fail.
        Assert.Equal(clips.Value[AudioNames.SND_ADD_COINS].Samples, again.Samples);
    }

    [Fact]
    public void An_unknown_name_gives_no_clip()
    {
        Assert.Null(GameSounds.Create("SND_NOT_A_SOUND"));
    }

    [Fact]
    public void A_wav_file_carries_the_clip_with_a_correct_header()
    {
        var clip = clips.Value[AudioNames.SND_BUTTON1];
        var path = Path.Combine(Path.GetTempPath(), $"trevallo-{Guid.NewGuid():N}.wav");
        try
        {
            WavWriter.Write(path, clip);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // The size at byte 4 leaves out the first 8 bytes of the file. The sample rate stands
            // at 24 and the data size at 40; samples start at 44 and take two bytes each, which
            // puts sample 100 at byte 244.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(bytes, 40));
            Assert.Equal(clip.Samples[100], BitConverter.ToInt16(bytes, 44 + 200));
        }
        finally
        {
            // Runs after a failed assertion too, and does not throw if the file was never written.
            File.Delete(path);
        }
    }
}
