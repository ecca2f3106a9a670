using Torvo.Game.Screens;

namespace Torvo.Game.Services;

/// <summary>
/// Desktop stand-in for the rewarded-video service: the "video" is the house sponsor screen. It needs no network and
/// is ready while ads are enabled in the settings and no sponsor screen is already up.
/// </summary>
public sealed class AdsHouseVideoService : IAdsVideoService
{
    public bool isSupported => true;
    public bool requiresNetwork => false;
    public bool isInitialized { get; private set; }
    public bool debugMode { get; private set; }
    public string gameId { get; private set; } = "";
    public bool testMode { get; private set; }

    public void SetDebugMode(bool on) => debugMode = on;

    public void Initialize(string gameId, bool testMode)
    {
        this.gameId = gameId;
        this.testMode = testMode;
        isInitialized = true;
    }

    public bool IsReady(string placementId) => isInitialized && AdsSettings.current.enabled && !UISponsorScreen.isShowing;

    public void Show(string placementId, Action<bool> onResult)
    {
        if (!IsReady(placementId))
        {
            onResult(false);
            return;
        }
        UISponsorScreen.Open(AdsSettings.current.sponsorSeconds, placementId == VideoAds.RewardedPlacement, onResult);
    }
}
