using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// The one service that shows ads and hands out the reward of a rewarded ad once it has been watched to its end.
/// Ads show only when a screen asks. Sources are tried in the order of <see cref="AdOrder"/>: "G" the interstitial
/// service, "U" the video service; other letters are skipped.
/// </summary>
public class AdsManager : MonoBehaviour
{
    public const string ResourceName = "AdsManager";

    /// <summary>The video-service wrapper; taken from this object when the scene sets none.</summary>
    public VideoAds? videoAds;

    /// <summary>The interstitial wrapper (scene setting; the run's single instance when none is set).</summary>
    public InterstitialAds? interstitialAds;

    /// <summary>The kind of ad now showing: REWARD while a rewarded ad is expected.</summary>
    public ADS_TYPE type = ADS_TYPE.INTERSTITIAL;

    /// <summary>The reward to grant when the rewarded ad ends watched.</summary>
    public Action? OnAdWatchedCompleted;

    public string AdOrder = "GUE";

    /// <summary>Interstitials shown and rewards granted since the service was made; sent with the analytics events.</summary>
    public int interstitialCount;
    public int rewardCount;

    static AdsManager? _instance;
    VideoAds? _wiredVideo;

    /// <summary>The live service, or null (asking this never makes one).</summary>
    public static AdsManager? existing => _instance ? _instance : null;

    /// <summary>The one ad service: found in the scene, else made from the resources, else made with its defaults.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (existing is { } live) return live;
            _instance = FindObjectOfType<AdsManager>(includeInactive: true);
            if (_instance) return _instance!;
            var prefab = Resources.IsRegistered(ResourceName) ? Resources.Load<Prefab>(ResourceName) : null;
            var go = Instantiate(prefab ?? DefaultPrefab(), null);
            _instance = go.GetComponent<AdsManager>() ?? go.AddComponent<AdsManager>();
            return _instance;
        }
    }

    /// <summary>The service with its two wrappers on one object.</summary>
    public static Prefab DefaultPrefab() => new(ResourceName, parent =>
    {
        var go = new GameObject(ResourceName, parent);
        var manager = go.AddComponent<AdsManager>();
        manager.videoAds = go.AddComponent<VideoAds>();
        manager.interstitialAds = go.AddComponent<InterstitialAds>();
        return go;
    });

    public static AdsSettings settings => AdsSettings.current;

    public override void Awake()
    {
        if (existing is { } other && !ReferenceEquals(other, this))
        {
            Log.Warning("ads: a second AdsManager was removed");
            Destroy(this);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    public override void Start() => Wire();

    public override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    void Wire()
    {
        if (!videoAds) videoAds = GetComponent<VideoAds>();
        if (!interstitialAds) interstitialAds = InterstitialAds.Instance;
        if (videoAds && !ReferenceEquals(_wiredVideo, videoAds))
        {
            videoAds!.OnAdWatched = onAdWatched;
            _wiredVideo = videoAds;
        }
    }

    bool videoReady
    {
        get
        {
            Wire();
            return videoAds && videoAds!.IsReady();
        }
    }

    /// <summary>
    /// Plays a rewarded video and keeps <paramref name="rewardAction"/> to run once it has been watched to its end.
    /// False when no source is ready: no ad shows and nothing is granted.
    /// </summary>
    public bool ShowReward(Action rewardAction)
    {
        type = ADS_TYPE.REWARD;
        OnAdWatchedCompleted = rewardAction;
        foreach (char source in AdOrder ?? "")
        {
            if (source != 'U' || !videoReady) continue;
            videoAds!.Show(true, "");
            return true;
        }
        return false;
    }

    /// <summary>Whether a rewarded video can play now; screens grey out their watch-an-ad buttons without one.</summary>
    public bool IsRewardReady() => (AdOrder ?? "").Contains('U') && videoReady;

    /// <summary>Raised when a plain ad was asked for and no source had one; the house advertisement may fill in.</summary>
    public event Action? noAdToShow;

    /// <summary>A plain ad from the first ready source; nothing unless <paramref name="forceShow"/>.</summary>
    public void ShowInterstisial(bool forceShow)
    {
        if (!forceShow) return;
        Wire();
        foreach (char source in AdOrder ?? "")
        {
            if (source == 'G' && interstitialAds && interstitialAds!.IsReady())
            {
                StartPlainAd(settings.interstitialPlaceTag);
                interstitialAds.Show();
                return;
            }
            if (source == 'U' && videoReady)
            {
                StartPlainAd(settings.videoPlaceTag);
                videoAds!.Show(false, "");
                return;
            }
        }
        noAdToShow?.Invoke();
    }

    void StartPlainAd(string placeTag)
    {
        // A plain ad is not the rewarded ad a pending reward waits for: its end must not grant that reward.
        type = ADS_TYPE.INTERSTITIAL;
        interstitialCount++;
        AnalyticsLogic.Instance.LogWatchAds(ADS_TYPE.INTERSTITIAL, placeTag, interstitialCount);
    }

    /// <summary>The end of a video: the pending reward runs once when a rewarded ad was watched to its end.</summary>
    public void onAdWatched(bool watched)
    {
        var grant = type == ADS_TYPE.REWARD && watched ? OnAdWatchedCompleted : null;
        if (grant is not null) OnAdWatchedCompleted = null;
        type = ADS_TYPE.INTERSTITIAL;
        if (grant is null) return;
        try { grant(); }
        catch (Exception e) { Log.Error($"ads: the reward of a watched ad failed: {e}"); }
    }

    /// <summary>The end of an ad of our own: a reward as for a watched video, and the link when tapped through.</summary>
    public void BackFromQelAd(bool reward, bool openURL)
    {
        if (reward) onAdWatched(true);
        if (openURL && !string.IsNullOrEmpty(settings.linkUrl)) Application.OpenURL(settings.linkUrl);
    }
}
