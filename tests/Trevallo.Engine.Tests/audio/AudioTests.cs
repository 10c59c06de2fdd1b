/*
 * Checks the static Audio class through the back end that a headless host installs, which records
 * names and volumes instead of making sound. Each test gets its own host from the field
 * initializer, plays or registers sounds, and compares the recorder or Audio's own state with what
 * was asked for.
 */
namespace Trevallo.Engine.Tests.Audio;

using Audio = Trevallo.Engine.Audio.Audio;

/// <summary>
/// Audio's state is static, so the shared collection keeps these tests from running in parallel
/// with others that start a host.
/// </summary>
[Collection("Host")]
public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up on each use, so after a change of host it gives the new host's recorder.
    /// </summary>
    private static RecordingAudioBackend Recorder => Assert.IsType<RecordingAudioBackend>(Audio.Backend);

    /// <summary>
    /// 220 samples at 22050 Hz are about 10 ms of silence.
    /// </summary>
    private static AudioClip Clip(string name, bool loop = false) => new(name, 22050, new short[220], loop);

    [Fact]
    public void Sounds_played_are_recorded_in_order_also_by_the_headless_host()
    {
        Audio.Register(Clip("SND_BUTTON1"));
        Audio.Play("SND_BUTTON1");
        Audio.Play("SND_CARD_FLIP");
        Audio.PlayMusic("SND_GAME_LOOP");
        // SND_CARD_FLIP was never registered and is recorded all the same.
        Assert.Equal(["SND_BUTTON1", "SND_CARD_FLIP", "SND_GAME_LOOP"], Recorder.Played);
        Assert.Equal(["SND_BUTTON1", "SND_CARD_FLIP", "SND_GAME_LOOP"], host.PlayedSounds);
        Assert.True(Audio.IsRegistered("SND_BUTTON1"));
        Assert.False(Audio.IsRegistered("SND_CARD_FLIP"));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 1f)]
    public void The_category_volume_multiplies_what_plays_in_it(float category, float volume, float expected)
    {
        // Category volumes are held between 0 and 1, so 2 counts as 1 and -1 as 0, while NaN
        // counts as full volume. Within the range the two multiply: 0.5 times 0.5 gives 0.25.
        Audio.SetCategoryVolume(Audio.SfxCategory, category);
        Audio.Play("SND_CHIP_PUT_SINGLE", Audio.SfxCategory, volume);
        Assert.Equal(expected, Recorder.Volumes[^1], 0.0001f);
    }

    [Fact]
    public void Music_loops_in_its_own_category_and_follows_its_volume_while_playing()
    {
        // Sound effects are muted first, so the music volume of 1 below shows that the categories
        // are independent.
        Audio.SetCategoryVolume(Audio.SfxCategory, 0f);
        Audio.PlayMusic("SND_GAME_LOOP");
        Assert.True(Audio.IsMusicPlaying);
        Assert.Equal("SND_GAME_LOOP", Audio.CurrentMusic);
        Assert.Equal(1f, Recorder.MusicVolume);

        Audio.SetCategoryVolume(Audio.MusicCategory, 0f);
        Assert.Equal(0f, Recorder.MusicVolume);
        Audio.SetCategoryVolume(Audio.MusicCategory, 1f);
        Assert.Equal(1f, Recorder.MusicVolume);
        Assert.Equal(1f, Audio.GetCategoryVolume(Audio.MusicCategory));
        Assert.Equal(0f, Audio.GetCategoryVolume(Audio.SfxCategory));

        Audio.StopMusic();
        Assert.False(Audio.IsMusicPlaying);
    }

    [Fact]
    public void A_new_host_starts_with_full_volumes_no_clips_and_no_music()
    {
        Audio.Register(Clip("SND_LEVEL_UP"));
        Audio.SetCategoryVolume(Audio.MusicCategory, 0f);
        Audio.PlayMusic("SND_GAME_LOOP");
        // The test class disposes this host again afterwards, so HeadlessHost.Dispose must
        // tolerate a second call.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.False(Audio.IsRegistered("SND_LEVEL_UP"));
        Assert.Equal(1f, Audio.GetCategoryVolume(Audio.MusicCategory));
        Assert.False(Audio.IsMusicPlaying);
        Assert.Empty(Recorder.Played);
    }

    [Fact]
    public void The_silent_back_end_accepts_everything_and_the_registry_still_answers()
    {
        Audio.Backend = new SilentAudioBackend();
        Audio.Register(Clip("SND_ADD_COINS"));
        Audio.Play("SND_ADD_COINS");
        Audio.Play("SND_UNKNOWN");
        Audio.PlayMusic("SND_GAME_LOOP");
        Assert.True(Audio.IsMusicPlaying);
        // Replacing the back end cuts off the host's recorder, so it hears none of these sounds.
        Assert.Empty(host.PlayedSounds);
    }
}
