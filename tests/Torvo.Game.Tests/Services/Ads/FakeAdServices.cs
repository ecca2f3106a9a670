using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

/// <summary>A video service the test drives: it is ready when told, and each shown ad waits for <see cref="Finish"/>.</summary>
public sealed class FakeVideoService : IAdsVideoService
{
    public bool isSupported { get; set; } = true;
    public bool requiresNetwork { get; set; }
    public bool isInitialized { get; private set; }
    public bool ready { get; set; } = true;
    public int initializeCalls { get; private set; }
    public readonly List<string> shown = new();
    readonly Queue<Action<bool>> _playing = new();

    public void SetDebugMode(bool on) { }

    public void Initialize(string gameId, bool testMode)
    {
        initializeCalls++;
        isInitialized = true;
    }

    public bool IsReady(string placementId) => isInitialized && ready;

    public void Show(string placementId, Action<bool> onResult)
    {
        shown.Add(placementId);
        _playing.Enqueue(onResult);
    }

    public int playing => _playing.Count;

    /// <summary>Ends the oldest playing ad, watched to its end or not.</summary>
    public void Finish(bool watched) => _playing.Dequeue()(watched);
}

/// <summary>An interstitial service that answers a load only when the test says so.</summary>
public sealed class FakeInterstitialService : IAdsInterstitialService
{
    public bool requiresNetwork { get; set; }
    public int loads { get; private set; }
    public int shows { get; private set; }

    public event Action? Loaded;
    public event Action<int>? LoadFailed;
    public event Action? Closed;

    public void SetAdUnitIds(string iosAdUnitId, string androidAdUnitId) { }
    public void Initialize() { }
    public void Load() => loads++;
    public void Show() => shows++;

    public void AnswerLoaded() => Loaded?.Invoke();
    public void AnswerFailed(int code) => LoadFailed?.Invoke(code);
    public void Close() => Closed?.Invoke();
}

/// <summary>Installs fake ad services for one test and puts the real ones and the settings back afterwards.</summary>
public sealed class FakeAds : IDisposable
{
    readonly Func<IAdsVideoService> _video = VideoAds.serviceFactory;
    readonly Func<IAdsInterstitialService> _interstitial = InterstitialAds.serviceFactory;
    readonly AdsSettings _settings = AdsSettings.current;

    public FakeVideoService Video { get; } = new();
    public FakeInterstitialService Interstitial { get; } = new();

    public FakeAds(bool house = false)
    {
        AdsSettings.current = new AdsSettings();
        if (house) return;
        VideoAds.serviceFactory = () => Video;
        InterstitialAds.serviceFactory = () => Interstitial;
    }

    public void Dispose()
    {
        VideoAds.serviceFactory = _video;
        InterstitialAds.serviceFactory = _interstitial;
        AdsSettings.current = _settings;
    }
}
