/*
 * Feeds AdsSettings.FromJson good, out-of-range, broken and non-object JSON, and checks both the
 * resulting values and whether a warning was logged.
 */
using Torvo.Engine;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

[Collection("Engine")]
public sealed class AdsSettingsTests
{
    /// <summary>
    /// A negative sponsorSeconds becomes 5 with a warning; text that does not parse, null or an
    /// array gives the defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("""{ "enabled": false, "sponsorSeconds": 8, "dailyDoublePlaceTag": "dd" }""", false, 8f, "dd", false)]
    [InlineData("""{ "sponsorSeconds": -1 }""", true, 5f, "daily_double", true)]
    [InlineData("""{ "enabled": "maybe" """, true, 5f, "daily_double", true)]
    [InlineData("null", true, 5f, "daily_double", true)]
    [InlineData("[1, 2]", true, 5f, "daily_double", true)]
    public void Settings_read_from_json_fall_back_to_the_defaults_with_a_warning(string json, bool enabled, float seconds, string dailyTag, bool warned)
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Warning) warnings.Add(message); }
        // The sink is registered on the shared log, so the finally block must remove it even when
        // an assertion fails.
        Log.AddSink(Sink);
        try
        {
            var s = AdsSettings.FromJson(json);
            Assert.Equal((enabled, seconds, dailyTag), (s.enabled, s.sponsorSeconds, s.dailyDoublePlaceTag));
            Assert.Equal(warned, warnings.Count > 0);
        }
        finally { Log.RemoveSink(Sink); }
    }
}
