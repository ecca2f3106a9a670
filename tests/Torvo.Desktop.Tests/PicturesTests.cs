/*
 * Covers the picture and timing helpers of the desktop host: PngCheck, which tells a drawn frame
 * from an empty one, StbCodec, which converts between textures and png bytes, and FrameStats with
 * its percentiles. Fill produces raw RGBA input for the PngCheck cases, while the codec cases go
 * through Texture2D, whose row 0 is the bottom one.
 */
using Torvo.Desktop.Host;
using Torvo.Desktop.Imaging;
using Torvo.Engine;

namespace Torvo.Desktop.Tests;

public class PicturesTests
{
    /// <summary>
    /// Builds opaque RGBA bytes row by row from a colour function of x and y. With w = 64, the
    /// pixel x = 2, y = 1 starts at byte (64 + 2) * 4 = 264.
    /// </summary>
    static byte[] Fill(int w, int h, Func<int, int, (byte r, byte g, byte b)> f)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b) = f(x, y);
            int i = (y * w + x) * 4;
            px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
        }
        return px;
    }

    [Fact]
    public void PngCheckPassesAScenePictureAndFailsNearlyUniformOnes()
    {
        // The red block covers columns 21 to 39 and rows 21 to 63, 19 * 43 = 817 of 4096 pixels or
        // about a fifth, enough to count as a scene.
        var scene = Fill(64, 64, (x, y) => x > 20 && x < 40 && y > 20 ? ((byte)200, (byte)40, (byte)40) : ((byte)30, (byte)34, (byte)40));
        Assert.True(PngCheck.Analyse(scene, 64, 64).ok);

        var flat = Fill(64, 64, (_, _) => (30, 34, 40));
        Assert.False(PngCheck.Analyse(flat, 64, 64).ok);

        // A few stray pixels (a cursor, noise) do not make an empty frame pass.
        var speck = Fill(64, 64, (x, y) => x < 4 && y < 4 ? ((byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0));
        // The white corner is 16 of 4096 pixels, about 0.4 percent.
        var r = PngCheck.Analyse(speck, 64, 64);
        Assert.False(r.ok);
        Assert.Contains("nearly uniform", r.message);
    }

    [Fact]
    public void PngCheckOfAFileReadsItAndReportsMissingOrBrokenFiles()
    {
        var dir = Directory.CreateTempSubdirectory("torvo-png").FullName;
        try
        {
            var good = Path.Combine(dir, "good.png");
            // The red ramp runs from 0 to 31 * 8 = 248, so it fits a byte without wrapping and
            // gives 32 distinct colours.
            File.WriteAllBytes(good, StbCodec.EncodeRgba(Fill(32, 16, (x, _) => ((byte)(x * 8), 0, 0)), 32, 16));
            Assert.True(PngCheck.CheckFile(good).ok);
            Assert.False(PngCheck.CheckFile(Path.Combine(dir, "missing.png")).ok);
            var junk = Path.Combine(dir, "junk.png");
            // This file exists but is only seven bytes long, so the failure must come from
            // decoding it and not from a missing path.
            File.WriteAllBytes(junk, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
            Assert.False(PngCheck.CheckFile(junk).ok);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void CodecKeepsTheBottomRowFirstThroughPng()
    {
        // Two different colours in opposite corners reveal a flip along either axis; the width
        // differs from the height, so a swap of the two would show as well.
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.red);    // bottom left
        tex.SetPixel(2, 1, Color.blue);   // top right
        var back = StbCodec.Decode(StbCodec.EncodePng(tex))!;
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)back.GetPixel(2, 1));

        // The file itself stores the top row first: its first pixel is the top-left one (transparent here).
        var file = StbImageSharp.ImageResult.FromMemory(StbCodec.EncodePng(tex), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(0, file.Data[3]);
        Assert.Equal(255, file.Data[(1 * 3 + 0) * 4]); // second row, first pixel = bottom left = red
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    public void DecodingGarbageGivesNullWithoutThrowing(byte[] data)
    {
        Log.ToConsole = false;
        Assert.Null(StbCodec.Decode(data));
    }

    /// <summary>
    /// Nearest rank takes the sample at position ceil(p / 100 * n) in sorted order: for four
    /// samples, p = 50 gives position 2 and p = 99 gives ceil(3.96) = 4. The unsorted case shows
    /// that callers need not sort, and no samples give 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 50, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 50, 2)]
    [InlineData(new double[] { 4, 1, 3, 2 }, 99, 4)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 90, 9)]
    [InlineData(new double[0], 99, 0)]
    public void PercentilesAreNearestRank(double[] samples, double p, double expected)
    {
        Assert.Equal(expected, FrameStats.Percentile(samples, p));
    }
}

public sealed class FrameStatsTests
{
    [Fact]
    public void Percentiles_of_a_long_run_stay_close_to_the_exact_figures_in_fixed_memory()
    {
        // The fixed seed keeps the samples the same from run to run on one runtime.
        var random = new Random(5);
        var stats = new FrameStats();
        var update = new List<double>();
        var render = new List<double>();
        for (int i = 0; i < 20_000; i++)
        {
            // Adds a 40 spike at every 997th sample, 21 of 20,000. That is about 0.1 percent, so
            // the spikes decide the 100th percentile but not the 99th.
            double u = 0.5 + random.NextDouble() * 3 + (i % 997 == 0 ? 40 : 0);
            double r = random.NextDouble() * random.NextDouble() * 12;
            // The product of two random numbers crowds towards zero, which tests the one percent
            // tolerance on very small values too.
            stats.Add(u, r);
            update.Add(u);
            render.Add(r);
        }
        foreach (double p in new[] { 50.0, 90, 99, 100 })
        {
            // The static Percentile over the full list is the exact figure; the running one may be
            // off by one percent either way.
            Assert.InRange(stats.UpdatePercentile(p), FrameStats.Percentile(update, p) * 0.99, FrameStats.Percentile(update, p) * 1.01);
            Assert.InRange(stats.RenderPercentile(p), FrameStats.Percentile(render, p) * 0.99, FrameStats.Percentile(render, p) * 1.01);
        }

        // Another million frames allocate nothing: the figures do not grow with the run.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The values cycle through 0 to 16, so a zero sample is covered. The counter is per
        // thread, so allocations by tests on other threads do not disturb it.
        for (int i = 0; i < 1_000_000; i++) stats.Add(i % 17, 0.25);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1_020_000, stats.frames);
        Assert.Equal(0, new FrameStats().UpdatePercentile(99));
    }
}
