/*
 * Drives the HUD's money, gold and tools labels by changing the game state, running engine frames
 * and then reading label texts, animation flags and played clips. The constructor adds a GameLogic
 * to the HudWorld scene and replaces the static one-shot audio hook with one that records into
 * _played. Dispose clears that hook and restores the culture, because both outlive a single test.
 */
using System.Globalization;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Hud;

[Collection("Engine")]
public sealed class CountersTests : IDisposable
{
    readonly HudWorld _w = new();
    readonly GameLogic _logic;
    readonly UITop _top;
    readonly List<AudioClip> _played = new();
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the culture
    /// from before a test sets its own.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public CountersTests()
    {
        _logic = new GameObject("GameLogic").AddComponent<GameLogic>();
        _top = _w.Manager.TopUI!.GetComponent<UITop>()!;
        UIAudio.playOneShot = (clip, _) => _played.Add(clip);
        // The chimes come from the sound bank, which synthesises them on a worker.
        Assert.True(Torvo.Game.Content.Sounds.SoundBank.WaitForEffects(TimeSpan.FromSeconds(30)));
    }

    public void Dispose()
    {
        UIAudio.playOneShot = null;
        CultureInfo.CurrentCulture = _culture;
        _w.Dispose();
    }

    [Theory]
    [InlineData("en-US", "1,000", "1,500")]
    [InlineData("de-DE", "1.000", "1.500")]
    public void Money_shows_the_players_thousands_separator_and_a_rise_pulses_and_chimes(string culture, string first, string risen)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        _logic.Money = 1000;
        _w.Frames(1);
        Assert.Equal(first, _top.Money!.text);
        Assert.False(_top.scaleMoney!.enabled); // the first write never animates
        Assert.Empty(_played);

        _logic.Money = 1500;
        _w.Frames(1);
        Assert.Equal(risen, _top.Money.text);
        Assert.True(_top.scaleMoney.enabled);
        // Assert.Single also proves that one rise plays exactly one clip.
        Assert.Same(_top.soundMoney!.audioClip, Assert.Single(_played));
    }

    [Fact]
    public void A_fall_only_rewrites_the_label_and_gold_chimes_its_own_sound()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _logic.Money = 5000;
        _logic.Gold = 20;
        // These frames let 5000 and 20 become the shown values, so the next writes count as falls.
        _w.Frames(30);

        _logic.Money = 4200;
        _logic.Gold = 12;
        _w.Frames(1);
        Assert.Equal(("4,200", "12"), (_top.Money!.text, _top.Gold!.text));
        Assert.False(_top.scaleMoney!.enabled);
        Assert.False(_top.scaleGold!.enabled);
        Assert.Empty(_played);

        // 13 is a rise from 12 although it is below the earlier 20, so the comparison is with the
        // last value, not the highest.
        _logic.Gold = 13;
        _w.Frames(1);
        Assert.True(_top.scaleGold.enabled);
        Assert.False(_top.scaleMoney.enabled);
        Assert.Same(_top.soundPremium!.audioClip, Assert.Single(_played));
        Assert.NotSame(_top.soundMoney!.audioClip, _top.soundPremium.audioClip);
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(4, "5")]
    public void The_tools_label_shows_the_level_plus_one(int level, string shown)
    {
        _w.Save.ToolsLevel = level;
        _w.Frames(1);
        Assert.Equal(shown, _top.Tools!.text);
    }
}
