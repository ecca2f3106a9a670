namespace Torvo.Game.Content.Sounds;

/// <summary>
/// The few building blocks every clip is made of: a seeded noise source, simple filters and the finishing step that
/// takes the DC away, fades both ends to exactly zero and sets the peak below full scale. Pure and thread-safe:
/// each clip owns its generators, so clips render on worker threads and always come out the same.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;
    public const float TwoPi = MathF.PI * 2f;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static int Samples(float seconds) => (int)(seconds * Rate);

    /// <summary>Midi note number to frequency (A4 = 69 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Removes the DC offset, fades in and out with a raised cosine (so the first and last samples are 0), and scales
    /// to <paramref name="peak"/>. A silent buffer stays silent.
    /// </summary>
    public static float[] Finish(float[] data, float peak = 0.8f, float fadeIn = 0.004f, float fadeOut = 0.012f)
    {
        double mean = 0;
        foreach (var v in data) mean += v;
        mean /= Math.Max(1, data.Length);
        for (int i = 0; i < data.Length; i++) data[i] -= (float)mean;

        Fade(data, fadeIn, fadeOut);
        float max = 0f;
        foreach (var v in data) max = Math.Max(max, MathF.Abs(v));
        if (max > 1e-9f)
        {
            float k = peak / max;
            for (int i = 0; i < data.Length; i++) data[i] *= k;
        }
        return data;
    }

    /// <summary>Raised-cosine fades over the given seconds at both ends; the end samples become exactly 0.</summary>
    public static void Fade(float[] data, float fadeIn, float fadeOut)
    {
        int n = data.Length;
        int a = Math.Clamp(Samples(fadeIn), 1, n / 2 + 1), b = Math.Clamp(Samples(fadeOut), 1, n / 2 + 1);
        for (int i = 0; i < a && i < n; i++) data[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / a);
        for (int i = 0; i < b && i < n; i++) data[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / b);
        if (n > 0) { data[0] = 0f; data[n - 1] = 0f; }
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from sample <paramref name="at"/> on, scaled.</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>A quick rise and an exponential fall: the shape of a struck or plucked sound.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
}

/// <summary>White noise from a small xorshift generator with its own seed.</summary>
public sealed class Noise(int seed)
{
    uint _s = (uint)seed * 2654435761u + 0x9E3779B9u;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return (_s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in lo..hi.</summary>
    public float Range(float lo, float hi) => lo + (Next() * 0.5f + 0.5f) * (hi - lo);

    public int Int(int lo, int hiExclusive) => Math.Min(hiExclusive - 1, lo + (int)((Next() * 0.5f + 0.5f) * (hiExclusive - lo)));
}

/// <summary>One-pole low-pass; <see cref="High"/> gives the matching high-pass.</summary>
public struct OnePole
{
    float _a, _y;

    public OnePole(float cutoff) { _a = 0f; _y = 0f; SetCutoff(cutoff); }

    public void SetCutoff(float cutoff) => _a = 1f - MathF.Exp(-Synth.TwoPi * Math.Clamp(cutoff, 1f, Synth.Rate * 0.49f) / Synth.Rate);

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>A biquad band-pass (constant peak gain): resonances of metal, bodies and exhausts.</summary>
public struct BandPass
{
    float _b0, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public BandPass(float freq, float q) { this = default; Set(freq, q); }

    public void Set(float freq, float q)
    {
        float w = Synth.TwoPi * Math.Clamp(freq, 10f, Synth.Rate * 0.45f) / Synth.Rate;
        float alpha = MathF.Sin(w) / (2f * Math.Max(0.1f, q));
        float a0 = 1f + alpha;
        _b0 = alpha / a0;
        _b2 = -alpha / a0;
        _a1 = -2f * MathF.Cos(w) / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x;
        _y2 = _y1; _y1 = y;
        return y;
    }
}
