/*
 * Collects two times per frame and, at the end of a run, sums them up in one line of key=value
 * pairs. GameHost takes timestamps with Ticks, turns them into milliseconds with Ms and passes
 * each frame to Add; Line then works out the percentiles.
 */
using System.Diagnostics;
using System.Globalization;

namespace Torvo.Desktop.Host;

/// <summary>Frame-time samples for --stats: update (the frame minus drawing) and render, in milliseconds.</summary>
internal sealed class FrameStats
{
    readonly List<double> _update = new(), _render = new();
    /// <summary>
    /// Lets Line report only the collections since this object was created.
    /// </summary>
    readonly int _gen0AtStart = GC.CollectionCount(0);

    public int frames => _update.Count;

    public void Add(double updateMs, double renderMs)
    {
        _update.Add(Math.Max(0, updateMs));
        _render.Add(Math.Max(0, renderMs));
    }

    /// <summary>Nearest-rank percentile (0 for no samples).</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.Order().ToArray();
        // With 10 samples, p = 50 gives rank 5, index 4, and p = 99 rounds 9.9 up to rank 10, the
        // largest. The clamp below keeps p = 0 at index 0.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Line()
    {
        var c = CultureInfo.InvariantCulture;
        long rss;
        using (var self = Process.GetCurrentProcess()) rss = self.WorkingSet64;
        return string.Format(c, "frames={0} update_ms_p50={1:F3} update_ms_p99={2:F3} render_ms_p50={3:F3} render_ms_p99={4:F3} gc_gen0={5} rss_mb={6:F1}",
            frames, Percentile(_update, 50), Percentile(_update, 99), Percentile(_render, 50), Percentile(_render, 99),
            GC.CollectionCount(0) - _gen0AtStart, rss / (1024.0 * 1024.0));
    }

    public static long Ticks() => Stopwatch.GetTimestamp();
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
