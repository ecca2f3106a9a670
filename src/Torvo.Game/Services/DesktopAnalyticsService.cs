using System.Text;
using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Desktop stand-in for the analytics service: every event becomes one JSON line in analytics.jsonl in the data folder,
/// {"time":"…","event":"CAR_BUY","params":{"CAR_BUY_COUNT":"1",…}}. A write failure is logged and the event dropped,
/// as a phone would drop it without a network.
/// </summary>
public sealed class DesktopAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    readonly string? _folder;

    /// <param name="folder">Where analytics.jsonl goes; the application's data folder when not given.</param>
    public DesktopAnalyticsService(string? folder = null) { _folder = folder; }

    public bool isStarted { get; private set; }

    public string FilePath => Path.Combine(_folder ?? Application.persistentDataPath, FileName);

    public void SetLogLevelNone() { }

    public void Start(string iosApiKey, string androidApiKey) => isStarted = true;

    public void LogEvent(string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        string line = FormatLine(DateTime.Now, eventName, parameters);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"analytics: event {eventName} not written to {FilePath}: {e.Message}");
        }
    }

    internal static string FormatLine(DateTime time, string eventName, IReadOnlyDictionary<string, string> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WriteStartObject("params");
            foreach (var (key, value) in parameters) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
