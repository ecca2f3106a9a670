/*
 * Checks that the daily reward stays closed when today's was already claimed, and opens by itself
 * in place of the garage buttons a day after the last claim.
 */
using Torvo.Engine;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The shipped "Main" scene as a player starts it.</summary>
[Collection("Engine")]
public sealed class MainSceneTests
{
    [Fact]
    public void A_claim_of_today_opens_nothing()
    {
        using var w = new MainWorld();
        // Two seconds, the same time the other test allows the reward to open in.
        w.Frames(120);
        Assert.False(w.Manager.dialyRewards!.activeSelf);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
    }

    [Fact]
    public void The_day_after_a_claim_the_daily_reward_opens_over_a_dimmed_garage()
    {
        using var w = new MainWorld(s =>
        {
            // Runs after MainWorld has stored today's date, so this value replaces it.
            s.DialyRewardDate = MainWorld.FixedNow.Date.AddDays(-1);
            s.DialyRewardDay = 1;
        });
        Assert.True(w.RunUntil(() => w.Manager.dialyRewards!.activeSelf, 120), "the daily reward never opened");
        // Day and date move on once the window has opened, before any click in it.
        Assert.Equal(2, w.Save.DialyRewardDay);
        Assert.Equal(MainWorld.FixedNow.Date, w.Save.DialyRewardDate);
        Assert.False(w.Manager.MainButtonsUI!.activeSelf, "the garage buttons show beside the reward");
        Assert.True(w.Manager.BackgroundSprite!.gameObject.activeSelf, "no dim behind the reward");
    }
}
