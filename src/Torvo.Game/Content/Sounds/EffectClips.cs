namespace Torvo.Game.Content.Sounds;

/// <summary>
/// The workshop's sound effects, each a recipe with a seed: the same seed always gives the same samples, another
/// seed a variant of the same sound (other counts, spacings, pitches and textures).
/// </summary>
public static class EffectClips
{
    /// <summary>A ratchet: a run of sharp metal clicks, then the clunk of the part seating.</summary>
    public static float[] Ratchet(int seed)
    {
        var rnd = new Noise(seed);
        int clicks = rnd.Int(4, 9);
        float spacing = rnd.Range(0.045f, 0.075f);
        float ring = rnd.Range(2600f, 4200f);
        float clunkAt = 0.06f + clicks * spacing + rnd.Range(0.04f, 0.1f);
        var d = Synth.Buffer(clunkAt + 0.35f);
        for (int c = 0; c < clicks; c++)
        {
            float at = 0.03f + c * spacing * rnd.Range(0.85f, 1.15f);
            Click(d, Synth.Samples(at), rnd, ring * rnd.Range(0.95f, 1.05f), rnd.Range(0.55f, 0.9f));
        }
        Clunk(d, Synth.Samples(clunkAt), rnd, rnd.Range(85f, 140f));
        return Synth.Finish(d, 0.8f);
    }

    static void Click(float[] d, int at, Noise rnd, float ring, float gain)
    {
        var bp = new BandPass(ring, 9f);
        var body = new BandPass(ring * 0.43f, 5f);
        int n = Synth.Samples(0.03f);
        for (int i = 0; i < n && at + i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float exc = rnd.Next() * MathF.Exp(-t / 0.0015f);
            d[at + i] += gain * (2.4f * bp.Process(exc) + 1.2f * body.Process(exc) + 0.25f * exc);
        }
    }

    static void Clunk(float[] d, int at, Noise rnd, float freq)
    {
        var lp = new OnePole(900f);
        var metal = new BandPass(freq * 7.3f, 6f);
        int n = Synth.Samples(0.3f);
        float phase = 0f;
        for (int i = 0; i < n && at + i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = freq * (1f + 0.8f * MathF.Exp(-t / 0.012f));
            phase += Synth.TwoPi * f / Synth.Rate;
            float thump = MathF.Sin(phase) * Synth.Strike(t, 0.002f, 0.06f);
            float hit = lp.Low(rnd.Next()) * Synth.Strike(t, 0.001f, 0.03f);
            float ring = metal.Process(rnd.Next() * MathF.Exp(-t / 0.004f)) * MathF.Exp(-t / 0.09f);
            d[at + i] += 1.1f * thump + 1.4f * hit + 1.5f * ring;
        }
    }

