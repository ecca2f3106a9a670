namespace Torvo.Game.Services;

/// <summary>The rewarded-video ad service behind <see cref="VideoAds"/>; it can also play a plain video.</summary>
public interface IAdsVideoService
{
    /// <summary>Whether the service runs on this device at all.</summary>
    bool isSupported { get; }

    /// <summary>Whether starting it needs the network (a service of our own does not).</summary>
    bool requiresNetwork { get; }

    bool isInitialized { get; }

    void SetDebugMode(bool on);

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an ad of the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Plays an ad of the placement; <paramref name="onResult"/> is told once whether it ran to its end.</summary>
    void Show(string placementId, Action<bool> onResult);
}

/// <summary>The interstitial ad service behind <see cref="InterstitialAds"/>: load one, show it, hear it close.</summary>
public interface IAdsInterstitialService
{
    bool requiresNetwork { get; }

    event Action? Loaded;
    event Action<int>? LoadFailed;
    event Action? Closed;

    void SetAdUnitIds(string iosAdUnitId, string androidAdUnitId);

    void Initialize();

    /// <summary>Starts loading an interstitial; the answer comes as <see cref="Loaded"/> or <see cref="LoadFailed"/>.</summary>
    void Load();

    /// <summary>Shows the loaded interstitial; <see cref="Closed"/> follows when the player leaves it.</summary>
    void Show();
}
