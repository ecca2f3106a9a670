/*
 * Turns a Tune into one array of mono samples, a bar at a time. Render walks Form, picks a chord
 * for each bar and hands it to the part methods (chords, bass, drums, melody), which work out
 * times and pitches and call the instruments. Instruments add into a shared dry buffer, and
 * several also feed a wet buffer that Reverb folds back into dry once the last bar is written. One
 * seeded Noise runs through motifs, timing, gains and drum noise, so the order of calls is part of
 * the result: one extra draw changes everything after it.
 */
namespace Torvo.Game.Content.Sounds;

/// <summary>
/// A small composer for calm workshop music: a chord loop per section voiced on an electric piano and a soft pad,
/// a bass line on the roots and fifths, brushed drums, and a melody built from a two-bar motif that is repeated,
/// moved onto the chords and closed with a cadence. Everything is in one major key per track and mixed low, so
/// it can run for an evening without tiring.
/// </summary>
public static class MusicComposer
{
    /// <summary>One track's choices.</summary>
    public sealed record Tune(string name, int seed, int key, float bpm, int[] partA, int[] partB, bool arpeggio, float swing);

    /// <summary>The shipped tracks, each between one and two minutes.</summary>
    public static readonly Tune[] Tunes =
    [
        new("music_morning_shift", 11, 53, 84f, [0, 5, 3, 4], [1, 4, 0, 3], arpeggio: false, swing: 0.08f),
        new("music_oil_and_coffee", 23, 50, 90f, [0, 4, 5, 3], [3, 0, 1, 4], arpeggio: true, swing: 0.12f),
        new("music_late_polish", 37, 55, 76f, [0, 3, 5, 4], [5, 3, 0, 4], arpeggio: true, swing: 0f),
    ];

    /// <summary>
    /// Semitones above the key note for the seven scale steps; Degree needs exactly seven entries.
    /// </summary>
    static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    // Intro, A, B, A, B, outro.
    static readonly (char part, int bars)[] Form = [('I', 2), ('A', 8), ('B', 8), ('A', 8), ('B', 8), ('O', 2)];

    /// <summary>
    /// 36 bars with this Form; at 84 bpm a bar lasts about 2.86 s, so that track runs about 105 s
    /// with its ring-out.
    /// </summary>
    public static int Bars => Form.Sum(f => f.bars);

    /// <summary>Seconds the tune lasts, with the last chord's ring-out.</summary>
    public static float Length(Tune tune) => Bars * BarSeconds(tune) + 2.5f;

    static float BarSeconds(Tune tune) => 4f * 60f / tune.bpm;

    /// <summary>The pitch of a scale degree (any integer, wrapping into octaves) above the key note.</summary>
    static int Degree(Tune tune, int degree)
    {
        // Floor, not integer division, so degrees below the key work: −1 gives octave −1 and step
        // 6, which is key − 12 + 11, one semitone under the key note. Degree 9 gives octave 1 and
        // step 2, key + 16.
        int octave = (int)Math.Floor(degree / 7.0);
        int step = degree - octave * 7;
        return tune.key + 12 * octave + Major[step];
    }

    public static float[] Render(Tune tune)
    {
        var dry = Synth.Buffer(Length(tune));
        // Same length as dry, because the instruments check their index against dry only and then
        // write to both.
        var wet = new float[dry.Length];
        var rnd = new Noise(tune.seed);
        float bar = BarSeconds(tune), beat = bar / 4f;

        int barIndex = 0;
        int[]? motif = null;
        foreach (var (part, bars) in Form)
        {
            // The intro borrows the first two chords of partA.
            var loop = part == 'B' ? tune.partB : tune.partA;
            // Each A or B section draws a new motif, so the second A does not repeat the tune of
            // the first.
            if (part is 'A' or 'B') motif = Motif(rnd);
            for (int b = 0; b < bars; b++, barIndex++)
            {
                // Computed from the bar number rather than summed up, so rounding errors do not
                // build up over the track.
                float t0 = barIndex * bar;
                int chord = part == 'O' ? 0 : loop[b % loop.Length];
                // The final bar holds one long chord with no bass, drums or melody.
                bool last = part == 'O' && b == bars - 1;
                Chords(dry, wet, tune, chord, t0, bar, beat, rnd, part == 'I' ? 0.7f : 1f, last);
                if (!last) Bass(dry, tune, chord, t0, beat, rnd, part);
                if (part is 'A' or 'B') Drums(dry, wet, tune, t0, beat, rnd, part == 'B');
                else if (part == 'I' && b == bars - 1) Hats(dry, t0, beat, rnd, tune.swing, 0.5f);
                // The melody rests in the first A, so the track opens gently, and sings in the rest.
                bool sings = part == 'B' || (part == 'A' && barIndex > 12);
                // The first A covers bars 2 to 9 and the second 18 to 25, so the limit of 12 tells
                // them apart; a change to Form must keep it between the two.
                if (sings && motif is not null) Melody(dry, wet, tune, motif, chord, b, t0, beat, rnd, tune.swing);
            }
        }
        Reverb(wet, dry, 0.35f);
        // Let the whole track settle in and out; the player's fade-in sits on top of this.
        Synth.Fade(dry, 0.5f, 2.0f);
        // Finish runs last because it removes the mean, which can lift the faded ends off zero
        // again; its own short fades bring them back before the peak is scaled to 0.8.
        return Synth.Finish(dry, 0.8f, 0.01f, 0.05f);
    }

