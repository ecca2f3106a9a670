using System.Diagnostics;
using System.Globalization;

namespace Torvo.Desktop.Host;

/// <summary>
/// Frame-time figures for --stats: update (the frame minus drawing) and render, in milliseconds. Samples go into
/// fixed histograms, so a run of any length costs the same few kilobytes.
/// </summary>
internal sealed class FrameStats
{
    readonly TimeHistogram _update = new(), _render = new();
    readonly int _gen0AtStart = GC.CollectionCount(0);

    public long frames => _update.count;

    double _elapsedMs, _longestLate;

    /// <summary>The longest frame (update plus render) once the first second of frames has passed: the hitch a player feels.</summary>
    public double longestLateMs => _longestLate;

    // The longest frames after the first second, longest first: (frame number, ms); kept in place, no allocation.
    const int WorstKept = 10;
    readonly (long frame, double ms)[] _worst = new (long, double)[WorstKept];
    int _worstCount;

    public void Add(double updateMs, double renderMs)
    {
        _update.Add(updateMs);
        _render.Add(renderMs);
        double frame = updateMs + renderMs;
        if (_elapsedMs >= 1000.0)
        {
            if (frame > _longestLate) _longestLate = frame;
            KeepIfWorst(_update.count, frame);
        }
        _elapsedMs += frame;
    }

    void KeepIfWorst(long number, double ms)
    {
        if (_worstCount == WorstKept && ms <= _worst[WorstKept - 1].ms) return;
        int at = Math.Min(_worstCount, WorstKept - 1);
        while (at > 0 && _worst[at - 1].ms < ms)
        {
            _worst[at] = _worst[at - 1];
            at--;
        }
        _worst[at] = (number, ms);
        if (_worstCount < WorstKept) _worstCount++;
    }

    /// <summary>Where the hitches are: the longest frames after the first second, as "ms@frame", longest first.</summary>
    public string WorstFrames() =>
        string.Join(' ', _worst.Take(_worstCount).Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.ms:F1}@{w.frame}")));

    public double UpdatePercentile(double p) => _update.Percentile(p);
    public double RenderPercentile(double p) => _render.Percentile(p);

    /// <summary>Nearest-rank percentile of a list of samples (0 for no samples).</summary>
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
        return string.Format(c, "frames={0} update_ms_p50={1:F3} update_ms_p99={2:F3} render_ms_p50={3:F3} render_ms_p99={4:F3} gc_gen0={5} rss_mb={6:F1} frame_ms_max_after_1s={7:F3}",
            frames, _update.Percentile(50), _update.Percentile(99), _render.Percentile(50), _render.Percentile(99),
            GC.CollectionCount(0) - _gen0AtStart, rss / (1024.0 * 1024.0), _longestLate);
    }

    public static long Ticks() => Stopwatch.GetTimestamp();
    public static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}

/// <summary>
/// Durations in logarithmic buckets 1 % wide from 1 µs to 100 s; a percentile is read back within 1 % of the
/// nearest-rank sample (exact at the smallest and the largest sample).
/// </summary>
internal sealed class TimeHistogram
{
    const double Floor = 0.001, Growth = 1.01;
    static readonly double LogGrowth = Math.Log(Growth);
    static readonly int Buckets = (int)Math.Ceiling(Math.Log(100_000 / Floor) / LogGrowth) + 2;

    readonly long[] _counts = new long[Buckets];
    double _min = double.PositiveInfinity, _max;

    public long count { get; private set; }

    public void Add(double ms)
    {
        if (!(ms > 0)) ms = 0; // also NaN
        _counts[Index(ms)]++;
        count++;
        if (ms < _min) _min = ms;
        if (ms > _max) _max = ms;
    }

    static int Index(double ms) => ms < Floor ? 0 : Math.Min(Buckets - 1, 1 + (int)(Math.Log(ms / Floor) / LogGrowth));

    public double Percentile(double p)
    {
        if (count == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p / 100.0 * count), 1, count);
        long seen = 0;
        for (int i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen < rank) continue;
            // The bucket's geometric middle, kept within what was actually seen.
            double mid = i == 0 ? 0 : Floor * Math.Pow(Growth, i - 0.5);
            return Math.Clamp(mid, _min, _max);
        }
        return _max;
    }
}
