using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Wrapper of the interstitial service: keeps one interstitial loaded (loading, loaded, shown, closed, loading again)
/// and retries every <see cref="retrySeconds"/> while none is. One instance for the whole run.
/// </summary>
public class InterstitialAds : MonoBehaviour
{
    /// <summary>Scene settings: the interstitial ad-unit identifiers of the two phone platforms.</summary>
    public string iosAdUnitId = "";
    public string androidAdUnitId = "";

    /// <summary>Told true when a shown interstitial closes.</summary>
    public Action<bool>? OnAdWatched;

    public bool IsLoaded;

    public float retrySeconds = 10f;
    float _retryTimer;

    static InterstitialAds? _instance;

    public static InterstitialAds? Instance => _instance ? _instance : null;

    /// <summary>Makes the service; tests and other hosts swap it.</summary>
    public static Func<IAdsInterstitialService> serviceFactory { get; set; } = () => new AdsHouseInterstitialService();

    IAdsInterstitialService? _service;

    public IAdsInterstitialService? service => _service;

    public override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning("ads: a second InterstitialAds was removed");
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        if (_service is not null) Unsubscribe(true, true, true);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public override void Start()
    {
        if (!ReferenceEquals(_instance, this)) return;
        _service = serviceFactory();
        _service.SetAdUnitIds(iosAdUnitId, androidAdUnitId);
        Subscribe();
        _service.Initialize();
        _service.Load();
    }

    public override void Update()
    {
        _retryTimer += Time.unscaledDeltaTime;
        if (_retryTimer < retrySeconds) return;
        _retryTimer = 0f;
        if (!IsLoaded) GetNewInterstitial();
    }

    public void GetNewInterstitial()
    {
        if (_service is null) return;
        if (_service.requiresNetwork && Application.internetReachability == NetworkReachability.NotReachable) return;
        Subscribe();
        _service.Load();
    }

    public bool IsReady() => IsLoaded;

    public void Show()
    {
        if (IsLoaded) _service?.Show();
    }

    void OnLoaded()
    {
        IsLoaded = true;
        Unsubscribe(loaded: true, failed: true, closed: false);
    }

    void OnLoadFailed(int code)
    {
        Log.Debug($"ads: interstitial failed to load, error {code}");
        IsLoaded = false;
        Unsubscribe(true, true, true);
        // The retry timer asks again; asking at once would spin while the service keeps failing straight away.
        _retryTimer = 0f;
    }

    void OnClosed()
    {
        try { OnAdWatched?.Invoke(true); }
        finally
        {
            IsLoaded = false;
            Unsubscribe(loaded: false, failed: false, closed: true);
            GetNewInterstitial();
        }
    }

    void Subscribe()
    {
        // Each handler at most once, however often a load is asked for.
        Unsubscribe(true, true, true);
        _service!.Loaded += OnLoaded;
        _service.LoadFailed += OnLoadFailed;
        _service.Closed += OnClosed;
    }

    void Unsubscribe(bool loaded, bool failed, bool closed)
    {
        if (loaded) _service!.Loaded -= OnLoaded;
        if (failed) _service!.LoadFailed -= OnLoadFailed;
        if (closed) _service!.Closed -= OnClosed;
    }
}
