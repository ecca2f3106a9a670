/*
 * Checks when the daily reward window opens by itself and how the stored claim date and day
 * change. Each test sets a last claim relative to a fixed today, finishes or withholds the
 * tutorial, and runs frames until the window shows or enough time has passed to prove it stays
 * shut.
 */
using Torvo.Game.Core;
using Torvo.Game.Tests.Economy;

namespace Torvo.Game.Tests.Screens.Hud;

[Collection("Engine")]
public sealed class DailyRewardTriggerTests : IDisposable
{
    readonly HudWorld _w = new();
    static readonly DateTime Today = EconomyWorld.FixedNow.Date;

    public void Dispose() => _w.Dispose();

    bool DailyShown => _w.Daily.gameObject.activeSelf;

    /// <summary>
    /// A negative daysAgo puts the claim in the future: -3 stores today plus three days.
    /// </summary>
    void LastClaimed(int daysAgo, int day)
    {
        _w.Save.DialyRewardDate = Today.AddDays(-daysAgo);
        _w.Save.DialyRewardDay = day;
    }

    /// <summary>Lets the new game's first save go out, so a save asked for later can be seen.</summary>
    void Settle()
    {
        // Without this wait, isSavePending could still be true from the first save and would say
        // nothing about the reward.
        Assert.True(_w.Eco.World.RunUntil(() => !PersistenceData.Instance.isSavePending, 200));
    }

    /// <summary>
    /// The day counts from 0 to 4. A claim exactly one day old moves it on, so 2 becomes 3 and 4
    /// stays 4; an older claim sets it to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(1, 4, 4)]   // capped at the fifth day
    [InlineData(2, 3, 0)]   // a day missed starts over
    [InlineData(30, 1, 0)]
    public void A_new_day_opens_the_reward_within_a_second_and_advances_or_resets_the_day(int daysAgo, int before, int after)
    {
        Settle();
        LastClaimed(daysAgo, before);
        _w.CompleteTutorial();
        Assert.True(_w.Eco.World.RunUntil(() => DailyShown, 61));

        Assert.Equal(after, _w.Save.DialyRewardDay);
        Assert.Equal(Today, _w.Save.DialyRewardDate);
        Assert.True(PersistenceData.Instance.isSavePending);
        Assert.False(_w.Manager.MainButtonsUI!.activeSelf); // opened as a window over the garage
    }

    [Fact]
    public void The_first_frame_after_start_already_checks()
    {
        LastClaimed(1, 0);
        _w.CompleteTutorial();
        _w.Frames(1);
        Assert.True(DailyShown);
        Assert.Equal(1, _w.Save.DialyRewardDay);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)] // the clock was set back
    public void The_same_day_or_a_date_ahead_opens_nothing_and_saves_nothing(int daysAgo)
    {
        Settle();
        LastClaimed(daysAgo, 2);
        _w.CompleteTutorial();
        // 90 frames is well past the 61 allowed for opening, so a check has had its chance to run.
        _w.Frames(90);

        Assert.False(DailyShown);
        Assert.Equal((Today.AddDays(-daysAgo), 2), (_w.Save.DialyRewardDate, _w.Save.DialyRewardDay));
        Assert.False(PersistenceData.Instance.isSavePending);
    }

    [Fact]
    public void Nothing_opens_during_the_tutorial()
    {
        LastClaimed(1, 0);
        _w.Save.TutorialState = 10;
        _w.Frames(90);
        Assert.False(DailyShown);
        Assert.Equal(0, _w.Save.DialyRewardDay);
    }

    [Fact]
    public void It_waits_while_a_window_the_map_or_the_colour_mode_shows_and_opens_within_a_second_after()
    {
        LastClaimed(1, 0);
        _w.CompleteTutorial();

        _w.Options.gameObject.SetActive(true);
        _w.Frames(150);
        Assert.False(DailyShown);
        _w.Options.gameObject.SetActive(false);

        _w.Manager.ShowMap();
        _w.Frames(150);
        Assert.False(DailyShown);
        _w.Map.gameObject.SetActive(false);

        // The manager reads this flag through repairColorsEnabled. Calling
        // OnShowPopupWindowMain(false) after each change tells it that no window covers the
        // garage, leaving the colour mode as the only thing in the way.
        _w.colorMode = true;
        _w.Manager.OnShowPopupWindowMain(false);
        _w.Frames(150);
        Assert.False(DailyShown);

        _w.colorMode = false;
        _w.Manager.OnShowPopupWindowMain(false);
        Assert.True(_w.Eco.World.RunUntil(() => DailyShown, 61));
        Assert.Equal(1, _w.Save.DialyRewardDay);
    }

    [Fact]
    public void The_quit_confirmation_is_not_covered_by_the_reward()
    {
        LastClaimed(1, 0);
        _w.CompleteTutorial();
        // Opened before any frame runs after the tutorial, since the very first check would
        // otherwise show the reward.
        _w.Manager.exitGameWindowUI!.Open();
        _w.Frames(90);
        Assert.False(DailyShown);
    }
}
