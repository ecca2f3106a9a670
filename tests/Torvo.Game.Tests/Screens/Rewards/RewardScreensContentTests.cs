/*
 * Checks that the texts used by the reward and sponsor screens are present in the text table. The
 * keys are collected from the screens as built, then each is looked up in texts.tsv.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content;
using Torvo.Game.Content.Scenes;

namespace Torvo.Game.Tests.Screens.Rewards;

[Collection("Engine")]
public sealed class RewardScreensContentTests : IDisposable
{
    readonly RewardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Every_text_of_the_reward_screens_and_the_sponsor_screen_exists_in_all_ten_languages()
    {
        var built = new List<GameObject>
        {
            RewardScreensBuilder.BuildDailyRewards(_w.Root.transform, _w.Manager),
            RewardScreensBuilder.BuildMoneyShop(_w.Root.transform, _w.Manager).gameObject,
            RewardScreensBuilder.BuildGoldToMoneyPopup(_w.Root.transform).gameObject,
            RewardScreensBuilder.BuildSponsorScreen(_w.Root.transform).gameObject,
        };
        // The search includes inactive objects. The day label's key is added by name, so it is
        // checked even if no UILocalize carries it.
        var keys = built.SelectMany(g => g.GetComponentsInChildren<UILocalize>(true)).Select(l => l.key).Where(k => k.Length > 0)
            .Append("daily_reward_day").Distinct().ToList();
        // Keeps the test from passing when the search finds few or no keys.
        Assert.True(keys.Count >= 15, string.Join(", ", keys));

        // The header row is skipped. A lookup keeps repeated keys, so Assert.Single below catches
        // both a missing and a duplicate row.
        var rows = GameContent.ReadText("texts.tsv").Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0)
            .Skip(1).Select(l => l.Split('\t')).ToLookup(c => c[0]);
        foreach (var key in keys)
        {
            var row = Assert.Single(rows[key]);
            // One key column plus ten languages.
            Assert.Equal(11, row.Length);
            Assert.All(row, c => Assert.False(string.IsNullOrWhiteSpace(c), $"{key} has an empty text"));
        }
        Assert.All(rows["daily_reward_day"].Single().Skip(1), t => Assert.Contains("{0}", t, StringComparison.Ordinal));
    }
}
