namespace HushHouse.Engine.Audio;

/// <summary>
/// Small sound-making tools for the clip library: seeded noise, filters, partials, envelopes and finishing
/// touches. Everything is deterministic: the same call gives the same samples on every run.
/// Filters run "around the loop" when asked (twice over the buffer, keeping the state of the first pass),
/// so a looping sound made of filtered noise has no seam.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>A fast seeded random stream (xorshift).</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Uniform in [-1, 1).</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) * (2f / 16777216f) - 1f;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Next01() => (Next() + 1f) * 0.5f;
    }

    public static float[] WhiteNoise(int count, uint seed)
    {
        var n = new Noise(seed);
        var a = new float[count];
        for (var i = 0; i < a.Length; i++) a[i] = n.Next();
        return a;
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] x, float cutoffHz, bool circular = false)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        var y = 0f;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < x.Length; i++)
            {
                y += a * (x[i] - y);
                if (pass == 1) x[i] = y;
            }
        }
    }

    /// <summary>One-pole high-pass in place.</summary>
    public static void HighPass(float[] x, float cutoffHz, bool circular = false)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        var low = 0f;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < x.Length; i++)
            {
                low += a * (x[i] - low);
                if (pass == 1) x[i] -= low;
            }
        }
    }

    /// <summary>A two-pole band-pass (a resonance) applied to <paramref name="input"/>, added into <paramref name="output"/> times <paramref name="gain"/>.</summary>
    public static void Resonate(float[] input, float[] output, float centreHz, float q, float gain, bool circular = false)
    {
        var w = 2.0 * Math.PI * centreHz / Rate;
        var alpha = Math.Sin(w) / (2.0 * q);
        var a0 = 1.0 + alpha;
        var b0 = alpha / a0;
        var b2 = -alpha / a0;
        var a1 = -2.0 * Math.Cos(w) / a0;
        var a2 = (1.0 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < input.Length; i++)
            {
                double x0 = input[i];
                var y0 = b0 * x0 + b2 * x2 - a1 * y1 - a2 * y2;
                x2 = x1; x1 = x0;
                y2 = y1; y1 = y0;
                if (pass == 1) output[i] += (float)(y0 * gain);
            }
        }
    }

    /// <summary>Adds a decaying sine (with an optional downward pitch sweep) starting at <paramref name="start"/> seconds.</summary>
    public static void Partial(float[] x, float start, float hz, float amplitude, float decaySeconds, float sweep = 0f, float sweepSeconds = 0.02f)
    {
        var s0 = Math.Max(0, Samples(start));
        var end = Math.Min(x.Length, s0 + Samples(decaySeconds * 7f));
        var phase = 0.0;
        for (var i = s0; i < end; i++)
        {
            var t = (i - s0) / (float)Rate;
            var f = hz * (1f + sweep * MathF.Exp(-t / sweepSeconds));
            phase += 2.0 * Math.PI * f / Rate;
            x[i] += (float)Math.Sin(phase) * amplitude * MathF.Exp(-t / decaySeconds);
        }
    }

    /// <summary>Adds a burst of noise through a resonance, decaying from <paramref name="start"/> seconds.</summary>
    public static void Knock(float[] x, float start, float centreHz, float q, float amplitude, float decaySeconds, uint seed)
    {
        var s0 = Math.Max(0, Samples(start));
        var length = Math.Min(x.Length - s0, Samples(decaySeconds * 7f));
        if (length <= 0) return;
        var burst = WhiteNoise(length, seed);
        for (var i = 0; i < length; i++) burst[i] *= MathF.Exp(-i / (float)Rate / decaySeconds);
        var shaped = new float[length];
        Resonate(burst, shaped, centreHz, q, 1f);
        // Band-passed noise loses level; bring the burst back to its intended peak.
        var peak = Peak(shaped);
        if (peak < 1e-9f) return;
        for (var i = 0; i < length; i++) x[s0 + i] += shaped[i] / peak * amplitude;
    }

    /// <summary>
    /// Wood or a hinge creaking: stick-slip pulses at a rate that moves from <paramref name="rateFromHz"/> to
    /// <paramref name="rateToHz"/> (through <paramref name="rateMidHz"/>), ringing through a few resonances.
    /// </summary>
    public static void Creak(float[] x, float start, float seconds, float rateFromHz, float rateMidHz, float rateToHz,
        float amplitude, uint seed, params (float Hz, float Q, float Gain)[] body)
    {
        var s0 = Math.Max(0, Samples(start));
        var length = Math.Min(x.Length - s0, Samples(seconds));
        if (length <= 0) return;
        var noise = new Noise(seed);
        var pulses = new float[length];
        var next = 0.0;
        for (var i = 0; i < length; i++)
        {
            if (i < next) continue;
            var p = i / (float)length;
            var rate = p < 0.5f ? rateFromHz + (rateMidHz - rateFromHz) * (p * 2f) : rateMidHz + (rateToHz - rateMidHz) * (p * 2f - 1f);
            pulses[i] = 0.6f + 0.4f * noise.Next01();
            next = i + Rate / Math.Max(5f, rate) * (0.85 + 0.3 * noise.Next01());
        }
        var rung = new float[length];
        foreach (var (hz, q, gain) in body) Resonate(pulses, rung, hz, q, gain);
        var peak = Peak(rung);
        if (peak < 1e-9f) return;
        for (var i = 0; i < length; i++)
        {
            var p = i / (float)length;
            var envelope = MathF.Min(1f, p / 0.08f) * MathF.Min(1f, (1f - p) / 0.2f);
            x[s0 + i] += rung[i] / peak * amplitude * envelope;
        }
    }

    public static float Peak(float[] x)
    {
        var m = 0f;
        foreach (var v in x) m = MathF.Max(m, MathF.Abs(v));
        return m;
    }

    /// <summary>Soft clipping for grit without harsh edges.</summary>
    public static void Saturate(float[] x, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) / norm;
    }

    /// <summary>Scales to a peak level, and ramps the first and last few milliseconds to silence so the sound starts and stops without a click.</summary>
    public static float[] FinishOneShot(float[] x, float peak, float fadeInSeconds = 0.0015f, float fadeOutSeconds = 0.01f)
    {
        Normalize(x, peak);
        var fin = Math.Min(x.Length, Math.Max(1, Samples(fadeInSeconds)));
        for (var i = 0; i < fin; i++) x[i] *= i / (float)fin;
        var fout = Math.Min(x.Length, Math.Max(1, Samples(fadeOutSeconds)));
        for (var i = 0; i < fout; i++) x[x.Length - 1 - i] *= i / (float)fout;
        return x;
    }

    /// <summary>
    /// For a sound that repeats seamlessly (everything in it periodic over its length): scales it and turns
    /// the loop so it begins at a quiet zero crossing, which keeps its first and last samples near silence.
    /// </summary>
    public static float[] FinishLoop(float[] x, float peak)
    {
        Normalize(x, peak);
        var best = 0;
        var bestScore = float.MaxValue;
        for (var i = 0; i < x.Length; i++)
        {
            var prev = x[(i - 1 + x.Length) % x.Length];
            if (prev > 0f || x[i] < 0f) continue; // rising zero crossing between prev and i
            var score = MathF.Abs(prev) + MathF.Abs(x[i]);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        var turned = new float[x.Length];
        for (var i = 0; i < x.Length; i++) turned[i] = x[(best + i) % x.Length];
        return turned;
    }

    private static void Normalize(float[] x, float peak)
    {
        var p = Peak(x);
        if (p < 1e-9f) return;
        var s = peak / p;
        for (var i = 0; i < x.Length; i++) x[i] *= s;
    }
}
