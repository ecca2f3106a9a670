/*
 * Tests the daily reward window: which tile can be claimed, what the claim pays, and when the
 * window opens and closes. The first class builds the window itself in a small world and shows it
 * through Open, or lets the manager's daily check open it by running frames with a set date. A
 * claim pays the doubled reward, closes the window and brings the main buttons back. The second
 * class repeats the claim in the shipped scene, taking the expected amount from the game's own
 * reward table.
 */
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Services;

namespace Torvo.Game.Tests.Screens.Rewards;

[Collection("Engine")]
public sealed class DailyRewardTests : IDisposable
{
    readonly RewardsWorld _w = new();
    readonly GameObject _window;

    /// <summary>
    /// The manager must be given the window, because its daily check opens the one stored there.
    /// </summary>
    public DailyRewardTests()
    {
        _window = RewardScreensBuilder.BuildDailyRewards(_w.Root.transform, _w.Manager);
        _w.Manager.dialyRewards = _window;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Includes hidden tiles and returns them in hierarchy order. Tests use the day as the index,
    /// which holds because the tile ids run from 0 to 4 in that order.
    /// </summary>
    UIDailyReward[] Tiles => _window.GetComponentsInChildren<UIDailyReward>(true);

    /// <summary>
    /// Shows the window as the manager would for a day from 0 to 4 and returns that day's tile. The
    /// day is saved before the window is activated, and the frame lets the tiles settle before they
    /// are checked.
    /// </summary>
    UIDailyReward Open(int day)
    {
        _w.Save.DialyRewardDay = day;
        _w.Manager.OnShowPopupWindowMain(true);
        _window.SetActive(true);
        _w.RunFrames(1);
        return Tiles[day];
    }

    [Fact]
    public void On_day_2_the_earlier_tiles_show_done_the_later_locked_and_the_claim_pays_the_day_and_closes()
    {
        var tile = Open(2);
        Assert.False(_w.MainButtons.activeSelf);
        Assert.Equal([0, 1, 2, 3, 4], Tiles.Select(t => t.dailyRewardId));
        foreach (var t in Tiles)
        {
            int d = t.dailyRewardId;
            Assert.Equal(d < 2, t.Completed!.activeSelf);
            Assert.Equal(d > 2, t.Future!.activeSelf);
            Assert.Equal(d == 2, t.ClaimButton!.gameObject.activeSelf);
            // The claim is doubled already: there is no video to watch for it.
            Assert.False(t.VideoButton!.gameObject.activeSelf);
            // Today's tile is drawn at full size and the others slightly smaller.
            Assert.Equal(d == 2 ? 1f : 0.9f, t.transform.localScale.X);
            Assert.Equal(d is 1 or 3 or 4, t.goldSprite!.activeSelf);
            Assert.Equal(d is 0 or 2, t.moneySprite!.activeSelf);
            Assert.Equal("Day " + (d + 1), t.dayLabel!.text);
        }
        // The label already shows the doubled amount. It is grouped by the current culture, so the
        // expected text is formatted the same way and the test passes under any regional setting.
        Assert.Equal(1000.ToString("N0", System.Globalization.CultureInfo.CurrentCulture), tile.rewardValue!.text);

        int money = _w.Logic.Money, gold = _w.Logic.Gold;
        _w.Click(tile.ClaimButton!);
        Assert.Equal((money + 1000, gold), (_w.Logic.Money, _w.Logic.Gold));
        Assert.False(_window.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
        // A closed window must leave no back key listener behind, or it would go on catching the
        // key in the garage.
        Assert.Empty(HardwareButtonService.OnBackButtonClickedListeners);
    }

    [Fact]
    public void Every_claim_pays_double_and_no_video_view_is_counted_or_reported()
    {
        var tile = Open(1);
        Assert.True(tile.isDoubled);
        // 10 gold is the amount after doubling, so the claim below must add 10 and not double it
        // again to 20.
        Assert.Equal("10", tile.rewardValue!.text);
        // A late video callback (from an earlier showing) changes nothing.
        tile.OnDubleReward();
        tile.OnAddWatched();
        Assert.Empty(_w.Video.shown);
        Assert.Equal(0, AdsManager.Instance.rewardCount);
        Assert.Empty(_w.WatchEvents());

        int gold = _w.Logic.Gold;
        tile.OnClickClaim();
        Assert.Equal(gold + 10, _w.Logic.Gold);
    }

    [Fact]
    public void A_claim_pays_once_whatever_arrives_after_it_and_other_tiles_cannot_claim()
    {
        var tile = Open(2);
        int money = _w.Logic.Money;
        // One neighbour on each side of today: day 1 is done and day 3 is still locked.
        Tiles[1].OnClickClaim();
        Tiles[3].OnClickClaim();
        Assert.True(_window.activeSelf);
        Assert.Equal(money, _w.Logic.Money);

        // A late doubling before the claim and a second claim after it must both leave the payment
        // at 1000.
        tile.OnDubleReward();
        tile.OnClickClaim();
        tile.OnClickClaim();
        Assert.Equal(money + 1000, _w.Logic.Money);
    }

    [Fact]
    public void The_back_key_cannot_close_the_window()
    {
        _w.Save.TutorialState = 50;
        Open(0);
        _w.PressBack();
        _w.PressBack();
        Assert.True(_window.activeSelf);
        // As many listeners as there are tiles, and two presses have removed none of them.
        Assert.Equal(5, HardwareButtonService.OnBackButtonClickedListeners.Count);
    }

    [Fact]
    public void The_window_opens_once_a_day_and_a_claim_is_not_offered_again_the_same_day()
    {
        _w.Save.TutorialState = 50;
        // The last reward was yesterday on day 1, so the daily check moves the save on to day 2
        // and opens the window.
        _w.Save.DialyRewardDate = _w.Economy.Now.Date.AddDays(-1);
        _w.Save.DialyRewardDay = 1;
        _w.RunFrames(70); // the manager looks once a second
        Assert.True(_window.activeSelf);
        Assert.Equal(2, _w.Save.DialyRewardDay);

        int money = _w.Logic.Money;
        _w.Click(Tiles[2].ClaimButton!);
        Assert.Equal(money + 1000, _w.Logic.Money);
        // Three seconds cover several of the manager's checks, none of which may open the window
        // again on the same date.
        _w.RunFrames(3 * 60);
        Assert.False(_window.activeSelf);

        // Only the date moves on; the next check then offers day 3.
        _w.Economy.Now = _w.Economy.Now.AddDays(1);
        _w.RunFrames(70);
        Assert.True(_window.activeSelf);
        Assert.True(Tiles[3].ClaimButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_day_missing_from_the_table_is_logged_and_its_claim_closes_the_window_paying_nothing()
    {
        var errors = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
        // The sink is added before the window opens, because the error is logged while the tile is
        // being shown. It is removed in the finally block so that a failed check does not leave it
        // attached for later tests.
        Log.AddSink(Sink);
        try
        {
            // Takes days 3 and 4 out of the table of five, so day 4 still has a tile but no
            // reward.
            _w.Economy.Tuning.dialyRewards.RemoveRange(3, 2);
            var tile = Open(4);
            Assert.Contains(errors, e => e.Contains("day 4", StringComparison.Ordinal));
            int money = _w.Logic.Money, gold = _w.Logic.Gold;
            tile.OnClickClaim();
            Assert.False(_window.activeSelf);
            Assert.Equal((money, gold), (_w.Logic.Money, _w.Logic.Gold));
        }
        finally { Log.RemoveSink(Sink); }
    }
}

/// <summary>The daily reward of the shipped scene.</summary>
[Collection("Engine")]
public sealed class MainDailyRewardTests
{
    [Fact]
    public void The_claim_pays_the_day_doubled_without_any_video()
    {
        // The day is put into the save before the scene starts, so the tiles find it when they are
        // shown.
        using var w = new Torvo.Game.Tests.Scenes.MainWorld(save: s => s.DialyRewardDay = 3);
        // Main has no map yet, so the manager's daily check does not open the window; it is opened as that check does.
        // The start-up cover may begin its fade only after the fixture's first wait.
        w.FinishFade();
        w.Manager.OnShowPopupWindowMain(true);
        w.Manager.dialyRewards!.SetActive(true);
        w.Frames(2);
        // Only today's tile has its claim button active, so Single both finds it and proves there
        // is just one.
        var tile = w.Manager.dialyRewards!.GetComponentsInChildren<UIDailyReward>().Single(t => t.ClaimButton!.gameObject.activeSelf);
        var reward = GameLogic.GameLogicManager!.dialyRewards[tile.dailyRewardId];
        Assert.False(tile.VideoButton!.gameObject.activeSelf);
        int rewardsBefore = AdsManager.Instance.rewardCount;
        // The reward type decides which balance to watch, and the same choice is made again after
        // the claim.
        long before = reward.dialyRewardType == RewardType.Gold ? w.Logic.Gold : w.Logic.Money;

        w.Click(tile.ClaimButton!);

        long after = reward.dialyRewardType == RewardType.Gold ? w.Logic.Gold : w.Logic.Money;
        // The table holds the plain value, so the balance must rise by twice that amount.
        Assert.Equal(2L * reward.value, after - before);
        Assert.False(w.Manager.dialyRewards.activeSelf);
        Assert.Equal(rewardsBefore, AdsManager.Instance.rewardCount);
    }
}
