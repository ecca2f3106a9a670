using Torvo.Game.Screens;

namespace Torvo.Game.Services;

/// <summary>
/// Desktop stand-in for the interstitial service: "loading" succeeds at once while ads are enabled in the settings,
/// and showing puts up the house sponsor screen; closing it, early or not, is the interstitial's close.
/// </summary>
public sealed class AdsHouseInterstitialService : IAdsInterstitialService
{
    /// <summary>The error code of a load while ads are switched off.</summary>
    public const int DisabledCode = 3;

    public bool requiresNetwork => false;
    public bool isInitialized { get; private set; }
    public string iosAdUnitId { get; private set; } = "";
    public string androidAdUnitId { get; private set; } = "";

    public event Action? Loaded;
    public event Action<int>? LoadFailed;
    public event Action? Closed;

    bool _loaded;

    public void SetAdUnitIds(string iosAdUnitId, string androidAdUnitId)
    {
        this.iosAdUnitId = iosAdUnitId;
        this.androidAdUnitId = androidAdUnitId;
    }

    public void Initialize() => isInitialized = true;

    public void Load()
    {
        _loaded = AdsSettings.current.enabled;
        if (_loaded) Loaded?.Invoke();
        else LoadFailed?.Invoke(DisabledCode);
    }

    public void Show()
    {
        if (!_loaded || UISponsorScreen.isShowing) return;
        _loaded = false;
        UISponsorScreen.Open(AdsSettings.current.sponsorSeconds, false, _ => Closed?.Invoke());
    }
}
