using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Screens;

/// <summary>
/// The credits' hidden reward: tapping the credits so that the two counters hold <see cref="count1"/> and
/// <see cref="count2"/> pays <see cref="gold"/>. A setting rather than code, so a build can change or switch it off
/// (credits.json in the data folder).
/// </summary>
public sealed class CreditsSettings
{
    public const string FileName = "credits.json";

    public bool enabled { get; set; } = true;
    public int count1 { get; set; } = 2;
    public int count2 { get; set; } = 4;
    public int gold { get; set; } = 9000;

    public static CreditsSettings current { get; set; } = new();

    /// <summary>The settings of a file; the defaults when it is missing (silently) or unreadable (with a warning).</summary>
    public static CreditsSettings Load(string path) => SettingsFile.Load<CreditsSettings>(path, "credits");
}

/// <summary>Reads a settings object from a small JSON file, falling back to its defaults.</summary>
public static class SettingsFile
{
    const long MaxBytes = 64 * 1024;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    public static T Load<T>(string path, string what) where T : class, new()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new T();
            if (info.Length > MaxBytes)
            {
                Log.Warning($"{what}: {path} is larger than {MaxBytes} bytes; using the default settings");
                return new T();
            }
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? new T();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Warning($"{what}: {path} could not be read ({e.Message}); using the default settings");
            return new T();
        }
    }
}
