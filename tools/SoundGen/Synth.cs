namespace Bombard.Tools.SoundGen;

/// <summary>Small building blocks for synthesised one-shots: a sample buffer, tones, noise, envelopes, filters.</summary>
public sealed class Synth(float seconds, int rate = Synth.Rate)
{
    public const int Rate = 22050;

    public float[] Samples { get; } = new float[(int)(seconds * rate)];
    public int SampleRate { get; } = rate;

    /// <summary>A sine whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/>, with an exponential decay.</summary>
    public Synth Tone(float start, float length, float from, float to, float gain, float decay, float attack = 0.002f)
    {
        double phase = 0;
        int s0 = (int)(start * SampleRate);
        int n = Math.Min((int)(length * SampleRate), Samples.Length - s0);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0;
            double f = from * Math.Pow(to / from, u);
            phase += 2 * Math.PI * f / SampleRate;
            float env = Envelope(t, length, attack, decay);
            Samples[s0 + i] += gain * env * (float)Math.Sin(phase);
        }
        return this;
    }

    /// <summary>A bell-like tone: a fundamental with a few inharmonic partials that die faster.</summary>
    public Synth Bell(float start, float length, float freq, float gain, float decay)
    {
        Tone(start, length, freq, freq, gain, decay);
        Tone(start, length, freq * 2.01f, freq * 2.01f, gain * 0.35f, decay * 0.6f);
        Tone(start, length, freq * 3.98f, freq * 3.98f, gain * 0.12f, decay * 0.35f);
        return this;
    }

    /// <summary>Noise through a one-pole low-pass (cut-off in Hz), decaying.</summary>
    public Synth Noise(float start, float length, float cutoff, float gain, float decay, int seed, bool highPass = false)
    {
        var rng = new Random(seed);
        int s0 = (int)(start * SampleRate);
        int n = Math.Min((int)(length * SampleRate), Samples.Length - s0);
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float white = (float)(rng.NextDouble() * 2 - 1);
            low += a * (white - low);
            float v = highPass ? white - low : low;
            float t = i / (float)SampleRate;
            Samples[s0 + i] += gain * Envelope(t, length, 0.001f, decay) * v;
        }
        return this;
    }

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float rise = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float fall = MathF.Exp(-t / decay);
        // A short fade at the end so no voice stops with a click.
        float tail = Math.Clamp((length - t) / 0.01f, 0f, 1f);
        return rise * fall * tail;
    }

    /// <summary>Scales the whole clip so its peak sits at <paramref name="peakDb"/> dBFS, with a few milliseconds of fade at both ends.</summary>
    public float[] Finish(float peakDb = -1.5f)
    {
        int fade = SampleRate / 500;
        for (int i = 0; i < fade && i < Samples.Length; i++)
        {
            Samples[i] *= i / (float)fade;
            Samples[^(i + 1)] *= i / (float)fade;
        }
        float peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0)
        {
            float scale = MathF.Pow(10, peakDb / 20f) / peak;
            for (int i = 0; i < Samples.Length; i++) Samples[i] *= scale;
        }
        return Samples;
    }
}