    // Eight eighth-note slots per bar, two bars: a scale step per slot or −99 for a rest.
    static int[] Motif(Noise rnd)
    {
        // Every pattern must have 16 characters, one per slot, since the loop below reads all 16.
        string[] rhythms =
        [
            "x.x.x...x..x....", "x..x..x.x.......", "..x.x.x.x...x...", "x...x.xxx.......", "x.x...x.x.x.....",
        ];
        var pattern = rhythms[rnd.Int(0, rhythms.Length)];
        var notes = new int[16];
        int step = rnd.Int(2, 5);
        for (int i = 0; i < 16; i++)
        {
            if (pattern[i] != 'x') { notes[i] = -99; continue; }
            notes[i] = step;
            // Moves by −2 to 2 steps and stays within 0 to 7. Rests skip this draw, so the rhythm
            // also decides how many random numbers are used.
            step = Math.Clamp(step + rnd.Int(-2, 3), 0, 7);
        }
        return notes;
    }

    static void Chords(float[] dry, float[] wet, Tune tune, int chord, float t0, float bar, float beat, Noise rnd, float level, bool last)
    {
        // The chord is stacked in scale steps, so its quality follows from the key. With key 53
        // and chord 0 the notes are 57, 60, 64 and 65; 57 lies under the floor of 60 and becomes
        // 69.
        int root = Degree(tune, chord);
        // Root position seventh chord, the upper notes moved into the octave above middle C for a warm voicing.
        int[] notes = [Degree(tune, chord + 2), Degree(tune, chord + 4), Degree(tune, chord + 6), root + 12];
        for (int i = 0; i < notes.Length; i++)
            while (notes[i] < tune.key + 7) notes[i] += 12;
        // The last pad's release runs slightly past the 2.5 s that Length adds; the instrument
        // loop cuts it at the buffer end, under the closing fade.
        float pad = last ? bar + 2f : bar;
        foreach (var n in notes) Pad(dry, wet, n, t0, pad, 0.05f * level);
        if (last)
        {
            foreach (var n in notes) EPiano(dry, wet, n, t0, bar + 2f, 0.13f);
            return;
        }
        if (tune.arpeggio)
        {
            // Indexes into notes, which are not sorted by pitch after the octave moves, so the
            // line need not rise steadily.
            int[] order = [0, 1, 2, 3, 2, 1, 3, 1];
            for (int k = 0; k < 8; k++)
            {
                float at = t0 + k * beat / 2f + (k % 2 == 1 ? tune.swing * beat : 0f);
                EPiano(dry, wet, notes[order[k]], at, beat * 1.2f, level * rnd.Range(0.07f, 0.1f));
            }
        }
        else
        {
            foreach (var n in notes)
            {
                // Each note starts up to 12 ms late on its own, which spreads the chord a little.
                EPiano(dry, wet, n, t0 + rnd.Range(0f, 0.012f), beat * 1.8f, level * 0.085f);
                EPiano(dry, wet, n, t0 + 2.5f * beat + rnd.Range(0f, 0.012f), beat * 1.3f, level * 0.06f);
            }
        }
    }

    static void Bass(float[] dry, Tune tune, int chord, float t0, float beat, Noise rnd, char part)
    {
        // Lowered by octaves until it is at most key − 5. Chord 5 starts at key − 3 and drops to
        // key − 15, while chord 4 stays at key − 5.
        int root = Degree(tune, chord) - 12;
        while (root > tune.key - 5) root -= 12;
        // Seven semitones stay in the key for chords 0 to 5, the ones the tunes use; on degree 6
        // the note would fall outside the scale.
        int fifth = root + 7;
        if (part == 'I') { BassNote(dry, root, t0, beat * 3.6f, 0.22f); return; }
        BassNote(dry, root, t0, beat * 1.4f, 0.26f);
        BassNote(dry, rnd.Next() > 0f ? fifth : root + 12, t0 + 1.5f * beat, beat * 0.9f, 0.18f);
        BassNote(dry, root, t0 + 2.5f * beat, beat * 1.3f, 0.22f);
    }

