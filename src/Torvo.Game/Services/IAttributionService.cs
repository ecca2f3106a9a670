namespace Torvo.Game.Services;

/// <summary>The install-attribution service, started at launch; it receives no game events.</summary>
public interface IAttributionService
{
    void Init(string devKey, string appId);
    void StartTracking();

    /// <summary>Asks for the install's conversion data, answered to the named scene object.</summary>
    void GetConversionData(string callbackObjectName);
}
