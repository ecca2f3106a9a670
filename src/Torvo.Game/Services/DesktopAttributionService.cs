using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Desktop stand-in: a desktop install has no store campaign to attribute, so the service only records that it was
/// started and answers no conversion data.
/// </summary>
public sealed class DesktopAttributionService : IAttributionService
{
    public bool isStarted { get; private set; }
    public string devKey { get; private set; } = "";
    public string appId { get; private set; } = "";

    public void Init(string devKey, string appId)
    {
        this.devKey = devKey;
        this.appId = appId;
    }

    public void StartTracking()
    {
        isStarted = true;
        Log.Debug("attribution: started (desktop, nothing is attributed)");
    }

    public void GetConversionData(string callbackObjectName) =>
        Log.Debug($"attribution: no conversion data on desktop for '{callbackObjectName}'");
}
