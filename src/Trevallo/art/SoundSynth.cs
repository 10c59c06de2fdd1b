namespace Trevallo.Art;

/// <summary>
/// A mono float buffer at 44.1 kHz with the few instruments the game's sounds are made of:
/// bells, a soft electric piano, plucked bass, brass, metallic chip clinks and filtered noise.
/// Noise comes from a seeded generator, so every sound is the same on every start.
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 44100;
    private uint noiseState;

    public SoundSynth(double seconds, uint seed)
    {
        Samples = new float[(int)Math.Ceiling(seconds * SampleRate)];
        noiseState = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples { get; }

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Uniform noise in −1..1 (xorshift).</summary>
    public float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (float)uint.MaxValue) * 2f - 1f;
    }

    public double NextUnit() => (NextNoise() + 1f) / 2f;

    /// <summary>
    /// Adds decaying sine partials: ratios of the fundamental with their amplitudes and decay
    /// times (seconds to fall to 1/e); a short attack keeps the onset click-free.
    /// </summary>
    public void Partials(double start, double frequency, double amplitude, ReadOnlySpan<(double Ratio, double Amp, double Decay)> partials,
        double attack = 0.004, double length = 0, double release = 0.05)
    {
        var longest = 0.0;
        foreach (var p in partials)
            longest = Math.Max(longest, p.Decay);
        var duration = length > 0 ? length + release : longest * 6.0;
        var s0 = (int)(start * SampleRate);
        var n = Math.Min((int)(duration * SampleRate), Samples.Length - s0);
        foreach (var p in partials)
        {
            var f = frequency * p.Ratio;
            if (f >= SampleRate / 2.2)
                continue;
            var w = 2.0 * Math.PI * f / SampleRate;
            var k = Math.Exp(-1.0 / (p.Decay * SampleRate));
            var env = amplitude * p.Amp;
            for (var i = 0; i < n; i++)
            {
                var t = i / (double)SampleRate;
                var a = t < attack ? t / attack : 1.0;
                if (length > 0 && t > length)
                    a *= Math.Max(0.0, 1.0 - (t - length) / release);
                Samples[s0 + i] += (float)(env * a * Math.Sin(w * i));
                env *= k;
            }
        }
    }

    public void Bell(double start, double frequency, double amplitude, double decay = 0.9) =>
        Partials(start, frequency, amplitude, [(1.0, 1.0, decay), (2.0, 0.45, decay * 0.5), (3.01, 0.22, decay * 0.3), (4.23, 0.12, decay * 0.18), (5.4, 0.06, decay * 0.1)]);

    public void Piano(double start, double frequency, double amplitude, double length) =>
        Partials(start, frequency, amplitude, [(1.0, 1.0, 1.6), (2.0, 0.28, 0.6), (3.0, 0.08, 0.3), (4.0, 0.04, 0.15)], attack: 0.006, length: length, release: 0.25);

    public void Bass(double start, double frequency, double amplitude, double length) =>
        Partials(start, frequency, amplitude, [(1.0, 1.0, 0.7), (2.0, 0.35, 0.35), (3.0, 0.1, 0.2)], attack: 0.008, length: length, release: 0.12);

    /// <summary>A chip striking a chip: bright inharmonic partials that die within a tenth of a second, and a dull knock.</summary>
    public void Clink(double start, double amplitude, double pitch = 1.0)
    {
        Partials(start, 2600 * pitch, amplitude,
            [(1.0, 1.0, 0.026), (1.52, 0.7, 0.021), (2.11, 0.5, 0.017), (2.73, 0.35, 0.013), (3.4, 0.2, 0.01)], attack: 0.0005);
        Partials(start, 820 * pitch, amplitude * 0.5, [(1.0, 1.0, 0.012), (1.7, 0.4, 0.008)], attack: 0.0005);
        Noise(start, 0.01, amplitude * 0.35, 5000, 9000, 0.002);
    }

    /// <summary>
    /// Band-passed noise whose centre sweeps from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// rising over <paramref name="attack"/> and fading over the rest.
    /// </summary>
    public void Noise(double start, double duration, double amplitude, double fromHz, double toHz, double attack)
    {
        var s0 = (int)(start * SampleRate);
        var n = Math.Min((int)(duration * SampleRate), Samples.Length - s0);
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var i = 0; i < n; i++)
        {
            var p = i / (double)n;
            var t = i / (double)SampleRate;
            var centre = fromHz * Math.Pow(toHz / fromHz, p);
            // Band-pass biquad (constant peak gain), Q about 1.2.
            var w0 = 2.0 * Math.PI * centre / SampleRate;
            var alpha = Math.Sin(w0) / (2.0 * 1.2);
            var a0 = 1.0 + alpha;
            var x0 = (double)NextNoise();
            var y0 = (alpha * x0 - alpha * x2 + 2.0 * Math.Cos(w0) * y1 - (1.0 - alpha) * y2) / a0;
            x2 = x1;
            x1 = x0;
            y2 = y1;
            y1 = y0;
            var env = t < attack ? t / attack : Math.Pow(1.0 - (t - attack) / Math.Max(1e-6, duration - attack), 2.0);
            Samples[s0 + i] += (float)(amplitude * env * y0);
        }
    }

    /// <summary>Brass-like tone: harmonics whose brightness swells with the note.</summary>
    public void Brass(double start, double frequency, double amplitude, double length)
    {
        var s0 = (int)(start * SampleRate);
        var n = Math.Min((int)((length + 0.15) * SampleRate), Samples.Length - s0);
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var env = t < 0.04 ? t / 0.04 : t < length ? 1.0 - 0.25 * (t - 0.04) / Math.Max(length, 0.05) : Math.Max(0.0, 0.75 * (1.0 - (t - length) / 0.15));
            var bright = 0.35 + 0.65 * Math.Min(1.0, t / 0.06);
            var vibrato = 1.0 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1.0, t / 0.3);
            var v = 0.0;
            for (var h = 1; h <= 8; h++)
            {
                var f = frequency * h * vibrato;
                if (f > SampleRate / 2.2)
                    break;
                v += Math.Pow(bright, h - 1) / h * Math.Sin(2 * Math.PI * f * t);
            }
            Samples[s0 + i] += (float)(amplitude * env * v);
        }
    }

    /// <summary>A soft sine with a slow vibrato and a gentle swell, for the sad notes.</summary>
    public void Soft(double start, double frequency, double amplitude, double length, double glideTo = 0)
    {
        var s0 = (int)(start * SampleRate);
        var n = Math.Min((int)((length + 0.2) * SampleRate), Samples.Length - s0);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = glideTo > 0 ? frequency * Math.Pow(glideTo / frequency, Math.Min(1.0, t / length)) : frequency;
            f *= 1.0 + 0.006 * Math.Sin(2 * Math.PI * 5 * t);
            phase += 2 * Math.PI * f / SampleRate;
            var env = t < 0.03 ? t / 0.03 : t < length ? 1.0 : Math.Max(0.0, 1.0 - (t - length) / 0.2);
            Samples[s0 + i] += (float)(amplitude * env * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase) + 0.1 * Math.Sin(3 * phase)));
        }
    }

    /// <summary>A small room: four damped combs and two all-passes mixed under the dry sound.</summary>
    public void Reverb(double mix, double roomSeconds = 0.9)
    {
        var dry = (float[])Samples.Clone();
        var wet = new float[Samples.Length];
        int[] combs = [1557, 1617, 1491, 1422];
        foreach (var delay in combs)
        {
            var feedback = Math.Pow(0.001, delay / (roomSeconds * SampleRate));
            var line = new float[delay];
            var filtered = 0f;
            for (var i = 0; i < Samples.Length; i++)
            {
                var idx = i % delay;
                var outSample = line[idx];
                filtered = outSample * 0.7f + filtered * 0.3f;
                line[idx] = dry[i] + (float)(filtered * feedback);
                wet[i] += outSample * 0.25f;
            }
        }
        foreach (var delay in new[] { 225, 556 })
        {
            var line = new float[delay];
            for (var i = 0; i < wet.Length; i++)
            {
                var idx = i % delay;
                var buffered = line[idx];
                var input = wet[i];
                line[idx] = input + buffered * 0.5f;
                wet[i] = buffered - input * 0.5f;
            }
        }
        for (var i = 0; i < Samples.Length; i++)
            Samples[i] = (float)(dry[i] + mix * wet[i]);
    }

    /// <summary>Folds everything past <paramref name="loopSamples"/> back onto the start, so the loop joins without a seam.</summary>
    public float[] FoldLoop(int loopSamples)
    {
        var loop = new float[loopSamples];
        for (var i = 0; i < Samples.Length; i++)
            loop[i % loopSamples] += Samples[i];
        return loop;
    }

    /// <summary>Drops the silent end of a one-shot sound (below 1/2000 of its peak), keeping 10 ms after the last sound.</summary>
    public static float[] TrimTail(float[] samples)
    {
        var max = 0f;
        foreach (var v in samples)
            max = Math.Max(max, Math.Abs(v));
        var last = samples.Length - 1;
        while (last > 0 && Math.Abs(samples[last]) < max / 2000f)
            last--;
        var keep = Math.Min(samples.Length, last + 1 + SampleRate / 100);
        return samples.AsSpan(0, keep).ToArray();
    }

    /// <summary>Scales to a peak of <paramref name="peak"/> of full scale and converts to 16-bit.</summary>
    public static short[] ToPcm(float[] samples, double peak = 0.89)
    {
        var max = 0f;
        foreach (var s in samples)
            max = Math.Max(max, Math.Abs(s));
        var gain = max > 0f ? peak * short.MaxValue / max : 0.0;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * gain), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
