/*
 * Checks the two kinds of ad button, one that rewards a watched video and one that shows a plain
 * ad. Button builds either kind in a RewardsWorld, a test clicks it through the pointer input, and
 * the fake video service records the placement and ends the ad on demand. The outcome is read from
 * money, the ad counters and the logged watch events.
 */
using System.Numerics;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Screens.Rewards;

[Collection("Engine")]
public sealed class RewardButtonTests : IDisposable
{
    readonly RewardsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A frame runs before the button is returned, so video readiness must be set beforehand to
    /// show in its state.
    /// </summary>
    UIRewardButton Button(bool isReward)
    {
        var b = RewardScreensBuilder.BuildRewardButton(_w.Root.transform, "Reward", new Vector2(300, 80), Vector2.Zero, isReward);
        _w.RunFrames(1);
        return b;
    }

    [Theory]
    [InlineData(true, 1000)]
    [InlineData(false, 0)]
    public void A_rewarded_video_pays_1000_money_only_when_watched_to_its_end(bool watched, int paid)
    {
        var b = Button(isReward: true);
        _w.Click(b.button!);
        Assert.Equal([VideoAds.RewardedPlacement], _w.Video.shown);
        _w.Video.Finish(watched);
        Assert.Equal(paid, _w.Logic.Money);
        Assert.Equal(watched ? 1 : 0, AdsManager.Instance.rewardCount);
        Assert.Equal(watched ? [("REWARD", "reward_button", "1")] : Array.Empty<(string, string, string)>(), _w.WatchEvents());
    }

    [Fact]
    public void A_rewarded_button_is_greyed_out_while_no_video_is_ready()
    {
        _w.Video.ready = false;
        var b = Button(isReward: true);
        Assert.False(b.button!.isEnabled);
        _w.Click(b.button);
        Assert.Empty(_w.Video.shown);
    }

    [Fact]
    public void A_plain_ad_button_shows_a_plain_ad_that_pays_nothing()
    {
        var b = Button(isReward: false);
        _w.Click(b.button!);
        Assert.Equal([VideoAds.PlainPlacement], _w.Video.shown);
        // Even an ad watched to its end pays nothing here; it only raises the interstitial count.
        _w.Video.Finish(true);
        Assert.Equal(0, _w.Logic.Money);
        Assert.Equal(1, AdsManager.Instance.interstitialCount);
    }
}
