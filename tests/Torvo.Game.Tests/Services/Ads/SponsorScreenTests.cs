/*
 * Plays ads through the sponsor screen that the uninstalled fakes leave in charge, from the
 * manager's request to the grant or refusal. The constructor adds a UI root and the back button
 * service to the world, and the tests then let time run, click or press Escape. Each way out of
 * the screen must report once, and only a countdown that ran out pays.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Services.Ads;

/// <summary>The desktop's ads end to end: the real ad service over the house sponsor screen.</summary>
[Collection("Engine")]
public sealed class SponsorScreenTests : IDisposable
{
    readonly AdsWorld _w;
    readonly UIRoot _ui;
    int _grants;

    public SponsorScreenTests()
    {
        _w = new AdsWorld(house: true);
        _ui = UIRoot.Create();
        HardwareButtonService.Ensure();
        PersistenceData.Instance.SaveData.TutorialState = 50;
        // This has to follow the AdsWorld, which replaces AdsSettings.current with a new object.
        AdsSettings.current.sponsorSeconds = 3f;
        _w.World.RunFrames(1);
    }

    public void Dispose() => _w.Dispose();

    AdsManager M => _w.Manager;

    void Click(UIButton b)
    {
        // Layout is brought up to date first, so the button's position is where it will be hit.
        // Move, press and release each get their own frame so that the input code sees them one
        // after another.
        UIRoot.UpdateAllLayouts();
        var at = _ui.WorldToScreen(b.transform.position);
        Input.FeedMouse(at);
        _w.World.RunFrames(1);
        Input.FeedButton(0, true);
        _w.World.RunFrames(1);
        Input.FeedButton(0, false);
        _w.World.RunFrames(1);
    }

    [Fact]
    public void A_rewarded_sponsor_screen_counts_down_and_grants_once_when_it_runs_out()
    {
        Assert.True(M.IsRewardReady());
        Assert.True(M.ShowReward(() => _grants++));
        var screen = UISponsorScreen.current!;
        Assert.NotNull(screen);
        Assert.True(screen.rewardHint!.activeSelf);
        Assert.False(M.IsRewardReady()); // one ad at a time
        Assert.True(UICamera.Raycast(new Vector2(640, 360)) is not null); // the game below gets no clicks

        // 61 frames are just over one second of the three; the 1.98 seconds left are rounded up to
        // "2".
        _w.World.RunFrames(61);
        Assert.Equal("2", screen.countdownLabel!.text);
        Assert.Equal(0, _grants);

        // 181 frames in all, just past the three seconds.
        _w.World.RunFrames(2 * 60);
        Assert.Equal(1, _grants);
        Assert.False(UISponsorScreen.isShowing);
        Assert.False(screen);
        Assert.True(M.IsRewardReady());
        // Keeps running well beyond the end to show that the grant does not repeat.
        _w.World.RunFrames(5 * 60);
        Assert.Equal(1, _grants);
    }

    public enum Leave { CloseButton, BackKey }

    [Theory]
    [InlineData(Leave.CloseButton)]
    [InlineData(Leave.BackKey)]
    public void Leaving_the_sponsor_screen_early_grants_nothing(Leave how)
    {
        M.ShowReward(() => _grants++);
        var screen = UISponsorScreen.current!;
        // Half a second in, far from the end of the countdown.
        _w.World.RunFrames(30);
        if (how == Leave.CloseButton) Click(screen.closeButton!);
        else
        {
            Input.FeedKey(KeyCode.Escape, true);
            _w.World.RunFrames(1);
            Input.FeedKey(KeyCode.Escape, false);
            _w.World.RunFrames(1);
        }
        Assert.False(UISponsorScreen.isShowing);
        Assert.Equal(ADS_TYPE.INTERSTITIAL, M.type);
        // Longer than the whole countdown, so one still running after the close would have paid by
        // now.
        _w.World.RunFrames(5 * 60);
        Assert.Equal(0, _grants);
        // The screen must take its back key listener away with it, or later presses would reach a
        // closed screen.
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void A_plain_ad_is_the_sponsor_screen_without_the_reward_line()
    {
        // With G alone the plain ad can only come from the interstitial wrapper.
        M.AdOrder = "G";
        Assert.True(M.interstitialAds!.IsReady());
        M.ShowInterstisial(true);
        var screen = UISponsorScreen.current!;
        Assert.False(screen.rewardHint!.activeSelf);
        Click(screen.closeButton!);
        Assert.False(UISponsorScreen.isShowing);
        Assert.True(M.interstitialAds.IsReady()); // loaded again after the close
        Assert.Equal(1, M.interstitialCount);
    }

    [Fact]
    public void With_ads_switched_off_nothing_is_ready_and_nothing_shows()
    {
        // The manager is already running here, so the switch must be obeyed when an ad is asked
        // for and not only at start.
        AdsSettings.current.enabled = false;
        Assert.False(M.IsRewardReady());
        Assert.False(M.ShowReward(() => _grants++));
        // Even an explicit new load must not make an ad ready while ads are off.
        M.interstitialAds!.GetNewInterstitial();
        Assert.False(M.interstitialAds.IsReady());
        M.ShowInterstisial(true);
        Assert.False(UISponsorScreen.isShowing);
        Assert.Equal(0, M.interstitialCount);
    }

    [Fact]
    public void A_sponsor_screen_destroyed_before_its_end_reports_not_watched_once()
    {
        var results = new List<bool>();
        var screen = UISponsorScreen.Open(3f, true, results.Add);
        // Destroying the root takes the screen with it without any close; the frame below lets the
        // removal happen.
        EngineObject.Destroy(screen.transform.root.gameObject);
        _w.World.RunFrames(1);
        // A late close on the destroyed screen must not add a second result.
        screen.OnClose();
        Assert.Equal([false], results);
    }
}
