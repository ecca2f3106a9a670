/*
 * Checks how trophy progress is shown: on cards, in the popup for a reached step, in the album and
 * in the achievements window. DisplayOf is tested alone with a fixed table, while the other tests
 * run the whole scene. There they prepare counters in the save, let ToolsScreensTests.Settle clear
 * the start cover, and open the album through OpenAlbum. TrophyManager.OnTrophy makes the game
 * evaluate a counter, and reached steps then queue for one shared popup. Files such as photos and
 * unlocked achievements must be written before the window that reads them opens.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Services;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Tests.Screens.Tools;

namespace Torvo.Game.Tests.Screens.Trophies;

/// <summary>The trophy popup, the album and the achievements window in the shipped "Main".</summary>
[Collection("Engine")]
public sealed class TrophyScreensTests
{
    /// <summary>
    /// Fixed targets and rewards, independent of the game's tuning, so the rows below can state
    /// exact texts.
    /// </summary>
    static readonly TrophyValues Steps = new()
    {
        trophyType = TrophyType.DirtRemoveCount, step1Value = 20, step1Reward = 10, step2Value = 100, step2Reward = 25, step3Value = 400, step3Reward = 50,
    };

    /// <summary>
    /// An album card lights a star for each target reached and shows the next target with its
    /// prize: 20 gives one star, "20/100" and 25. Past the last target only the bare counter
    /// remains, with the last prize. A popup card goes by the step it pays: 130 at step 1 keeps one
    /// star, the target 100 and the prize 10.
    /// </summary>
    [Theory]
    // counter, step (−1 album card), popup, lit stars, counter text, prize
    [InlineData(0, -1, false, 0, "0/20", "10")]
    [InlineData(19, -1, false, 0, "19/20", "10")]
    [InlineData(20, -1, false, 1, "20/100", "25")]
    [InlineData(100, -1, false, 2, "100/400", "50")]
    [InlineData(400, -1, false, 3, "400", "50")]
    [InlineData(20, 1, true, 1, "20/100", "10")]
    [InlineData(130, 1, true, 1, "130/100", "10")] // jumped past the second target: the popup still shows the step it pays
    [InlineData(100, 2, true, 2, "100/400", "25")]
    [InlineData(450, 3, true, 3, "450", "50")] // the third step paid its reward: not "--"
    public void A_card_shows_the_stars_counter_and_prize_of_its_counter(long counter, int step, bool popup, int stars, string text, string prize)
    {
        var d = UITrophyElement.DisplayOf(counter, Steps, step, popup);
        Assert.Equal((stars, text, prize), (d.litStars, d.counter, d.prize));
    }

    [Fact]
    public void A_category_without_tuning_values_shows_no_steps_and_says_so_once()
    {
        // Without a table there is no target to divide by, so only the bare counter is left.
        Assert.Equal(new UITrophyElement.Display(0, "7", UITrophyElement.NoPrize), UITrophyElement.DisplayOf(7, null, -1, false));

        var errors = new List<string>();
        // The lock protects the list in case a message is logged from another thread.
        void Sink(LogLevel level, string message) { if (level == LogLevel.Error) lock (errors) errors.Add(message); }
        using var w = new MainWorld(s => s.trophyList[(int)TrophyType.PartsSellCount] = 7);
        ToolsScreensTests.Settle(w);
        // Removing the entry shifts the ones behind it, so from here on a position in the list no
        // longer matches the trophy type for those.
        GameLogic.GameLogicManager!.trophyValues.RemoveAll(v => v.trophyType == TrophyType.PartsSellCount);
        // Attached only after the start has settled, so the errors collected come from opening the
        // album.
        Log.AddSink(Sink);
        try
        {
            var album = OpenAlbum(w);
            var card = album.trophyElements[(int)TrophyType.PartsSellCount]!;
            Assert.Equal("7", card.trophyCounter!.text);
            Assert.Equal(UITrophyElement.NoPrize, card.trophyPrize!.text);
            Assert.All(card.trophyStars, s => Assert.Equal(UITrophyElement.StarOff, s!.color));
            CloseAlbum(w, album);
            OpenAlbum(w);
        }
        finally { Log.RemoveSink(Sink); }
        // The album was opened twice, so exactly one matching error shows that the second opening
        // did not repeat it.
        Assert.Single(errors, e => e.Contains("PartsSellCount", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs the main buttons on screen, and returns once the cover is gone and the album can take
    /// clicks.
    /// </summary>
    static UITrophy OpenAlbum(MainWorld w)
    {
        w.Click(w.Find("MainButtonsUI/Row/TrophiesButton").GetComponent<UIButton>()!);
        var album = w.Manager.trophyUI!;
        Assert.True(w.RunUntil(() => album.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the album never opened");
        w.Frames(2);
        return album;
    }

    /// <summary>
    /// Waits for the cover too, so that OpenAlbum can be called again straight away.
    /// </summary>
    static void CloseAlbum(MainWorld w, UITrophy album)
    {
        w.Click(album.transform.Find("Frame/Close")!.GetComponent<UIButton>()!);
        Assert.True(w.RunUntil(() => !album.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the album never closed");
        w.Frames(2);
    }

    [Fact]
    public void Buying_tools_reaches_a_step_the_popup_slides_in_with_its_star_and_prize_then_leaves()
    {
        using var w = new MainWorld(s => s.Money = 50_000);
        ToolsScreensTests.Settle(w);
        var popup = w.Manager.trophyElementPopup!;
        Assert.False(popup.gameObject.activeSelf);
        // Read before the purchase, since the trophy reward is paid during the click itself.
        int gold = w.Logic.Gold;

        w.Manager.ToolsPopupUI!.ShowToolsPopup(1);
        w.Click(w.Manager.ToolsPopupUI.toolsElement!.priceObj!.GetComponent<UIButton>()!);

        // Checked without running a further frame: the click alone must bring the popup up.
        Assert.True(popup.gameObject.activeSelf, "no trophy popup for the first tools step");
        Assert.Equal(TrophyType.ToolsLevel, popup.trophyType);
        Assert.Equal(1, popup.setStep);
        var reward = GameLogic.GameLogicManager!.trophyValues[(int)TrophyType.ToolsLevel].step1Reward;
        Assert.Equal(gold + reward, w.Logic.Gold);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.trophyPrize!.text);
        // The first star is lit in the popup's own colour and the second stays off, which matches
        // step 1.
        Assert.Equal(popup.starcol, popup.trophyStars[0]!.color);
        Assert.Equal(UITrophyElement.StarOff, popup.trophyStars[1]!.color);
        Assert.Equal(Localization.Get("trophy_title_1"), popup.trophyTitle!.text);

        // 0.45 s slide-in, 2 s on show, 2 s fade.
        w.Frames(60 * 3);
        // At 60 frames a second, 180 frames are 3 s. The slide and the show end at 2.45 s and the
        // fade at 4.45 s, so the popup must still be active here.
        Assert.True(popup.gameObject.activeSelf, "the popup left before its fade");
        // About 1.45 s of the fade remain, and the limit of 3 s leaves a margin.
        Assert.True(w.RunUntil(() => !popup.gameObject.activeSelf, 60 * 3), "the popup never left");
    }

    [Fact]
    public void Steps_reached_together_show_one_after_the_other_and_a_third_step_names_its_reward()
    {
        // The dirt counter stands at 400 with two steps already paid, so only the third is due.
        // The barn counter has no step paid yet and is due its first.
        using var w = new MainWorld(s =>
        {
            s.trophyList[(int)TrophyType.DirtRemoveCount] = 400;
            s.trophyAchieved[(int)TrophyType.DirtRemoveCount] = 2;
            s.trophyList[(int)TrophyType.BarnBuyCount] = 3;
        });
        ToolsScreensTests.Settle(w);
        var popup = w.Manager.trophyElementPopup!;
        // Both steps are reported before a frame runs, so the second one arrives while the first
        // still occupies the popup.
        TrophyManager.Instance.OnTrophy(TrophyType.DirtRemoveCount);
        TrophyManager.Instance.OnTrophy(TrophyType.BarnBuyCount);
        w.Frames(2);

        // The steps are shown in the order they were reported.
        Assert.Equal((TrophyType.DirtRemoveCount, 3), (popup.trophyType, popup.setStep));
        var table = GameLogic.GameLogicManager!.trophyValues;
        Assert.Equal(table[(int)TrophyType.DirtRemoveCount].step3Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.trophyPrize!.text);
        Assert.All(popup.trophyStars, s => Assert.Equal(popup.starcol, s!.color));

        // The limit of 6 s covers the 4.45 s the first card needs. Type and activity are checked
        // together, so a type set on a hidden popup does not count.
        Assert.True(w.RunUntil(() => popup.trophyType == TrophyType.BarnBuyCount && popup.gameObject.activeSelf, 60 * 6), "the second step never showed");
        Assert.Equal(1, popup.setStep);
        Assert.Equal(table[(int)TrophyType.BarnBuyCount].step1Reward.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.trophyPrize!.text);
        Assert.True(w.RunUntil(() => !popup.gameObject.activeSelf, 60 * 6), "the second card never left");
    }

    [Fact]
    public void The_album_shows_the_counters_and_the_cards_photo_catalogue_picture_or_mystery()
    {
        using var w = new MainWorld(s =>
        {
            s.trophyList[(int)TrophyType.DirtRemoveCount] = 100;
            s.cardsList[2] = true;
            s.cardsList[3] = true;
        });
        ToolsScreensTests.Settle(w);
        // The unusual width of 8 marks this picture, so the album's card can be recognised as
        // showing it and not the catalogue's image.
        var photo = new Texture2D(8, 6);
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 6; y++) photo.SetPixel(x, y, new Color(0.2f, 0.6f, 0.9f, 1f));
        photo.Apply();
        // Must be written before the album opens, under the name the game itself derives from the
        // car id. Car 3 is owned too but gets no file, which gives the second case.
        File.WriteAllBytes(Path.Combine(w.World.DataDir, RepairOrderQel.TrophyPictureName(2)), photo.EncodeToPNG());

        var album = OpenAlbum(w);
        Assert.False(w.Manager.MainButtonsUI!.activeSelf);
        Assert.True(album.trophyCarElements.Count >= 20);
        var dirt = album.trophyElements[(int)TrophyType.DirtRemoveCount]!;
        var values = GameLogic.GameLogicManager!.trophyValues[(int)TrophyType.DirtRemoveCount];
        Assert.Equal($"100/{values.step3Value}", dirt.trophyCounter!.text);
        // A counter of 100 reaches the second target but not the third, so two stars are lit.
        Assert.Equal(new[] { true, true, false }, dirt.trophyStars.Select(s => s!.color == dirt.starcol));
        var fresh = album.trophyElements[(int)TrophyType.PartsReplaceCount]!;
        Assert.Equal($"0/{GameLogic.GameLogicManager.trophyValues[0].step1Value}", fresh.trophyCounter!.text);
        // Two cars were marked as owned in the save; the total is the number of cards in the
        // album.
        Assert.Equal(Localization.Format("trophy_cards_count", 2, album.trophyCarElements.Count), album.cardsCounter!.text);

        var cars = GameLogic.CarListManager!;
        var withPhoto = album.trophyCarElements[2]!;
        Assert.Equal(cars.GetCarDataPreset(2)!.name, withPhoto.carLabel!.text);
        Assert.Equal(8, withPhoto.carSprite!.sprite!.texture!.width);
        Assert.False(withPhoto.mystery!.activeSelf);
        var noPhoto = album.trophyCarElements[3]!;
        // Same object, not just a similar picture: without a photo the card falls back to the
        // catalogue's sprite.
        Assert.Same(cars.GetCarDataPreset(3)!.carSprite, noPhoto.carSprite!.sprite);
        Assert.False(noPhoto.mystery!.activeSelf);
        var notYet = album.trophyCarElements[4]!;
        // Car 4 was not marked in the save, so its card stays hidden behind the mystery picture
        // and tint.
        Assert.True(notYet.mystery!.activeSelf);
        Assert.Equal(UITrophy.MysteryTint, notYet.carSprite!.color);

        w.PressKey(KeyCode.Escape);
        Assert.True(w.RunUntil(() => !album.gameObject.activeSelf && !w.Cover.IsLoadingNow()));
        w.Frames(2);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
    }

    [Fact]
    public void An_album_with_fewer_cards_than_cars_opens_and_says_so()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }
        using var w = new MainWorld();
        ToolsScreensTests.Settle(w);
        var album = w.Manager.trophyUI!;
        // Leaves five cards for the twenty cars, before the album opens for the first time in this
        // test.
        album.trophyCarElements.RemoveRange(5, album.trophyCarElements.Count - 5);
        Log.AddSink(Sink);
        try { OpenAlbum(w); }
        finally { Log.RemoveSink(Sink); }
        Assert.Contains(warnings, m => m.Contains("5 car cards for 20 cars", StringComparison.Ordinal));
        // The total follows the cards that exist, so it reads 5 and not 20.
        Assert.Equal(Localization.Format("trophy_cards_count", 0, 5), album.cardsCounter!.text);
    }

    [Fact]
    public void The_albums_achievements_button_lists_the_unlocked_ones_with_their_dates()
    {
        // A counter of 15 alone does not unlock anything in the window; only the service's own
        // file decides that at first.
        using var w = new MainWorld(s => s.trophyList[(int)TrophyType.BarnBuyCount] = 15);
        ToolsScreensTests.Settle(w);
        // The second entry has no date on purpose, to cover the text used for an unlock whose day
        // is unknown.
        File.WriteAllText(Path.Combine(w.World.DataDir, DesktopGameService.FileName),
            "{\"unlocked\":[\"ToolsLevel\",\"PartsSellCount\"],\"dates\":{\"ToolsLevel\":\"2026-06-01T09:30:00\"}}");
        var album = OpenAlbum(w);

        w.Click(w.Button("AchievementsButton"));
        var screen = w.Manager.achievementsUI!;
        Assert.True(screen.gameObject.activeSelf, "the achievements window did not open");
        // Opening the window also records the player's choice to connect, which the later unlock
        // depends on.
        Assert.Equal(1, PlayerPrefs.GetInt(TrophyManager.LoginPreference));
        // Single fails when a type has no row or more than one, so each lookup also checks that
        // the row is unique.
        string State(TrophyType t) => screen.rows.Single(r => r.type == t).state!.text;
        Assert.Equal(Localization.Format("achievement_unlocked", "2026-06-01"), State(TrophyType.ToolsLevel));
        Assert.Equal(Localization.Get("achievement_unlocked_nodate"), State(TrophyType.PartsSellCount));
        Assert.Equal(Localization.Get("achievement_locked"), State(TrophyType.BarnBuyCount));

        // Connected now, the next change past the second target unlocks it with today's date.
        w.Click(screen.transform.Find("Frame/Close")!.GetComponent<UIButton>()!);
        Assert.False(screen.gameObject.activeSelf);
        TrophyManager.Instance.OnTrophy(TrophyType.BarnBuyCount);
        w.Click(w.Button("AchievementsButton"));
        // The expected day is a constant, so this holds only while the clock the game reads is
        // fixed to that day.
        Assert.Equal(Localization.Format("achievement_unlocked", "2026-06-12"), State(TrophyType.BarnBuyCount));
        // A new unlock must leave the dates of earlier ones as they were.
        Assert.Equal(Localization.Format("achievement_unlocked", "2026-06-01"), State(TrophyType.ToolsLevel));
        // The achievements window lies over the album and must not close it.
        Assert.True(album.gameObject.activeSelf);
    }
}
