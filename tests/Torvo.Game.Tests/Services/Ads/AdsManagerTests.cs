/*
 * Checks how the ad manager pays rewards, picks a source for plain ads and stays a single
 * instance. ShowReward takes a callback that is held until the video service reports an end, and
 * the tests play that service by calling Finish on the fake. Rewarded and plain videos run on the
 * same fake, so several tests follow a reward that failed or was dropped with a plain ad watched
 * to its end, which must not pay the old callback.
 */
using Torvo.Engine;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

[Collection("Engine")]
public sealed class AdsManagerTests : IDisposable
{
    readonly AdsWorld _w = new();
    int _grants;

    public void Dispose() => _w.Dispose();

    AdsManager M => _w.Manager;

    void Grant() => _grants++;

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_grants_its_step_once()
    {
        Assert.True(M.IsRewardReady());
        Assert.True(M.ShowReward(Grant));
        Assert.Equal([VideoAds.RewardedPlacement], _w.Video.shown);
        Assert.Equal(ADS_TYPE.REWARD, M.type);
        // Showing alone pays nothing; the grant waits for the reported end.
        Assert.Equal(0, _grants);

        _w.Video.Finish(true);
        Assert.Equal(1, _grants);
        Assert.Equal(ADS_TYPE.INTERSTITIAL, M.type);
        // The callback is dropped once paid, which is what makes the repeated reports below
        // harmless.
        Assert.Null(M.OnAdWatchedCompleted);

        // A service that reports the same end twice, or our own ad coming back, must not pay again.
        M.onAdWatched(true);
        M.BackFromQelAd(reward: true, openURL: false);
        Assert.Equal(1, _grants);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_grants_nothing_even_when_a_plain_ad_is_watched_to_its_end_afterwards()
    {
        M.ShowReward(Grant);
        _w.Video.Finish(false);
        Assert.Equal(ADS_TYPE.INTERSTITIAL, M.type);

        // No interstitial load has been answered, so the plain ad falls through to the video
        // service and its end is reported there too.
        M.ShowInterstisial(true);
        Assert.Equal(VideoAds.PlainPlacement, _w.Video.shown[^1]);
        _w.Video.Finish(true);
        Assert.Equal(0, _grants);
    }

    [Fact]
    public void A_reward_whose_ad_could_not_start_is_not_paid_by_a_later_plain_ad()
    {
        _w.Video.ready = false;
        // A refused request must not leave Grant behind, or the plain ad below would pay it.
        Assert.False(M.ShowReward(Grant));
        Assert.Empty(_w.Video.shown);

        _w.Video.ready = true;
        M.ShowInterstisial(true);
        _w.Video.Finish(true);
        Assert.Equal(0, _grants);
    }

    [Fact]
    public void Of_two_rewards_asked_for_before_any_ad_ends_only_the_second_is_granted()
    {
        int first = 0, second = 0;
        M.ShowReward(() => first++);
        // One callback is held at a time, so this request replaces the first; the two finishes
        // below pay once in total.
        M.ShowReward(() => second++);
        _w.Video.Finish(true);
        _w.Video.Finish(true);
        Assert.Equal((0, 1), (first, second));
    }

    [Theory]
    [InlineData("GUE", true, true)]
    [InlineData("GE", true, false)]
    [InlineData("", true, false)]
    [InlineData("GUE", false, false)]
    public void A_reward_needs_a_U_in_the_order_and_a_ready_video(string order, bool videoReady, bool shows)
    {
        // Having a ready video is not enough: "GE" has no U, so the reward is refused although the
        // video could play.
        M.AdOrder = order;
        _w.Video.ready = videoReady;
        Assert.Equal(shows, M.IsRewardReady());
        Assert.Equal(shows, M.ShowReward(Grant));
        Assert.Equal(shows ? 1 : 0, _w.Video.shown.Count);
    }

    [Theory]
    [InlineData("GUE", true, true, "interstitial")]
    [InlineData("GUE", false, true, "video")]
    [InlineData("UG", true, true, "video")]
    [InlineData("GUE", false, false, "none")]
    public void A_plain_ad_comes_from_the_first_ready_source_and_is_counted_and_reported(string order, bool interstitialLoaded, bool videoReady, string source)
    {
        // The letters are tried from left to right, G for the interstitial and U for the video:
        // "GUE" with no interstitial loaded goes on to the video, while "UG" takes the video even
        // when both are ready.
        M.AdOrder = order;
        _w.Video.ready = videoReady;
        if (interstitialLoaded) _w.Interstitial.AnswerLoaded();

        // Passing false shows nothing and leaves the count alone, even with a source ready.
        M.ShowInterstisial(false);
        Assert.Equal((0, 0, 0), (_w.Interstitial.shows, _w.Video.shown.Count, M.interstitialCount));

        M.ShowInterstisial(true);
        Assert.Equal(source == "interstitial" ? 1 : 0, _w.Interstitial.shows);
        Assert.Equal(source == "video" ? [VideoAds.PlainPlacement] : Array.Empty<string>(), _w.Video.shown);
        var events = _w.WatchEvents();
        if (source == "none")
        {
            Assert.Equal(0, M.interstitialCount);
            Assert.Empty(events);
            return;
        }
        Assert.Equal(1, M.interstitialCount);
        var tag = source == "interstitial" ? AdsSettings.current.interstitialPlaceTag : AdsSettings.current.videoPlaceTag;
        // A video used as a plain ad is still reported as INTERSTITIAL; only the place tag tells
        // the sources apart. The count is the session's, written as text.
        Assert.Equal([("INTERSTITIAL", tag, "1")], events);
    }

    [Fact]
    public void The_service_is_made_once_kept_across_scenes_and_a_second_one_removes_itself()
    {
        Assert.Same(M, AdsManager.Instance);
        Assert.Same(M.GetComponent<VideoAds>(), M.videoAds);
        Assert.Same(InterstitialAds.Instance, M.interstitialAds);
        // Marks this instance, so the check at the end can tell the kept manager from a fresh one.
        M.rewardCount = 3;

        SceneManager.RegisterScene("Other", () => new GameObject("Stray ads").AddComponent<AdsManager>());
        SceneManager.LoadScene("Other");
        _w.World.RunFrames(2);

        Assert.True(M);
        Assert.Same(M, AdsManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
        Assert.Equal(3, AdsManager.Instance.rewardCount);
    }
}
