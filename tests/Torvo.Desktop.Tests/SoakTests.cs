using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Torvo.Desktop.Tests;

/// <summary>A test that runs for minutes; skipped unless TORVO_SOAK=1 (see the README).</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TORVO_SOAK") != "1") Skip = "a soak; run with TORVO_SOAK=1";
    }
}

/// <summary>One million headless frames of the real executable with a car in the garage and saves all along.</summary>
[Trait("Category", "Soak")]
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("torvo-soak").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static long RssKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    [SoakFact]
    public void A_million_frames_keep_the_resident_memory_flat()
    {
        var samples = new List<long>();
        var r = FaultRunTests.Run(new[] { "--headless", "--frames", "1000000", "--stats", "--dev-garage", "3", "--dev-churn", "--seed", "7", "--data-dir", _dir }, p =>
        {
            while (!p.HasExited)
            {
                try { samples.Add(RssKb(p.Id)); }
                catch (IOException) { break; }
                Thread.Sleep(1000);
            }
        }, timeoutSeconds: 1800);

        Assert.Equal(0, r.exit);
        Assert.Contains("frames=1000000", r.stdout);
        Assert.True(samples.Count >= 20, $"only {samples.Count} samples");
        // After the first fifth (start-up, the car and the caches) the figure may wander, not climb.
        var settled = samples.Skip(samples.Count / 5).Where(s => s > 0).ToList();
        long early = settled.Take(settled.Count / 4).Max();
        long late = settled.Skip(settled.Count * 3 / 4).Max();
        output.WriteLine($"{samples.Count} samples, settled rss {early / 1024} MB early, {late / 1024} MB late; {r.stdout.Trim()}");
        Assert.True(late - early < 32 * 1024, $"resident memory grew from {early / 1024} MB to {late / 1024} MB");
    }
}
