/*
 * Measures rendered clips as plain sample arrays, with no audio device involved. Peak, Rms and
 * Difference supply the numbers, and AssertCleanClip applies the limits shared by effects and
 * music. The effect tests render through SoundBank.RenderEffect, while the music test waits for
 * the bank to finish and then copies the samples out of its clips.
 */
using Torvo.Engine;
using Torvo.Game.Content.Sounds;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Sound;

/// <summary>The synthesised clips, measured: loud enough, never clipped, silent at both ends, variants that differ.</summary>
[Collection("Engine")]
public sealed class SoundClipsTests
{
    static float Peak(float[] d) => d.Max(MathF.Abs);

    /// <summary>
    /// Root mean square, the measure of loudness used here. The sum is a double so that long tracks
    /// keep their precision, and an empty span gives 0 instead of a division by zero.
    /// </summary>
    static float Rms(ReadOnlySpan<float> d)
    {
        double sum = 0;
        foreach (var v in d) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, d.Length));
    }

    static float[] Samples(AudioClip clip)
    {
        // The buffer has room for the samples of every channel, not just one.
        var d = new float[clip.samples * clip.channels];
        clip.GetData(d, 0);
        return d;
    }

    static void AssertCleanClip(string name, float[] d, float minRms)
    {
        Assert.DoesNotContain(d, float.IsNaN);
        float peak = Peak(d);
        Assert.True(peak <= 0.9f, $"{name} peaks at {peak}: too close to clipping");
        Assert.True(Rms(d) >= minRms, $"{name} is too quiet: rms {Rms(d)}");
        Assert.Equal(0f, d[0]);
        Assert.Equal(0f, d[^1]);
        // The first and last quarter millisecond stay near zero: the clip fades in and out instead of jumping.
        Assert.True(Peak(d[..5]) < 0.05f && Peak(d[^5..]) < 0.05f, $"{name} starts or ends with a step");
    }

    /// <summary>
    /// Loudness of the sample-by-sample difference relative to the quieter clip, over their common
    /// length. Equal clips give 0; a clip against its own half-volume copy gives 1, for example 0.1
    /// / 0.1 when their rms values are 0.2 and 0.1. The small floor keeps two silent clips from
    /// dividing by zero.
    /// </summary>
    static float Difference(float[] a, float[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        var diff = new float[n];
        for (int i = 0; i < n; i++) diff[i] = a[i] - b[i];
        return Rms(diff) / Math.Max(1e-6f, Math.Min(Rms(a.AsSpan(0, n)), Rms(b.AsSpan(0, n))));
    }

    [Fact]
    public void Every_effect_is_audible_unclipped_and_silent_at_both_ends()
    {
        foreach (var name in SoundBank.EffectNames)
        {
            var d = SoundBank.RenderEffect(name);
            AssertCleanClip(name, d, 0.01f);
            // Sample count over sample rate gives seconds, so an effect lasts between 0.03 s and 4
            // s.
            Assert.InRange(d.Length / (float)Synth.Rate, 0.03f, 4f);
            // The same recipe always renders the same samples, so a cached clip never goes stale unnoticed.
            Assert.Equal(d, SoundBank.RenderEffect(name));
        }
    }

    [Theory]
    [InlineData(SoundTypeQel.Assembly, 4)]
    [InlineData(SoundTypeQel.Szpachla, 3)]
    [InlineData(SoundTypeQel.Lakier, 3)]
    [InlineData(SoundTypeQel.BrokenEngine, 3)]
    [InlineData(SoundTypeQel.FineEngine, 3)]
    public void The_variants_of_a_category_differ_from_each_other(SoundTypeQel category, int count)
    {
        var prefix = category switch
        {
            SoundTypeQel.Assembly => "assembly_",
            SoundTypeQel.Szpachla => "szpachla_",
            SoundTypeQel.Lakier => "lakier_",
            SoundTypeQel.BrokenEngine => "broken_engine_",
            _ => "fine_engine_",
        };
        var variants = SoundBank.EffectNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).Select(SoundBank.RenderEffect).ToList();
        Assert.Equal(count, variants.Count);
        for (int i = 0; i < variants.Count; i++)
            for (int j = i + 1; j < variants.Count; j++)
                Assert.True(Difference(variants[i], variants[j]) > 0.5f, $"{prefix}{i} and {prefix}{j} sound alike");
    }

    [Fact]
    public void A_broken_engine_beats_unevenly_and_a_fine_one_revs()
    {
        // Loudness in 20 ms windows: a misfiring idle swings far more from window to window than a smooth one.
        static float[] Envelope(float[] d)
        {
            // A fiftieth of the rate is 20 ms of samples; a remainder shorter than one window is
            // dropped.
            int w = Synth.Rate / 50;
            return Enumerable.Range(0, d.Length / w).Select(k => Rms(d.AsSpan(k * w, w))).ToArray();
        }
        static float Unevenness(float[] env)
        {
            // Ten windows, 0.2 s, are left out at each end so that the fades do not count as
            // unevenness. Dividing the standard deviation by the mean makes the result independent
            // of how loud the clip is.
            var mid = env[10..^10];
            float mean = mid.Average();
            return (float)Math.Sqrt(mid.Average(v => (v - mean) * (v - mean))) / mean;
        }
        for (int i = 0; i < 3; i++)
        {
            var broken = Envelope(SoundBank.RenderEffect($"broken_engine_{i}"));
            var fine = Envelope(SoundBank.RenderEffect($"fine_engine_{i}"));
            // The fine engine is cut to its first 40 windows, 0.8 s, and Unevenness trims that to
            // the stretch from 0.2 s to 0.6 s. A clip shorter than 40 windows would throw here.
            Assert.True(Unevenness(broken) > 1.3f * Unevenness(fine[..40]), $"broken engine {i} runs as evenly as a fine one");
        }
    }

    [Fact]
    public void The_music_has_three_tracks_of_one_to_two_minutes_that_keep_playing_to_their_end()
    {
        Assert.True(SoundBank.WaitForAll(TimeSpan.FromMinutes(2)), "the music was not composed in time");
        var tracks = SoundBank.Music();
        Assert.Equal(MusicComposer.Tunes.Length, tracks.Count);
        Assert.True(tracks.Count >= 3);
        var samples = tracks.Select(Samples).ToList();
        for (int t = 0; t < tracks.Count; t++)
        {
            var d = samples[t];
            Assert.InRange(tracks[t].length, 60f, 120f);
            AssertCleanClip(tracks[t].name, d, 0.03f);
            // No dead stretch: every 5 s between the opening and the close has sound in it.
            int w = 5 * Synth.Rate;
            // The first and last whole windows are skipped. A 62 s track has 12 windows, so k runs
            // from 1 to 10 and covers 5 s to 55 s.
            for (int k = 1; k < d.Length / w - 1; k++)
                Assert.True(Rms(d.AsSpan(k * w, w)) > 0.02f, $"{tracks[t].name} is silent around {k * 5} s");
        }
        for (int i = 0; i < samples.Count; i++)
            for (int j = i + 1; j < samples.Count; j++)
                Assert.True(Difference(samples[i], samples[j]) > 0.5f, $"tracks {i} and {j} are alike");
    }
}
