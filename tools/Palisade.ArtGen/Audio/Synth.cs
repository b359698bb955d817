namespace Palisade.ArtGen.Audio;

/// <summary>Small deterministic synthesiser: oscillators, noise, envelopes, a one-pole filter, mixing and the finishing rules (fades, peak level).</summary>
public sealed class Synth(int length, int sampleRate = Synth.Rate)
{
    public const int Rate = 22050;

    public float[] Data { get; } = new float[length];

    public int SampleRate { get; } = sampleRate;

    public static Synth Seconds(double seconds) => new((int)Math.Round(seconds * Rate));

    public static float Midi(double note) => (float)(440.0 * Math.Pow(2, (note - 69) / 12.0));

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
        Pulse25,
    }

    public static float Osc(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.PI * 2),
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            // Softened edges keep the squares from buzzing too harshly at this rate.
            Wave.Square => (float)Math.Tanh(Math.Sin(p * Math.PI * 2) * 4) * 0.9f,
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => p < 0.25 ? 0.8f : -0.27f,
        };
    }

    /// <summary>ADSR level at time t (s) for a note held for `hold` seconds.</summary>
    public static float Adsr(double t, double hold, double a, double d, double s, double r)
    {
        if (t < 0)
        {
            return 0;
        }
        double level;
        if (t < a)
        {
            level = t / a;
        }
        else if (t < a + d)
        {
            level = 1 - (1 - s) * (t - a) / d;
        }
        else
        {
            level = s;
        }
        if (t > hold)
        {
            var held = hold < a ? hold / a : hold < a + d ? 1 - (1 - s) * (hold - a) / d : s;
            level = held * Math.Max(0, 1 - (t - hold) / r);
        }
        return (float)level;
    }

    /// <summary>A tone whose frequency and level follow functions of time; `start` in seconds. Samples past the end wrap when `wrap` is set (for loops).</summary>
    public void Tone(double start, double duration, Wave wave, Func<double, double> freq, Func<double, double> amp, bool wrap = false, double vibratoHz = 0, double vibratoDepth = 0)
    {
        var s0 = (int)Math.Round(start * SampleRate);
        var n = (int)(duration * SampleRate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var f = freq(t);
            if (vibratoDepth > 0)
            {
                f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            }
            phase += f / SampleRate;
            Add(s0 + i, (float)(Osc(wave, phase) * amp(t)), wrap);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cutoff follows a function of time; highPass subtracts the low band instead.</summary>
    public void Noise(double start, double duration, Func<double, double> cutoff, Func<double, double> amp, int seed, bool highPass = false, bool wrap = false)
    {
        var s0 = (int)Math.Round(start * SampleRate);
        var n = (int)(duration * SampleRate);
        var rng = new Random(seed);
        double low = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var white = rng.NextDouble() * 2 - 1;
            var k = 1 - Math.Exp(-2 * Math.PI * Math.Min(cutoff(t), SampleRate * 0.45) / SampleRate);
            low += k * (white - low);
            var v = highPass ? white - low : low;
            Add(s0 + i, (float)(v * amp(t)), wrap);
        }
    }

    /// <summary>A plucked string (Karplus-Strong) for bow and crossbow twangs.</summary>
    public void Pluck(double start, double duration, double freq, double level, int seed, double damping = 0.996)
    {
        var s0 = (int)Math.Round(start * SampleRate);
        var period = Math.Max(2, (int)(SampleRate / freq));
        var rng = new Random(seed);
        var ring = new double[period];
        for (var i = 0; i < period; i++)
        {
            ring[i] = rng.NextDouble() * 2 - 1;
        }
        var n = (int)(duration * SampleRate);
        for (var i = 0; i < n; i++)
        {
            var j = i % period;
            var next = ring[(j + 1) % period];
            var v = ring[j];
            ring[j] = damping * 0.5 * (v + next);
            Add(s0 + i, (float)(v * level), false);
        }
    }

    private void Add(int index, float v, bool wrap)
    {
        if (wrap)
        {
            index %= Data.Length;
        }
        if ((uint)index < (uint)Data.Length)
        {
            Data[index] += v;
        }
    }

    /// <summary>Fades both ends (fadeMs 0 for loops), then scales so the highest sample sits at the target peak in dBFS.</summary>
    public float[] Finish(double peakDb = -3, double fadeMs = 8)
    {
        var fade = (int)(fadeMs / 1000 * SampleRate);
        for (var i = 0; i < fade && i < Data.Length / 2; i++)
        {
            var k = i / (float)fade;
            Data[i] *= k;
            Data[^(i + 1)] *= k;
        }
        var peak = Data.Max(Math.Abs);
        if (peak > 0)
        {
            var target = Math.Pow(10, peakDb / 20);
            var g = (float)(target / peak);
            for (var i = 0; i < Data.Length; i++)
            {
                Data[i] *= g;
            }
        }
        return Data;
    }

    public static Func<double, double> Exp(double from, double to, double duration) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / duration, 0, 1));

    public static Func<double, double> Decay(double level, double tau) => t => level * Math.Exp(-t / tau);

    public static Func<double, double> Hit(double level, double attack, double tau) =>
        t => t < attack ? level * t / attack : level * Math.Exp(-(t - attack) / tau);
}