    /// <summary>A putty knife drawn over a panel: two or three gritty strokes of filtered noise.</summary>
    public static float[] Scrape(int seed)
    {
        var rnd = new Noise(seed);
        int strokes = rnd.Int(2, 4);
        var spans = new List<(float start, float length)>();
        float t0 = 0.02f;
        for (int s = 0; s < strokes; s++)
        {
            float len = rnd.Range(0.22f, 0.38f);
            spans.Add((t0, len));
            t0 += len + rnd.Range(0.05f, 0.12f);
        }
        var d = Synth.Buffer(t0 + 0.08f);
        var band = new BandPass(rnd.Range(1500f, 2400f), 1.6f);
        var low = new BandPass(rnd.Range(380f, 560f), 2.5f);
        var grit = new OnePole(rnd.Range(30f, 60f));
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = 0f;
            foreach (var (start, length) in spans)
            {
                float u = (t - start) / length;
                if (u is > 0f and < 1f) env += MathF.Sin(MathF.PI * u) * (0.7f + 0.3f * u);
            }
            if (env <= 0f) { band.Process(0f); low.Process(0f); continue; }
            // Slow random swells: the knife catching on the rough putty.
            float rough = 0.55f + 2.2f * MathF.Abs(grit.Low(rnd.Next()));
            float x = rnd.Next();
            band.Set(1700f + 500f * env, 1.6f);
            d[i] = env * rough * (band.Process(x) + 0.6f * low.Process(x));
        }
        return Synth.Finish(d, 0.7f, 0.01f, 0.03f);
    }

    /// <summary>A spray can: a valve pop, then a bright hiss with a slight flutter as the nozzle moves.</summary>
    public static float[] Spray(int seed)
    {
        var rnd = new Noise(seed);
        float length = rnd.Range(1.1f, 1.6f);
        float flutter = rnd.Range(3f, 6f);
        float tone = rnd.Range(4200f, 6200f);
        var d = Synth.Buffer(length + 0.25f);
        var hp = new OnePole(2200f);
        var air = new BandPass(tone, 0.9f);
        var pop = new BandPass(rnd.Range(700f, 1000f), 3f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Math.Min(1f, t / 0.05f) * (t < length ? 1f : MathF.Exp(-(t - length) / 0.06f));
            env *= 0.85f + 0.15f * MathF.Sin(Synth.TwoPi * flutter * t + seed);
            float x = rnd.Next();
            float hiss = hp.High(x) * 0.6f + air.Process(x) * 1.4f;
            float click = pop.Process(x * MathF.Exp(-t / 0.008f)) * 3f;
            d[i] = env * hiss + click;
        }
        return Synth.Finish(d, 0.55f, 0.004f, 0.04f);
    }

    /// <summary>
    /// An idling engine as a train of firing pulses through exhaust resonances. A broken engine misfires: pulses go
    /// missing, come late and vary in strength, and a loose rattle rides on top. A fine engine runs evenly and revs once.
    /// </summary>
    public static float[] Engine(int seed, bool broken)
    {
        var rnd = new Noise(seed);
        float idleRpm = broken ? rnd.Range(620f, 760f) : rnd.Range(780f, 900f);
        int cylinders = rnd.Int(0, 2) == 0 ? 4 : 6;
        float length = broken ? rnd.Range(2.6f, 3.2f) : rnd.Range(2.8f, 3.4f);
        float revAt = rnd.Range(0.9f, 1.3f), revPeak = rnd.Range(2400f, 3200f);
        var d = Synth.Buffer(length);
        var exhaust = new BandPass(rnd.Range(70f, 95f), 2.2f);
        var pipe = new BandPass(rnd.Range(260f, 380f), 4f);
        var block = new BandPass(rnd.Range(900f, 1300f), 6f);
        var tone = new OnePole(broken ? 1800f : 1300f);
        var rattle = new BandPass(rnd.Range(2500f, 3400f), 8f);
        var shake = new OnePole(6f);
        var hiss = new OnePole(1400f); // the mechanical noise stays below the exhaust's bark, not a hiss over it

        float phase = 0f, pulse = 0f, pulseDecay = 0f;
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float rpm = idleRpm;
            if (!broken)
            {
                // The blip: up in 0.3 s, back down over a second.
                float u = t - revAt;
                if (u > 0f) rpm += (revPeak - idleRpm) * (u < 0.3f ? MathF.Sin(MathF.PI / 2f * u / 0.3f) : MathF.Exp(-(u - 0.3f) / 0.35f));
            }
            else rpm *= 1f + 0.08f * shake.Low(rnd.Next()) * 6f;
            float firing = rpm / 60f * cylinders / 2f;
            phase += firing / Synth.Rate;
            if (phase >= 1f)
            {
                phase -= 1f;
                float strength = 1f;
                if (broken)
                {
                    if (rnd.Next() > 0.62f) strength = 0f;             // a misfire: no pulse at all
                    else strength = rnd.Range(0.45f, 1.25f);
                    phase -= rnd.Range(0f, 0.35f);                      // and an uneven beat
                }
                else strength = rnd.Range(0.93f, 1.05f);
                pulse = strength;
                pulseDecay = 0f;
            }
            pulseDecay += 1f / Synth.Rate;
            float exc = pulse * MathF.Exp(-pulseDecay / 0.004f) * (0.7f + 0.3f * rnd.Next());
            float y = 2.6f * exhaust.Process(exc) + 1.1f * pipe.Process(exc) + 0.35f * block.Process(exc);
            y = tone.Low(y) * 1.6f + 0.05f * hiss.Low(rnd.Next()) * (0.3f + pulse);
            if (broken) y += 0.5f * rattle.Process(rnd.Next() * exc * 2f);
            // Firm but not clipped: a soft saturation gives the bark.
            d[i] = MathF.Tanh(2.2f * y);
        }
        Synth.Fade(d, 0.12f, 0.35f);
        return Synth.Finish(d, 0.85f, 0.01f, 0.05f);
    }

    /// <summary>A soft UI click: a tiny tuned tap.</summary>
    public static float[] UiClick(int seed)
    {
        var rnd = new Noise(seed);
        var d = Synth.Buffer(0.06f);
        var bp = new BandPass(1800f, 4f);
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float tap = MathF.Sin(Synth.TwoPi * 1250f * t) * Synth.Strike(t, 0.0008f, 0.006f);
            d[i] = tap + 0.8f * bp.Process(rnd.Next() * MathF.Exp(-t / 0.002f));
        }
        return Synth.Finish(d, 0.45f, 0.002f, 0.01f);
    }

    /// <summary>A bell of a note and its fifth; <paramref name="sparkle"/> adds a quick upper note (the gold chime).</summary>
    public static float[] Chime(float baseHz, bool sparkle)
    {
        float length = sparkle ? 0.55f : 0.4f;
        var d = Synth.Buffer(length);
        void Bell(float hz, float at, float gain)
        {
            for (int i = Synth.Samples(at); i < d.Length; i++)
            {
                float t = i / (float)Synth.Rate - at;
                float env = Synth.Strike(t, 0.002f, 0.12f);
                // Slightly inharmonic upper partials make it read as metal, not as an organ.
                d[i] += gain * env * (MathF.Sin(Synth.TwoPi * hz * t) + 0.35f * MathF.Sin(Synth.TwoPi * hz * 2.76f * t) * MathF.Exp(-t / 0.05f));
            }
        }
        Bell(baseHz, 0f, 0.6f);
        Bell(baseHz * 1.5f, 0.0f, 0.3f);
        if (sparkle) Bell(baseHz * 2f, 0.09f, 0.45f);
        return Synth.Finish(d, 0.6f, 0.002f, 0.05f);
    }

    /// <summary>
    /// The auction wheel: one tick for each step of the highlight, the gaps growing as the spin slows (steps of
    /// 0.2 s + 1 ms per step, counted in whole 1/60 s frames), and a brighter ding where it comes to rest.
    /// </summary>
    public static float[] SpinTicks(int steps)
    {
        var times = new List<float>();
        float t = 0f;
        for (int k = 0; k < steps; k++)
        {
            t += MathF.Ceiling((0.2f + 0.001f * k) * 60f - 1e-3f) / 60f;
            times.Add(t);
        }
        var d = Synth.Buffer(t + 0.5f);
        var rnd = new Noise(17);
        for (int k = 0; k < times.Count; k++)
        {
            int at = Synth.Samples(times[k] - 0.005f);
            float hz = 2100f - 25f * k;
            for (int i = 0; i < Synth.Samples(0.05f) && at + i < d.Length; i++)
            {
                float u = i / (float)Synth.Rate;
                d[at + i] += 0.5f * MathF.Sin(Synth.TwoPi * hz * u) * Synth.Strike(u, 0.0005f, 0.008f) + 0.15f * rnd.Next() * MathF.Exp(-u / 0.001f);
            }
        }
        Synth.Mix(d, Chime(1568f, true), Synth.Samples(t + 0.02f), 0.9f);
        return Synth.Finish(d, 0.55f, 0.002f, 0.05f);
    }
}
