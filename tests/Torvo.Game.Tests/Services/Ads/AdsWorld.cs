/*
 * Sets up and tears down what the ad tests share: an engine world, the ad services and a started
 * manager, plus a reader for the analytics events written to the world's data folder.
 */
using System.Text.Json;
using Torvo.Engine.Testing;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

/// <summary>A fresh engine with fake ad services and the ad service made and started.</summary>
public sealed class AdsWorld : IDisposable
{
    public TestWorld World { get; } = TestWorld.Create();
    public FakeAds Ads { get; }
    public AdsManager Manager { get; }

    public AdsWorld(bool house = false)
    {
        // The fakes must be in place before AdsManager.Instance below makes the manager, because
        // the wrappers get their services from the factories.
        Ads = new FakeAds(house);
        AnalyticsLogic.serviceFactory = () => new DesktopAnalyticsService();
        Manager = AdsManager.Instance;
        World.RunFrames(1);
    }

    /// <summary>
    /// With house set to true these fakes exist but are not installed, so driving them has no
    /// effect on the manager.
    /// </summary>
    public FakeVideoService Video => Ads.Video;
    public FakeInterstitialService Interstitial => Ads.Interstitial;

    /// <summary>The "WATCH_ADS" events written so far, as (type, place, count).</summary>
    public List<(string type, string place, string count)> WatchEvents() => ReadWatchEvents(World.DataDir);

    public static List<(string type, string place, string count)> ReadWatchEvents(string dataDir)
    {
        var path = Path.Combine(dataDir, DesktopAnalyticsService.FileName);
        // No file means no event was written yet, which reads as an empty list.
        if (!File.Exists(path)) return new();
        var list = new List<(string, string, string)>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() != AnalyticsLogic.WatchAds) continue;
            var p = doc.RootElement.GetProperty("params");
            list.Add((p.GetProperty("WATCH_ADS_TYPE").GetString()!, p.GetProperty("WATCH_ADS_PLACE").GetString()!, p.GetProperty("WATCH_ADS_COUNT_SESSION").GetString()!));
        }
        return list;
    }

    public void Dispose()
    {
        // The world goes first, while the fake factories and settings are still installed.
        World.Dispose();
        Ads.Dispose();
    }
}
