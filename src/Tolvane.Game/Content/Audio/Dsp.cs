namespace Tolvane.Game.Content.Audio;

/// <summary>
/// The small set of signal-processing pieces the game's sounds are made from. Everything is
/// mono float at <see cref="SampleRate"/> and seeded, so the same build always makes the same sound.
/// </summary>
internal static class Dsp
{
    public const int SampleRate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at a time offset, scaled.</summary>
    public static void Mix(float[] target, float[] source, double atSeconds, float gain = 1f)
    {
        int offset = Samples(atSeconds);
        int n = Math.Min(source.Length, target.Length - offset);
        for (int i = Math.Max(0, -offset); i < n; i++)
            target[offset + i] += source[i] * gain;
    }

    /// <summary>Like <see cref="Mix"/>, but what runs past the end wraps to the start, for seamless loops.</summary>
    public static void MixWrapped(float[] target, float[] source, double atSeconds, float gain = 1f)
    {
        int offset = Samples(atSeconds);
        for (int i = 0; i < source.Length; i++)
            target[(offset + i) % target.Length] += source[i] * gain;
    }

    public static void Normalize(float[] samples, float peakDb = -1f)
    {
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0f) return;
        float gain = MathF.Pow(10f, peakDb / 20f) / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short linear fades at both ends so a one-shot never starts or stops with a click.</summary>
    public static float[] Declick(float[] samples, double fadeSeconds = 0.004)
    {
        int n = Math.Min(Samples(fadeSeconds), samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            samples[i] *= g;
            samples[^(i + 1)] *= g;
        }
        return samples;
    }

    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));

    public static float Triangle(double phase)
    {
        double shifted = phase + 0.25;
        return (float)(1 - 4 * Math.Abs(shifted - Math.Floor(shifted) - 0.5));
    }

    /// <summary>An exponential decay that falls by 60 dB over <paramref name="seconds"/>.</summary>
    public static float Decay(double t, double seconds) => (float)Math.Exp(-6.9 * t / seconds);

    /// <summary>Attack, then exponential decay.</summary>
    public static float Pluck(double t, double attack, double decay) =>
        t < attack ? (float)(t / attack) : Decay(t - attack, decay);

    /// <summary>Rises over <paramref name="rise"/>, holds, falls over <paramref name="fall"/> to the end.</summary>
    public static float Swell(double t, double length, double rise, double fall)
    {
        if (t < rise) return (float)(t / rise);
        if (t > length - fall) return (float)Math.Max(0, (length - t) / fall);
        return 1f;
    }

    /// <summary>White noise from a seeded generator.</summary>
    public static float[] Noise(double seconds, int seed)
    {
        var random = new Random(seed);
        var buffer = Buffer(seconds);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(random.NextDouble() * 2 - 1);
        return buffer;
    }

    /// <summary>A sine (or other wave) whose frequency follows <paramref name="frequency"/> over time.</summary>
    public static float[] Tone(double seconds, Func<double, double> frequency, Func<double, float>? wave = null)
    {
        wave ??= p => Sine(p);
        var buffer = Buffer(seconds);
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = i / (double)SampleRate;
            buffer[i] = wave(phase);
            phase += frequency(t) / SampleRate;
            phase -= Math.Floor(phase);
        }
        return buffer;
    }

    public static float[] Envelope(float[] samples, Func<double, float> gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain(i / (double)SampleRate);
        return samples;
    }

    /// <summary>Chamberlin state-variable band-pass; the centre may move over time.</summary>
    public static float[] BandPass(float[] input, Func<double, double> centre, double q)
    {
        var output = new float[input.Length];
        double low = 0, band = 0, damping = 1 / q;
        for (int i = 0; i < input.Length; i++)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre(i / (double)SampleRate), SampleRate / 6.0) / SampleRate);
            double high = input[i] - low - damping * band;
            band += f * high;
            low += f * band;
            output[i] = (float)band;
        }
        return output;
    }

    public static float[] LowPass(float[] input, double cutoff)
    {
        var output = new float[input.Length];
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / SampleRate), y = 0;
        for (int i = 0; i < input.Length; i++) output[i] = (float)(y += a * (input[i] - y));
        return output;
    }

    public static float[] HighPass(float[] input, double cutoff)
    {
        var low = LowPass(input, cutoff);
        for (int i = 0; i < input.Length; i++) low[i] = input[i] - low[i];
        return low;
    }

    /// <summary>A small Schroeder room: four combs in parallel, two all-passes in series, mixed wet.</summary>
    public static float[] Room(float[] input, float wet = 0.25f, float size = 1f, double tailSeconds = 0.6)
    {
        var output = new float[input.Length + Samples(tailSeconds)];
        Array.Copy(input, output, input.Length);
        var wetSignal = new float[output.Length];
        int[] combs = [1116, 1188, 1277, 1356];
        foreach (int baseDelay in combs)
        {
            int delay = (int)(baseDelay * size * SampleRate / 44100.0);
            var line = new float[delay];
            float filtered = 0;
            for (int i = 0, p = 0; i < output.Length; i++, p = (p + 1) % delay)
            {
                float delayed = line[p];
                filtered = delayed * 0.8f + filtered * 0.2f;
                line[p] = (i < input.Length ? input[i] : 0f) + filtered * 0.78f;
                wetSignal[i] += delayed * 0.25f;
            }
        }
        foreach (int baseDelay in new[] { 556, 441 })
        {
            int delay = (int)(baseDelay * SampleRate / 44100.0);
            var line = new float[delay];
            for (int i = 0, p = 0; i < output.Length; i++, p = (p + 1) % delay)
            {
                float delayed = line[p];
                float x = wetSignal[i];
                line[p] = x + delayed * 0.5f;
                wetSignal[i] = delayed - x * 0.5f;
            }
        }
        for (int i = 0; i < output.Length; i++) output[i] = output[i] * (1 - wet) + wetSignal[i] * wet;
        return output;
    }

    /// <summary>Folds a buffer's last <paramref name="seconds"/> onto its start, then cuts them off: a seamless loop.</summary>
    public static float[] FoldLoop(float[] samples, double seconds)
    {
        int n = Math.Min(Samples(seconds), samples.Length / 2);
        int length = samples.Length - n;
        var loop = new float[length];
        Array.Copy(samples, loop, length);
        for (int i = 0; i < n; i++) loop[i] += samples[length + i];
        return loop;
    }

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
