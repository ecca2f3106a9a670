namespace Torvo.Game.Services;

/// <summary>The outside analytics service: named events with string parameters. Its answers are never read.</summary>
public interface IAnalyticsService
{
    /// <summary>Silences the service's own logging.</summary>
    void SetLogLevelNone();

    /// <summary>Starts the service; it picks the key of the running platform.</summary>
    void Start(string iosApiKey, string androidApiKey);

    void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters);
}
