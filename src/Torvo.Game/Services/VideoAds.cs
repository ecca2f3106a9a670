using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Wrapper of the rewarded-video service: starts it, asks whether an ad is ready, and plays the rewarded or the plain
/// placement, reporting to <see cref="OnAdWatched"/> whether the ad ran to its end.
/// </summary>
public class VideoAds : MonoBehaviour
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string PlainPlacement = "video";

    /// <summary>Scene settings: the service's test mode and its game identifier.</summary>
    public bool TEST_MODE;
    public string ID = "0000000";

    /// <summary>Told once per shown ad: true only when it ran to its end.</summary>
    public Action<bool>? OnAdWatched;

    /// <summary>Whether the service was started.</summary>
    public bool init;

    /// <summary>Makes the service; tests and other hosts swap it.</summary>
    public static Func<IAdsVideoService> serviceFactory { get; set; } = () => new AdsHouseVideoService();

    IAdsVideoService? _service;

    public IAdsVideoService service
    {
        get
        {
            if (_service is null)
            {
                _service = serviceFactory();
                _service.SetDebugMode(false);
            }
            return _service;
        }
    }

    public override void Start() => TryStart();

    bool canStart => service.isSupported && (!service.requiresNetwork || Application.internetReachability != NetworkReachability.NotReachable);

    void TryStart()
    {
        if (init || !canStart) return;
        service.Initialize(ID, TEST_MODE);
        init = true;
    }

    /// <summary>Whether an ad can play now; an unstarted service is started here and answers on a later ask.</summary>
    public bool IsReady()
    {
        if (init) return service.IsReady(RewardedPlacement);
        TryStart();
        return false;
    }

    /// <summary>The rewarded placement when <paramref name="reward"/>, else the plain one; <paramref name="zone"/> is not used.</summary>
    public void Show(bool reward, string zone = "")
    {
        service.Show(reward ? RewardedPlacement : PlainPlacement, watched => OnAdWatched?.Invoke(watched));
    }
}
