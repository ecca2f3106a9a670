using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Desktop stand-in for the game service. Unlocked achievements are kept in achievements.json in the data folder
/// ({"unlocked":["BarnBuyCount",…],"dates":{"BarnBuyCount":"2026-06-12T10:00:00"}}; a file without dates still reads,
/// its achievements have no date); the file is replaced atomically so a crash leaves the old or the new list.
/// Like the phone service, it records nothing until the player has connected.
/// </summary>
public sealed class DesktopGameService : IGameService
{
    public const string FileName = "achievements.json";

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string? _folder;
    List<string>? _unlocked;
    readonly Dictionary<string, DateTime> _dates = new();

    /// <param name="folder">Where achievements.json goes; the application's data folder when not given.</param>
    public DesktopGameService(string? folder = null) { _folder = folder; }

    /// <summary>Raised when the achievements screen is asked for; the screens show <see cref="unlocked"/>.</summary>
    public static event Action<IReadOnlyList<string>>? AchievementsScreenRequested;

    public bool isConnected { get; private set; }

    public event Action? Connected;
    public event Action? Disconnected;

    public string FilePath => Path.Combine(_folder ?? Application.persistentDataPath, FileName);

    public IReadOnlyList<string> unlocked => _unlocked ??= Read();

    /// <summary>When an achievement was unlocked, or null when it is locked or its date was never recorded.</summary>
    public DateTime? UnlockedAt(string achievementId)
    {
        _ = unlocked;
        return _dates.TryGetValue(achievementId, out var at) ? at : null;
    }

    public void Connect()
    {
        if (isConnected) return;
        isConnected = true;
        Connected?.Invoke();
    }

    public void RequestConnectionState()
    {
        if (isConnected) Connected?.Invoke();
        else Disconnected?.Invoke();
    }

    public void UnlockAchievement(string achievementId)
    {
        if (!isConnected)
        {
            Log.Debug($"game service: not connected, '{achievementId}' not unlocked");
            return;
        }
        var list = _unlocked ??= Read();
        if (list.Contains(achievementId)) return;
        list.Add(achievementId);
        _dates[achievementId] = Core.GameLogic.Now;
        Write(list);
    }

    public void ShowAchievements()
    {
        Log.Info($"Achievements: {unlocked.Count} unlocked ({string.Join(", ", unlocked)})");
        AchievementsScreenRequested?.Invoke(unlocked);
    }

    public void ResetAllAchievements()
    {
        _unlocked = new List<string>();
        _dates.Clear();
        Write(_unlocked);
    }

    List<string> Read()
    {
        string path = FilePath;
        if (!File.Exists(path)) return new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = new List<string>();
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(nameof(unlocked), out var items)
                && items.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in items.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.String && !list.Contains(item.GetString()!)) list.Add(item.GetString()!);
                ReadDates(doc.RootElement, list);
                return list;
            }
            throw new JsonException("no \"unlocked\" array");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it with an empty list.
            string aside = path + ".bad-" + DateTime.Now.ToString("yyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning($"game service: {path} is unreadable ({e.Message}); kept as {aside}, starting with no achievements");
            try { File.Move(path, aside, overwrite: true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"game service: could not move {path} aside: {moveError.Message}");
            }
            return new List<string>();
        }
    }

    // A date that does not parse is dropped alone: the achievement stays unlocked.
    void ReadDates(JsonElement root, List<string> list)
    {
        _dates.Clear();
        if (!root.TryGetProperty(DatesEntry, out var dates) || dates.ValueKind != JsonValueKind.Object) return;
        foreach (var entry in dates.EnumerateObject())
        {
            if (!list.Contains(entry.Name)) continue;
            if (entry.Value.ValueKind == JsonValueKind.String
                && DateTime.TryParse(entry.Value.GetString(), System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var at))
                _dates[entry.Name] = at;
            else Log.Warning($"game service: the date of '{entry.Name}' in {FilePath} is unreadable; shown without a date");
        }
    }

    const string DatesEntry = "dates";

    void Write(List<string> list)
    {
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                [nameof(unlocked)] = list,
                [DatesEntry] = _dates.Where(d => list.Contains(d.Key)).ToDictionary(d => d.Key, d => d.Value.ToString("s", System.Globalization.CultureInfo.InvariantCulture)),
            }, Indented));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"game service: achievements not written to {path}: {e.Message}");
        }
    }
}
