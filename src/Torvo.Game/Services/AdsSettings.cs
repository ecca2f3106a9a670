using System.Text.Json;
using Torvo.Engine;

namespace Torvo.Game.Services;

/// <summary>
/// Settings of the ad services. The desktop plays a house sponsor screen instead of network ads; it is offered only
/// while <see cref="enabled"/> holds. The place tags label the "WATCH_ADS" analytics events.
/// A host may read these from a JSON file (<see cref="Load"/>) and install them as <see cref="current"/>.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>Whether ads are offered at all; without them reward buttons stay greyed out.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Developer switch: the options window shows its two ad test buttons.</summary>
    public bool debug { get; set; }

    /// <summary>How long the sponsor screen runs before it counts as watched.</summary>
    public float sponsorSeconds { get; set; } = 5f;

    /// <summary>Link opened when a player taps through an ad of our own; empty opens nothing.</summary>
    public string linkUrl { get; set; } = "";

    public string interstitialPlaceTag { get; set; } = "interstitial_network";
    public string videoPlaceTag { get; set; } = "video_network";
    public string rewardButtonPlaceTag { get; set; } = "reward_button";
    public string showroomSalePlaceTag { get; set; } = "showroom_sale";
    public string dailyDoublePlaceTag { get; set; } = "daily_double";

    /// <summary>The settings in use; the house services read them on every ask, so a change applies at once.</summary>
    public static AdsSettings current { get; set; } = new();

    static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Settings from JSON text; the defaults, with a warning, when the text is not a settings object.</summary>
    public static AdsSettings FromJson(string json, string source = "ads settings")
    {
        try
        {
            var s = JsonSerializer.Deserialize<AdsSettings>(json, Options);
            if (s is null) throw new JsonException("empty document");
            if (!float.IsFinite(s.sponsorSeconds) || s.sponsorSeconds <= 0f)
            {
                Log.Warning($"ads: {source} has sponsorSeconds {s.sponsorSeconds}; using 5");
                s.sponsorSeconds = 5f;
            }
            s.linkUrl ??= "";
            s.interstitialPlaceTag ??= "";
            s.videoPlaceTag ??= "";
            s.rewardButtonPlaceTag ??= "";
            s.showroomSalePlaceTag ??= "";
            s.dailyDoublePlaceTag ??= "";
            return s;
        }
        catch (JsonException e)
        {
            Log.Warning($"ads: {source} is unreadable ({e.Message}); using the default settings");
            return new AdsSettings();
        }
    }

    /// <summary>Settings from a file; the defaults when it is missing (silently) or unreadable (with a warning).</summary>
    public static AdsSettings Load(string path)
    {
        if (!File.Exists(path)) return new AdsSettings();
        try
        {
            return FromJson(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"ads: {path} could not be read ({e.Message}); using the default settings");
            return new AdsSettings();
        }
    }
}
