/*
 * Builds the game's sound clips from code. A table maps each sound name to a function that fills a
 * SoundSynth buffer with layered voices and returns it as an AudioClip; Create looks up one name
 * and runs its function, while CreateAll runs the whole table. Short effects go through Clip,
 * which trims and scales them, whereas the background loop is converted directly. GameAssets calls
 * Create from parallel workers, so each recipe works on its own synth with its own seed and shares
 * no mutable state.
 */
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;

namespace Trevallo.Art;

/// <summary>
/// Synthesizes every sound of <see cref="AudioNames"/> at 44.1 kHz, mono, 16-bit, peak-normalized
/// below full scale. Deterministic: the same samples on every start.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = SoundSynth.SampleRate;

    /// <summary>Length of one pass of the background loop: eight bars at 96 beats a minute.</summary>
    public const double LoopSeconds = 20.0;

    /// <summary>
    /// Values are functions, so filling the table synthesizes nothing; the cost comes when one is
    /// invoked, and each invocation renders a new clip. The music entry bypasses Clip because
    /// trimming its quiet end would shorten the loop and shift the beat at the seam.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> builders = new(StringComparer.Ordinal)
    {
        [AudioNames.SND_BUTTON1] = () => Clip(AudioNames.SND_BUTTON1, Button(), 0.7),
        [AudioNames.SND_GAME_LOOP] = () => new AudioClip(AudioNames.SND_GAME_LOOP, SampleRate, SoundSynth.ToPcm(Music(), 0.7), loop: true),
        [AudioNames.SND_ADD_COINS] = () => Clip(AudioNames.SND_ADD_COINS, CoinShower(1.4, 60, 11)),
        [AudioNames.SND_NO_COINS] = () => Clip(AudioNames.SND_NO_COINS, NoCoins(), 0.55),
        [AudioNames.SND_CARD_SLIDE] = () => Clip(AudioNames.SND_CARD_SLIDE, CardSlide(), 0.7),
        [AudioNames.SND_CARD_FLIP] = () => Clip(AudioNames.SND_CARD_FLIP, CardFlip(), 0.7),
        [AudioNames.SND_CHIP_PUT_MULTI] = () => Clip(AudioNames.SND_CHIP_PUT_MULTI, Chips(5, 0.05, 23)),
        [AudioNames.SND_CHIP_PUT_SINGLE] = () => Clip(AudioNames.SND_CHIP_PUT_SINGLE, Chips(1, 0.0, 29)),
        [AudioNames.SND_CHIP_TAKE_MULTI] = () => Clip(AudioNames.SND_CHIP_TAKE_MULTI, ChipsTaken()),
        [AudioNames.SND_GAME_UI_WIN] = () => Clip(AudioNames.SND_GAME_UI_WIN, Win()),
        [AudioNames.SND_GAME_UI_LOSE] = () => Clip(AudioNames.SND_GAME_UI_LOSE, Lose(), 0.55),
        [AudioNames.SND_BIG_WIN] = () => Clip(AudioNames.SND_BIG_WIN, BigWin()),
        [AudioNames.SND_PAIRPLUS_ANTE_BONUS] = () => Clip(AudioNames.SND_PAIRPLUS_ANTE_BONUS, Bonus()),
        [AudioNames.SND_LEVEL_UP] = () => Clip(AudioNames.SND_LEVEL_UP, LevelUp()),
    };

    /// <summary>The names this class can make.</summary>
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>One sound by name; null (logged) for a name it does not know.</summary>
    public static AudioClip? Create(string name)
    {
        // Nothing is cached here: asking twice for one name renders it twice, so callers should
        // keep or register the clip.
        if (builders.TryGetValue(name, out var build))
            return build();
        Log.Warning($"Sound: no sound is made for '{name}'.");
        // GameAssets filters out null results, so an unknown name costs one sound and not the
        // whole load.
        return null;
    }

    /// <summary>Every sound, by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> CreateAll() =>
        builders.ToDictionary(b => b.Key, b => b.Value(), StringComparer.Ordinal);

    /// <summary>
    /// The tail is trimmed before conversion, so a recipe can reserve a generous buffer without
    /// leaving silence in the clip. The peak sets loudness relative to other sounds: the losing and
    /// no-coins cues use 0.55 against the default 0.89.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples, double peak = 0.89) =>
        new(name, SampleRate, SoundSynth.ToPcm(SoundSynth.TrimTail(samples), peak));

    private static float[] Button()
    {
        var s = new SoundSynth(0.07, 3);
        s.Noise(0, 0.008, 0.6, 3000, 6000, 0.0008);
        s.Partials(0, 1760, 0.5, [(1.0, 1.0, 0.012), (2.0, 0.3, 0.006)], attack: 0.0008);
        s.Partials(0.002, 620, 0.35, [(1.0, 1.0, 0.01)], attack: 0.001);
        return s.Samples;
    }

    private static float[] CardSlide()
    {
        var s = new SoundSynth(0.3, 5);
        s.Noise(0, 0.27, 0.9, 1200, 4200, 0.08);
        s.Noise(0.02, 0.22, 0.4, 400, 900, 0.06);
        return s.Samples;
    }

    private static float[] CardFlip()
    {
        // Two bursts 55 ms apart make the flip; the second is stronger and lands together with a
        // low 180 Hz thump.
        var s = new SoundSynth(0.16, 7);
        s.Noise(0, 0.05, 0.8, 2500, 1800, 0.004);
        s.Noise(0.055, 0.05, 1.0, 3200, 2000, 0.002);
        s.Partials(0.055, 180, 0.4, [(1.0, 1.0, 0.02)], attack: 0.001);
        return s.Samples;
    }

    private static float[] Chips(int count, double gap, uint seed)
    {
        // The buffer grows with the pile: five chips at a 0.05 gap get 0.25 + 0.25 + 0.1 = 0.6 s,
        // a single chip 0.35 s.
        var s = new SoundSynth(0.25 + count * gap + 0.1, seed);
        var t = 0.0;
        for (var i = 0; i < count; i++)
        {
            var pitch = 0.9 + 0.22 * s.NextUnit();
            // Each later chip is 0.07 quieter, so the fifth plays at 0.52. A count of 13 or more
            // would push the level below zero.
            s.Clink(t, 0.8 - 0.07 * i, pitch);
            // The first chip always gets a quieter, slightly higher second contact; later ones get
            // it on a random draw. The short circuit skips that draw for the first chip, so
            // reordering the test changes every random value after it.
            if (i == 0 || s.NextUnit() > 0.5)
                s.Clink(t + 0.008 + 0.006 * s.NextUnit(), 0.35, pitch * 1.07);
            t += gap * (0.7 + 0.6 * s.NextUnit());
        }
        return s.Samples;
    }

    private static float[] ChipsTaken()
    {
        var s = new SoundSynth(0.6, 31);
        s.Noise(0, 0.35, 0.25, 2000, 5000, 0.05);
        var t = 0.0;
        for (var i = 0; i < 9; i++)
        {
            s.Clink(t, 0.45 + 0.3 * s.NextUnit(), 0.85 + 0.3 * s.NextUnit());
            t += 0.018 + 0.035 * s.NextUnit();
        }
        return s.Samples;
    }

    private static float[] CoinShower(double seconds, int coins, uint seed)
    {
        // The extra 0.4 s leaves room for the last coins to ring. Raising the draw to 1.6 crowds
        // coins towards the start: with 1.4 seconds, a draw of 0.5 lands at about 0.46 s instead
        // of 0.7 s.
        var s = new SoundSynth(seconds + 0.4, seed);
        for (var i = 0; i < coins; i++)
        {
            // Denser at the start, thinning out like the last coins landing.
            var t = seconds * Math.Pow(s.NextUnit(), 1.6);
            var f = 2200 + 2600 * s.NextUnit();
            s.Partials(t, f, 0.18 + 0.12 * s.NextUnit(), [(1.0, 1.0, 0.09), (1.41, 0.6, 0.06), (2.23, 0.35, 0.04), (2.9, 0.2, 0.03)], attack: 0.0008);
        }
        double[] sparkle = [84, 88, 91, 96];
        for (var i = 0; i < sparkle.Length; i++)
            s.Bell(0.05 + i * 0.07, SoundSynth.Midi(sparkle[i]), 0.25, 0.5);
        s.Reverb(0.25, 0.8);
        return s.Samples;
    }

    private static float[] NoCoins()
    {
        var s = new SoundSynth(0.8, 13);
        s.Soft(0, SoundSynth.Midi(64), 0.45, 0.16);
        s.Soft(0.22, SoundSynth.Midi(60), 0.45, 0.32, SoundSynth.Midi(58.5));
        return s.Samples;
    }

    private static float[] Win()
    {
        var s = new SoundSynth(1.6, 17);
        double[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            s.Bell(i * 0.09, SoundSynth.Midi(notes[i]), 0.35, 0.8);
        // The chord enters at 0.38 s, just after the last bell of the run at 0.27 s.
        foreach (var n in new double[] { 72, 76, 79 })
            s.Piano(0.38, SoundSynth.Midi(n), 0.22, 0.7);
        s.Reverb(0.22, 0.9);
        return s.Samples;
    }

    private static float[] Lose()
    {
        var s = new SoundSynth(1.2, 19);
        s.Soft(0, SoundSynth.Midi(67), 0.35, 0.18);
        s.Soft(0.22, SoundSynth.Midi(63), 0.35, 0.18);
        s.Soft(0.44, SoundSynth.Midi(60), 0.4, 0.45, SoundSynth.Midi(59.4));
        s.Reverb(0.15, 0.7);
        return s.Samples;
    }

    private static float[] BigWin()
    {
        var s = new SoundSynth(3.0, 37);
        double[] run = [60, 64, 67, 72, 76, 79, 84, 88];
        for (var i = 0; i < run.Length; i++)
            s.Bell(i * 0.075, SoundSynth.Midi(run[i]), 0.3, 0.9);
        foreach (var n in new double[] { 60, 67, 72, 76 })
            s.Brass(0.65, SoundSynth.Midi(n), 0.12, 1.1);
        var coins = CoinShower(1.6, 50, 41);
        // The coins start 28000 samples in, about 0.63 s at 44.1 kHz, next to the brass entry at
        // 0.65 s. The second loop condition drops whatever would run past the buffer. They are
        // mixed in before the reverb, so they pass through it again on top of their own.
        for (var i = 0; i < coins.Length && i + 28000 < s.Samples.Length; i++)
            s.Samples[i + 28000] += coins[i] * 0.6f;
        s.Reverb(0.2, 1.1);
        return s.Samples;
    }

    private static float[] Bonus()
    {
        var s = new SoundSynth(1.6, 43);
        double[] gliss = [79, 81, 84, 86, 88, 91, 93, 96];
        for (var i = 0; i < gliss.Length; i++)
            s.Bell(i * 0.045, SoundSynth.Midi(gliss[i]), 0.26, 0.6);
        for (var i = 0; i < 24; i++)
            s.Partials(0.3 + 0.9 * s.NextUnit(), 5000 + 3000 * s.NextUnit(), 0.06, [(1.0, 1.0, 0.08), (1.5, 0.5, 0.05)], attack: 0.001);
        foreach (var n in new double[] { 84, 88, 91 })
            s.Bell(0.42, SoundSynth.Midi(n), 0.2, 1.0);
        s.Reverb(0.28, 1.0);
        return s.Samples;
    }

    private static float[] LevelUp()
    {
        var s = new SoundSynth(2.3, 47);
        // Ta-ta-ta-taaa.
        double[] times = [0, 0.14, 0.28, 0.46];
        // Times, lengths and melody are read by the same index, so they must stay equally long.
        double[] lengths = [0.09, 0.09, 0.12, 0.9];
        double[] melody = [67, 67, 67, 72];
        for (var i = 0; i < melody.Length; i++)
        {
            s.Brass(times[i], SoundSynth.Midi(melody[i]), 0.22, lengths[i]);
            // A second, softer voice runs five semitones below: 62 under 67, then 67 under 72.
            s.Brass(times[i], SoundSynth.Midi(melody[i] - 5), 0.12, lengths[i]);
        }
        foreach (var n in new double[] { 60, 64, 67, 76 })
            s.Brass(0.46, SoundSynth.Midi(n), 0.09, 0.9);
        for (var i = 0; i < 6; i++)
            s.Bell(0.5 + i * 0.06, SoundSynth.Midi(84 + i * 2), 0.12, 0.5);
        s.Reverb(0.22, 1.0);
        return s.Samples;
    }

    /// <summary>
    /// A gentle lounge tune: electric piano chords, walking bass, brushed hi-hat and a sparse
    /// vibraphone line over eight bars. Rendered with its tail, which is folded back onto the start.
    /// </summary>
    private static float[] Music()
    {
        // A beat lasts 0.625 s and a bar 2.5 s, so eight bars fill LoopSeconds exactly; changing
        // the tempo or the number of bars means changing that constant too.
        const double beat = 60.0 / 96.0;
        const double bar = 4 * beat;
        // Three seconds beyond the loop catch notes and reverb still sounding at its end.
        var s = new SoundSynth(LoopSeconds + 3.0, 53);
        int[][] chords = [[53, 57, 60, 64], [50, 53, 57, 60], [55, 58, 62, 65], [52, 55, 58, 62], [57, 60, 64, 67], [50, 53, 57, 60], [55, 58, 62, 65], [52, 55, 58, 62]];
        int[] roots = [41, 38, 43, 36, 45, 38, 43, 36];
        // Semitones from each bar's root to its third, 4 for major and 3 for minor. Chords, roots
        // and thirds need one entry per bar.
        int[] thirds = [4, 3, 3, 4, 3, 3, 3, 4];
        for (var b = 0; b < chords.Length; b++)
        {
            var t0 = b * bar;
            foreach (var n in chords[b])
            {
                s.Piano(t0, SoundSynth.Midi(n), 0.07, beat * 1.6);
                s.Piano(t0 + beat * 2.6, SoundSynth.Midi(n), 0.045, beat * 0.5);
            }
            // The modulo makes the last bar lead back to the first root, so the bass line carries
            // across the loop seam.
            var next = roots[(b + 1) % roots.Length];
            // Root, third, fifth, then a note one semitone from the next root, approached from the
            // near side. Bar one walks 41, 45, 48, 39 towards 38; the last bar ends on 40 towards
            // 41.
            int[] walk = [roots[b], roots[b] + thirds[b], roots[b] + 7, next + (next > roots[b] ? -1 : 1)];
            for (var i = 0; i < 4; i++)
                s.Bass(t0 + i * beat, SoundSynth.Midi(walk[i]), 0.22, beat * 0.85);
            for (var i = 0; i < 4; i++)
            {
                s.Noise(t0 + i * beat, 0.05, i % 2 == 1 ? 0.05 : 0.03, 7000, 9000, 0.002);
                // The offbeat falls at 0.66 of the beat rather than half, which gives the hi-hat
                // its swing.
                s.Noise(t0 + (i + 0.66) * beat, 0.04, 0.025, 7000, 9000, 0.002);
            }
        }
        (double Beat, int Note)[] melody =
        [
            (0, 69), (1.5, 72), (3, 74), (4, 72), (6, 69), (8, 70), (9.5, 74), (11, 77), (12, 76), (14, 72),
            (16, 72), (17.5, 76), (19, 79), (20, 77), (22, 74), (24, 74), (25.5, 77), (27, 74), (28, 72), (29.5, 70),
        ];
        // Melody positions count beats from the start of the loop, not of a bar, and must stay
        // below 32; the last, 29.5, sounds at about 18.4 s.
        foreach (var (at, note) in melody)
            s.Bell(at * beat, SoundSynth.Midi(note), 0.09, 0.7);
        s.Reverb(0.25, 1.2);
        // Folding comes after the reverb so that its tail wraps onto the start too. The length is
        // 20 × 44100 = 882000 samples.
        return s.FoldLoop((int)(LoopSeconds * SampleRate));
    }
}
