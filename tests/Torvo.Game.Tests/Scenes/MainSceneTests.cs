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
        w.Frames(120);
        Assert.False(w.Manager.dialyRewards!.activeSelf);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
    }
}