    static void Drums(float[] dry, float[] wet, Tune tune, float t0, float beat, Noise rnd, bool busier)
    {
        Kick(dry, t0, 0.5f);
        Kick(dry, t0 + 2.5f * beat, 0.35f);
        // Next lies in −1..1, so this extra kick comes in about 35% of the busier bars; other bars
        // skip the draw.
        if (busier && rnd.Next() > 0.3f) Kick(dry, t0 + 2f * beat, 0.3f);
        Brush(dry, wet, t0 + beat, rnd, 0.14f);
        Brush(dry, wet, t0 + 3f * beat, rnd, 0.16f);
        Hats(dry, t0, beat, rnd, tune.swing, busier ? 1f : 0.75f);
    }

    static void Hats(float[] dry, float t0, float beat, Noise rnd, float swing, float level)
    {
        for (int k = 0; k < 8; k++)
        {
            // Odd eighths come late by swing × beat: 0.12 at 90 bpm is 80 ms. Chords and Melody
            // use the same formula, so a change here must be made there too.
            float at = t0 + k * beat / 2f + (k % 2 == 1 ? swing * beat : 0f);
            Hat(dry, at, rnd, level * (k % 2 == 0 ? 0.09f : 0.055f));
        }
    }

    static void Melody(float[] dry, float[] wet, Tune tune, int[] motif, int chord, int barInPart, float t0, float beat, Noise rnd, float swing)
    {
        int half = barInPart % 2;
        bool cadence = barInPart == 7;
        // Bars 2, 3, 6 and 7 move the motif by −1, 0 or 1 steps depending on the chord; the other
        // bars play it as drawn.
        int shift = barInPart / 2 % 2 == 1 ? chord % 3 - 1 : 0;
        for (int k = 0; k < 8; k++)
        {
            int s = motif[half * 8 + k];
            if (s == -99) continue;
            // The last bar of a section drops the motif's second half to make room for the held
            // chord root below.
            if (cadence && k >= 4) break;
            int degree = s + shift;
            // On the strong beats the melody lands on a tone of the chord below it.
            if (k % 4 == 0)
            {
                // Steps above the chord root, 0 to 6; the second modulo is needed because % keeps
                // the sign in C#. Steps 1, 3 and 5 move down to root, third or fifth: degree 4
                // over chord 3 gives 1 and becomes 3.
                int rel = ((degree - chord) % 7 + 7) % 7;
                if (rel is 1 or 3 or 5) degree -= 1;
            }
            float at = t0 + k * beat / 2f + (k % 2 == 1 ? swing * beat : 0f);
            Mallet(dry, wet, Degree(tune, degree + 14), at, beat * 0.9f, rnd.Range(0.1f, 0.13f));
        }
        if (cadence) Mallet(dry, wet, Degree(tune, chord + 14), t0 + 2f * beat, beat * 2f, 0.12f);
    }

    // ---- instruments ----

    static void EPiano(float[] dry, float[] wet, int note, float start, float dur, float gain)
    {
        float f = Synth.Midi(note);
        // The extra 0.25 s holds the release, which has fallen to about 4% by the cut. Pad,
        // BassNote and Mallet also extend their notes by their release time.
        int a = Synth.Samples(start), n = Synth.Samples(dur + 0.25f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Modulation depth falls from 1.5 to 0.2, so a note starts bright and mellows.
            float index = 0.2f + 1.3f * MathF.Exp(-t / 0.25f);
            float env = Synth.Strike(t, 0.004f, 1.1f) * Release(t, dur, 0.25f);
            float v = gain * env * MathF.Sin(Synth.TwoPi * f * t + index * MathF.Sin(Synth.TwoPi * f * t));
            dry[a + i] += v;
            wet[a + i] += 0.5f * v;
        }
    }

    static void Pad(float[] dry, float[] wet, int note, float start, float dur, float gain)
    {
        float f = Synth.Midi(note);
        int a = Synth.Samples(start), n = Synth.Samples(dur + 0.6f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Math.Min(1f, t / 0.45f) * Release(t, dur, 0.6f);
            // Two sines 0.3% either side of the pitch beat slowly against each other, about 2.6
            // times a second at 440 Hz.
            float v = MathF.Sin(Synth.TwoPi * f * 0.997f * t) + MathF.Sin(Synth.TwoPi * f * 1.003f * t)
                + 0.12f * MathF.Sin(Synth.TwoPi * f * 3f * t);
            v *= gain * env * 0.5f;
            dry[a + i] += v;
            wet[a + i] += 0.8f * v;
        }
    }

