/*
 * Drives the interstitial and video wrappers over fake services, so that a load, close or result
 * arrives just when a test asks for it. AdsWorld installs the fakes and starts the manager, whose
 * interstitial wrapper has already asked for its first load when a test body begins. The tests
 * then take turns answering as the service and asking the wrapper, and run frames where a timer or
 * a removal has to act.
 */
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

[Collection("Engine")]
public sealed class AdWrapperTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose()
    {
        // Reachability is set on the Application type and not on the world held here, so it is put
        // back by hand.
        Application.internetReachability = NetworkReachability.NotReachable;
        _w.Dispose();
    }

    InterstitialAds Interstitials => _w.Manager.interstitialAds!;

    [Fact]
    public void The_interstitial_cycles_loading_loaded_shown_closed_and_loading_again()
    {
        Assert.Equal(1, _w.Interstitial.loads);
        Assert.False(Interstitials.IsReady());
        Interstitials.Show();
        Assert.Equal(0, _w.Interstitial.shows);

        _w.Interstitial.AnswerLoaded();
        Assert.True(Interstitials.IsReady());
        int closedWatched = 0;
        // A close reported as not watched would add 100, so a sum of 1 proves both a single call
        // and a true result.
        Interstitials.OnAdWatched = w => closedWatched += w ? 1 : 100;
        Interstitials.Show();
        Assert.Equal(1, _w.Interstitial.shows);

        _w.Interstitial.Close();
        Assert.Equal(1, closedWatched);
        Assert.False(Interstitials.IsReady());
        Assert.Equal(2, _w.Interstitial.loads);

        // Handlers are not stacked by the reloads: one close is heard once.
        _w.Interstitial.AnswerLoaded();
        Interstitials.Show();
        _w.Interstitial.Close();
        Assert.Equal(2, closedWatched);
    }

    [Fact]
    public void A_failed_load_is_retried_by_the_ten_second_timer_not_at_once()
    {
        _w.Interstitial.AnswerFailed(2);
        Assert.False(Interstitials.IsLoaded);
        Assert.Equal(1, _w.Interstitial.loads);

        _w.World.RunFrames(9 * 60);
        Assert.Equal(1, _w.Interstitial.loads);
        // At 60 frames a second the 540 frames above are nine seconds; these 62 make 602, just
        // past the ten.
        _w.World.RunFrames(62);
        Assert.Equal(2, _w.Interstitial.loads);

        // Loaded: the timer leaves it alone.
        _w.Interstitial.AnswerLoaded();
        _w.World.RunFrames(11 * 60);
        Assert.Equal(2, _w.Interstitial.loads);
    }

    [Fact]
    public void A_second_interstitial_wrapper_removes_itself()
    {
        var extra = new GameObject("Extra").AddComponent<InterstitialAds>();
        _w.World.RunFrames(1);
        // A destroyed engine object converts to false, though the C# reference is still set.
        Assert.False(extra);
        Assert.Same(Interstitials, InterstitialAds.Instance);
        Assert.Equal(1, _w.Interstitial.loads);
    }

    [Fact]
    public void A_video_service_that_needs_the_network_starts_only_when_it_is_reachable_and_answers_on_the_next_ask()
    {
        var video = new FakeVideoService { requiresNetwork = true };
        // The manager's own video wrapper already has its service, so only the component added
        // next takes this one.
        VideoAds.serviceFactory = () => video;
        var ads = new GameObject("Video").AddComponent<VideoAds>();
        _w.World.RunFrames(1);
        Assert.False(ads.init);
        Assert.False(ads.IsReady());
        Assert.Equal(0, video.initializeCalls);

        Application.internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // This ask finds the network and starts the service but still answers false; the fake is
        // ready once initialized, so the next ask succeeds.
        Assert.False(ads.IsReady());
        Assert.True(ads.init);
        Assert.True(ads.IsReady());
        Assert.Equal(1, video.initializeCalls);
    }

    [Fact]
    public void A_video_reports_to_OnAdWatched_whether_it_ran_to_its_end()
    {
        var results = new List<bool>();
        var ads = new GameObject("Video").AddComponent<VideoAds>();
        _w.World.RunFrames(1);
        ads.OnAdWatched = results.Add;
        ads.Show(true);
        ads.Show(false);
        // The fake ends the oldest ad first, so true belongs to the rewarded ad and false to the
        // plain one.
        _w.Video.Finish(true);
        _w.Video.Finish(false);
        Assert.Equal([VideoAds.RewardedPlacement, VideoAds.PlainPlacement], _w.Video.shown);
        Assert.Equal([true, false], results);
    }
}