    static void BassNote(float[] dry, int note, float start, float dur, float gain)
    {
        float f = Synth.Midi(note);
        int a = Synth.Samples(start), n = Synth.Samples(dur + 0.06f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // After an 8 ms rise the level sinks from full to 60% and holds there until the
            // release.
            float env = Math.Min(1f, t / 0.008f) * (0.6f + 0.4f * MathF.Exp(-t / 0.18f)) * Release(t, dur, 0.06f);
            float ph = Synth.TwoPi * f * t;
            dry[a + i] += gain * env * (MathF.Sin(ph) + 0.25f * MathF.Sin(2f * ph) + 0.08f * MathF.Sin(3f * ph));
        }
    }

    static void Mallet(float[] dry, float[] wet, int note, float start, float dur, float gain)
    {
        float f = Synth.Midi(note);
        int a = Synth.Samples(start), n = Synth.Samples(dur + 0.4f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Strike(t, 0.003f, 0.45f) * Release(t, dur, 0.4f);
            // The partial at four times the pitch dies within a fraction of a second, leaving a
            // plain sine after the strike.
            float v = gain * env * (MathF.Sin(Synth.TwoPi * f * t) + 0.3f * MathF.Sin(Synth.TwoPi * f * 4f * t) * MathF.Exp(-t / 0.04f));
            dry[a + i] += v;
            wet[a + i] += 0.9f * v;
        }
    }

    static void Kick(float[] dry, float start, float gain)
    {
        int a = Synth.Samples(start), n = Synth.Samples(0.35f);
        float phase = 0f;
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // The pitch drops from 118 towards 48 Hz, so the phase is summed sample by sample;
            // multiplying the current frequency by t would bend the sweep.
            phase += Synth.TwoPi * (48f + 70f * MathF.Exp(-t / 0.03f)) / Synth.Rate;
            dry[a + i] += gain * MathF.Sin(phase) * Synth.Strike(t, 0.003f, 0.11f);
        }
    }

    static void Brush(float[] dry, float[] wet, float start, Noise rnd, float gain)
    {
        var bp = new BandPass(2200f, 0.8f);
        var body = new BandPass(190f, 3f);
        int a = Synth.Samples(start), n = Synth.Samples(0.25f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Drawn once per sample so both filters shape the same noise.
            float x = rnd.Next();
            float v = gain * (0.6f * bp.Process(x) * Synth.Strike(t, 0.006f, 0.05f) + 0.7f * body.Process(x) * Synth.Strike(t, 0.002f, 0.04f));
            dry[a + i] += v;
            wet[a + i] += 0.6f * v;
        }
    }

    static void Hat(float[] dry, float start, Noise rnd, float gain)
    {
        // A new filter per hit, so no state carries over from the previous one.
        var hp = new OnePole(6000f);
        int a = Synth.Samples(start), n = Synth.Samples(0.06f);
        for (int i = 0; i < n && a + i < dry.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            dry[a + i] += gain * hp.High(rnd.Next()) * Synth.Strike(t, 0.001f, 0.018f);
        }
    }

    // Sustain until the note's end, then an exponential release.
    static float Release(float t, float dur, float release) => t <= dur ? 1f : MathF.Exp(-(t - dur) / (release * 0.3f));

    /// <summary>A small room: four damped comb filters in parallel, then two all-passes, added to the dry mix.</summary>
    static void Reverb(float[] send, float[] output, float mix)
    {
        // Delays in samples, about 25 to 31 ms at Synth.Rate; a different rate would change the
        // room.
        int[] combs = [1116 / 2, 1188 / 2, 1277 / 2, 1356 / 2];
        int[] passes = [556 / 2, 341 / 2];
        var sum = new float[send.Length];
        foreach (int delay in combs)
        {
            var line = new float[delay];
            int p = 0;
            float store = 0f;
            for (int i = 0; i < send.Length; i++)
            {
                float y = line[p];
                // Low-passes the feedback so highs fade faster; the 0.8 on the next line keeps the
                // loop dying away.
                store = y * 0.7f + store * 0.3f;
                line[p] = send[i] + store * 0.8f;
                p = (p + 1) % delay;
                sum[i] += y * 0.25f;
            }
        }
        foreach (int delay in passes)
        {
            var line = new float[delay];
            int p = 0;
            for (int i = 0; i < sum.Length; i++)
            {
                float b = line[p];
                float y = -sum[i] + b;
                // Must read sum[i] before it is overwritten below, as the filter works in place
                // and the second pass takes the first one's output.
                line[p] = sum[i] + b * 0.5f;
                p = (p + 1) % delay;
                sum[i] = y;
            }
        }
        for (int i = 0; i < output.Length; i++) output[i] += mix * sum[i];
    }
}
