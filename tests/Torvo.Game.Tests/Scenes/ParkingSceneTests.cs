/*
 * Opens the parking screen in a running "Main" and checks its tiles, the purchase of a place, the
 * video offer and the layout. Lot describes a save, Started builds the world from it and waits out
 * the starting cover, and OpenParking clicks through to the screen; Tiles and Kinds then turn the
 * visible tiles into something short to compare. Started has to come before the first click, which
 * the cover would otherwise swallow. Some tests also change engine-wide state such as the pointer,
 * the screen size or the input hook.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Services.Ads;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The parking screen and the place purchase popup in the shipped "Main", opened and tapped as a player does.</summary>
[Collection("Engine")]
public sealed class ParkingSceneTests
{
    /// <summary>
    /// Indexed by carId. Lot numbers its cars from 0, so the names of up to four cars can be
    /// checked this way.
    /// </summary>
    static readonly string[] CarNames = ["Pella 600", "Tamsin Hatch", "Corvin Estate", "Lunda Pickup"];

    // Cars with no broken part, worth 5000, 5100, … money.
    static Action<SaveData> Lot(int places, int cars, int gold = 0, int money = 0) => s =>
    {
        s.ParkingSize = places;
        s.Gold = gold;
        s.Money = money;
        // The cost rises by 100 per car, so a tile that shows another car's price is caught.
        for (int i = 0; i < cars; i++) s.repairOrders.Add(new RepairOrderQel { carId = i, carCost = 5000 + 100 * i, colorId = 80 });
    };

    // The world's own wait can end before the start's cover has begun to fade; the cover takes every click until it has.
    static MainWorld Started(Action<SaveData>? save = null, bool tutorialDone = true)
    {
        var w = new MainWorld(save, tutorialDone);
        w.FinishFade();
        return w;
    }

    /// <summary>
    /// Clicks the garage's own button, so it needs the main buttons showing and no cover. It can be
    /// called again once the screen has closed.
    /// </summary>
    static UICarParking OpenParking(MainWorld w)
    {
        w.Click(w.Button("ParkingButton"));
        w.FinishFade();
        var parking = w.Get<UICarParking>();
        Assert.True(parking.gameObject.activeSelf, "the parking screen did not open");
        return parking;
    }

    /// <summary>
    /// Leaves out missing and inactive entries, so counts and indexes speak of what the player
    /// sees.
    /// </summary>
    static List<UICarParkingElementPrefab> Tiles(UICarParking parking) => parking.tableChilds.Where(t => t && t.gameObject.activeSelf).ToList();

    // C a car, X a car beyond the places, E an empty place, B the purchase tile.
    static string Kinds(UICarParking parking) => string.Concat(Tiles(parking).Select(t =>
        t.isExpand ? 'B' : t.repairOrder is null ? 'E' : t.isOverCapacity ? 'X' : 'C'));

    /// <summary>
    /// The number of tiles is the larger of places and cars, plus the purchase tile. Four cars on
    /// two places give CCXXB and the count 4/2: cars beyond the places are shown, not dropped.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "CEB", "1/2")]
    [InlineData(2, 0, "EEB", "0/2")]
    [InlineData(3, 3, "CCCB", "3/3")]
    [InlineData(2, 4, "CCXXB", "4/2")]
    public void The_lot_shows_a_tile_per_place_the_cars_beyond_it_and_the_purchase_tile(int places, int cars, string kinds, string count)
    {
        using var w = Started(Lot(places, cars));
        var parking = OpenParking(w);
        Assert.Equal(kinds, Kinds(parking));
        Assert.Equal(count, parking.ParkingSize!.text);

        var tiles = Tiles(parking);
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            if (t.repairOrder is { } order)
            {
                // Cars come before empty places, in the order of the parking list, so one index
                // serves both.
                Assert.Same(w.Logic.parkingRepairOrderList[i], order);
                Assert.Equal(CarNames[i], t.elementName!.text);
                Assert.Equal((5000 + 100 * i).ToString(System.Globalization.CultureInfo.InvariantCulture), t.elementPrice!.text);
                Assert.Equal(order.GetReparirStatus() + " %", t.elementState!.text);
                Assert.True(t.button!.isEnabled);
                Assert.True(t.moneyIcon!.activeSelf);
                Assert.Equal(t.isOverCapacity, t.overCapacityMark!.activeSelf);
            }
            else if (t.isExpand)
            {
                Assert.Equal("Buy a place", t.elementName!.text);
                Assert.Equal("Cost", t.elementState!.text);
                // A further place costs 10 gold for each place already owned: 20 with two places,
                // 30 with three.
                Assert.Equal((10 * places).ToString(System.Globalization.CultureInfo.InvariantCulture), t.elementPrice!.text);
                Assert.True(t.goldIcon!.activeSelf && t.buySprite!.activeSelf);
                Assert.True(t.button!.isEnabled);
            }
            else
            {
                Assert.Equal("Empty place", t.elementName!.text);
                Assert.Equal("", t.elementState!.text);
                Assert.Equal("", t.elementPrice!.text);
                Assert.True(t.emptyCarSprite!.activeSelf);
                Assert.False(t.button!.isEnabled, "an empty place must not be tappable");
            }
            // No car is in the garage in this save, so the garage mark stays off on each kind of
            // tile.
            Assert.False(t.elementGarageOn!.activeSelf);
        }
        // The garage's buttons step aside while the screen is open.
        Assert.False(w.Manager.MainButtonsUI!.activeSelf);
    }

    [Fact]
    public void A_tile_shows_the_players_photo_and_falls_back_to_the_catalogue_picture()
    {
        using var w = Started(Lot(places: 3, cars: 3));
        var orders = w.Logic.parkingRepairOrderList;
        // Written before the screen opens, so the tiles find the files when they are built. The
        // unusual 8 by 6 size is how the photo is recognised below.
        File.WriteAllBytes(Path.Combine(w.World.DataDir, orders[0].carSpriteFileName), new Texture2D(8, 6).EncodeToPNG());
        File.WriteAllBytes(Path.Combine(w.World.DataDir, orders[1].carSpriteFileName), [1, 2, 3]); // a damaged photo
        var tiles = Tiles(OpenParking(w));

        var photo = tiles[0].elementSprite!;
        Assert.True(photo.gameObject.activeSelf);
        Assert.Equal((8, 6), (photo.sprite!.texture!.width, photo.sprite.texture.height));
        // The second car has a damaged photo and the third has none at all; both must end up with
        // the catalogue picture.
        foreach (var t in tiles.Skip(1).Take(2))
        {
            Assert.True(t.elementSprite!.gameObject.activeSelf);
            Assert.Same(t.repairOrder!.carDataPreset!.carSprite, t.elementSprite.sprite);
        }
    }

    [Fact]
    public void A_parked_car_missing_from_the_catalogue_still_gets_its_tile()
    {
        // Id 999 is not in the catalogue. The car must still take up its place, with "?" for a
        // name and the placeholder for a picture, or the player would lose sight of it.
        using var w = Started(s => { Lot(2, 1)(s); s.repairOrders.Add(new RepairOrderQel { carId = 999, carCost = 10 }); });
        var parking = OpenParking(w);
        Assert.Equal("CCB", Kinds(parking));
        var unknown = Tiles(parking)[1];
        Assert.Equal("?", unknown.elementName!.text);
        Assert.True(unknown.carPlaceholder!.activeSelf);
        Assert.False(unknown.elementSprite!.gameObject.activeSelf);
    }

    [Fact]
    public void A_car_beyond_the_places_opens_its_order_and_closing_it_returns_to_the_parking()
    {
        using var w = Started(Lot(places: 1, cars: 2));
        var parking = OpenParking(w);
        // With one place and two cars the second is over capacity. It must stay clickable, because
        // its order is reached through this tile.
        var beyond = Tiles(parking).Single(t => t.isOverCapacity);
        Assert.Same(w.Logic.parkingRepairOrderList[1], beyond.repairOrder);

        w.Click(beyond);
        w.FinishFade();
        var order = w.Get<UIRepairOrder>();
        Assert.True(order.gameObject.activeSelf);
        Assert.False(parking.gameObject.activeSelf);
        Assert.Same(w.Logic.parkingRepairOrderList[1], order.currentRepairOrder);
        Assert.Equal(CarNames[1], order.carNameLabel!.text);

        w.Click(w.Button("Close"));
        w.FinishFade();
        Assert.False(order.gameObject.activeSelf);
        Assert.True(parking.gameObject.activeSelf);
        Assert.Equal("CXB", Kinds(parking));
    }

    [Fact]
    public void Escape_closes_the_newest_window_first_then_the_parking()
    {
        using var w = Started(Lot(places: 2, cars: 1, gold: 50));
        var parking = OpenParking(w);
        var popup = w.Get<UIParkingSlotBuy>();
        w.Click(Tiles(parking).Single(t => t.isExpand));
        Assert.True(popup.gameObject.activeSelf);

        w.PressKey(KeyCode.Escape);
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(parking.gameObject.activeSelf);
        // The place costs 20 and the player holds 50, so unchanged gold shows that Escape closed
        // the offer without buying.
        Assert.Equal(50, w.Logic.Gold);

        w.Click(Tiles(parking)[0]);
        w.FinishFade();
        Assert.True(w.Get<UIRepairOrder>().gameObject.activeSelf);
        // The order was opened from the parking, so the first Escape leads back there and only the
        // next one leads to the garage.
        w.PressKey(KeyCode.Escape);
        w.FinishFade();
        Assert.True(parking.gameObject.activeSelf);

        w.PressKey(KeyCode.Escape);
        w.FinishFade();
        Assert.False(parking.gameObject.activeSelf);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
    }

    [Fact]
    public void A_place_bought_with_all_the_gold_rebuilds_the_lot_and_is_saved()
    {
        // The 20 gold are exactly the price of a third place, which tests the edge: a purchase
        // that empties the purse must go through.
        using var w = Started(Lot(places: 2, cars: 1, gold: 20, money: 700));
        var parking = OpenParking(w);
        w.Click(Tiles(parking).Single(t => t.isExpand));
        var popup = w.Get<UIParkingSlotBuy>();
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal("20", popup.costLabel!.text);
        Assert.Equal(("2", "3"), (popup.placesNowLabel!.text, popup.placesAfterLabel!.text));

        w.Click(popup.buyButton!);
        w.FinishFade();
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, w.Logic.Gold);
        Assert.Equal(3, w.Logic.ParkingSize);
        Assert.Equal(700, w.Logic.Money);
        Assert.True(parking.gameObject.activeSelf);
        // The open screen rebuilds itself: one more empty tile, a new count, and the next place at
        // 30. The 700 money stay untouched, as a place costs gold only.
        Assert.Equal("CEEB", Kinds(parking));
        Assert.Equal("1/3", parking.ParkingSize!.text);
        Assert.Equal("30", Tiles(parking).Single(t => t.isExpand).elementPrice!.text);

        var disk = w.OnDisk();
        Assert.Equal((3, 0, 700, 1), (disk.ParkingSize, disk.Gold, disk.Money, disk.repairOrders.Count));
    }

    [Fact]
    public void Too_little_gold_says_why_and_buying_later_retries_the_auction_that_needed_the_place()
    {
        using var w = Started(Lot(places: 1, cars: 1, gold: 5, money: 500_000));
        var barn = w.Save.MapBarns[0];
        var auction = w.Manager.mapBuyPopup!;
        // Opens the auction directly, without going through the map.
        auction.SetMapBarnLogic(barn);
        w.FinishFade();
        Assert.True(auction.gameObject.activeSelf);

        // The only place is taken, so the click opens the place offer instead of buying, and the
        // money stays as it was.
        w.Click(auction.buyButton!);
        var popup = w.Get<UIParkingSlotBuy>();
        Assert.True(popup.gameObject.activeSelf, "a full lot must offer a place");
        Assert.Equal(500_000, w.Logic.Money);

        w.Click(popup.buyButton!);
        var toast = w.Manager.infoRequiredUI!;
        Assert.True(toast.gameObject.activeSelf, "a refused purchase must say why");
        Assert.Equal("Not enough gold: 5 more needed.", toast.label!.text);
        Assert.True(popup.gameObject.activeSelf);
        // A refusal leaves everything as it was: the gold, the one place, and WinCar at -1 because
        // no car has been drawn. The place offer stays open for another try.
        Assert.Equal((5, 1, -1), (w.Logic.Gold, w.Logic.ParkingSize, auction.WinCar));

        // Raises the gold to exactly the price. The same popup then sells the place and resumes
        // the stopped barn purchase, with no second click on the auction's button.
        w.Logic.Gold = 10;
        w.Click(popup.buyButton!);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal((0, 2), (w.Logic.Gold, w.Logic.ParkingSize));
        // The barn was paid and the spin runs: the purchase the full lot stopped went through.
        Assert.Equal(500_000 - barn.BarnPrice, w.Logic.Money);
        Assert.True(auction.WinCar >= 0);

        // Closed mid-spin, the won car goes onto the new place.
        w.PressKey(KeyCode.Escape);
        w.FinishFade();
        Assert.False(auction.gameObject.activeSelf);
        Assert.Equal(2, w.Logic.parkingRepairOrderList.Count);
        Assert.DoesNotContain(barn, w.Save.MapBarns);
    }

    [Fact]
    public void A_parked_car_taken_into_the_garage_shows_the_garage_mark_on_its_tile()
    {
        using var w = Started(Lot(places: 3, cars: 2));
        var parking = OpenParking(w);
        var second = w.Logic.parkingRepairOrderList[1];
        w.Click(Tiles(parking)[1]);
        w.FinishFade();
        // Takes the car from its order into the garage, which also closes the parking, so the
        // screen has to be opened again below.
        w.Click(w.Button("RepairCar"));
        w.FinishFade();
        Assert.Same(second, w.Logic.currentRepairOrder);
        Assert.True(w.Logic.currentCar);
        Assert.False(parking.gameObject.activeSelf);

        parking = OpenParking(w);
        Assert.Equal("CCEB", Kinds(parking));
        // The car in the garage keeps its tile and its place and still counts in 2/3; only the
        // mark on the second tile tells it apart.
        Assert.Equal([false, true, false, false], Tiles(parking).Select(t => t.elementGarageOn!.activeSelf));
        Assert.Equal("2/3", parking.ParkingSize!.text);

        // Its order opened from here offers parking it again instead of the garage.
        w.Click(Tiles(parking)[1]);
        w.FinishFade();
        Assert.True(w.Find("RepairOrderUI/Frame/Body/Actions/ParkCar").activeSelf);
        Assert.False(w.Find("RepairOrderUI/Frame/Body/Actions/RepairCar").activeSelf);
    }

    [Fact]
    public void The_video_offer_shows_while_a_video_is_ready_and_pays_1000_money()
    {
        // Created before the world, so the fake ads are in place when it starts, and disposed
        // after it, since using variables are released in reverse order.
        using var ads = new FakeAds();
        using var w = Started(Lot(places: 2, cars: 0, money: 100));
        var parking = OpenParking(w);
        // The button's visibility follows the video's readiness as frames run, so one frame passes
        // before each check.
        w.Frames(1);
        Assert.True(parking.rewardButton!.activeSelf);

        w.Click(w.Button("RewardButton"));
        // Reports the video as watched to the end, which pays the reward: 100 + 1000 = 1100.
        ads.Video.Finish(true);
        Assert.Equal(1100, w.Logic.Money);

        ads.Video.ready = false;
        w.Frames(1);
        Assert.False(parking.rewardButton.activeSelf);
    }

    [Fact]
    public void The_video_offer_waits_for_the_tutorial()
    {
        using var ads = new FakeAds();
        // TutorialState is set after Lot has filled the save. The fake video is the same as in the
        // test above, where the button does show, so the unfinished tutorial is what hides it
        // here.
        using var w = Started(s => { Lot(2, 1)(s); s.TutorialState = 0; }, tutorialDone: false);
        w.Manager.ShowParking();
        w.Frames(2);
        Assert.True(w.Get<UICarParking>().gameObject.activeSelf);
        Assert.False(w.Get<UICarParking>().rewardButton!.activeSelf);
    }

    [Fact]
    public void Tiles_light_up_under_the_pointer_and_the_wheel_scrolls_a_long_lot()
    {
        using var w = Started(Lot(places: 12, cars: 2));
        var parking = OpenParking(w);
        var tiles = Tiles(parking);
        // Twelve places and the purchase tile.
        Assert.Equal(13, tiles.Count);
        Assert.True(parking.scrollBarObject!.activeSelf, "a lot longer than the window shows its scroll bar");

        // Turns a component's position into screen coordinates, which is what the fed pointer
        // position needs.
        Vector2 At(Component c) => w.Root.WorldToScreen(c.transform.position);
        Input.FeedMouse(At(tiles[0]));
        w.Frames(2);
        Assert.True(tiles[0].hoverOutline!.activeSelf);
        // Tile 5 is an empty place, as only the first two hold cars. Moving there must clear the
        // old outline without lighting a new one.
        Input.FeedMouse(At(tiles[5]));
        w.Frames(2);
        Assert.False(tiles[0].hoverOutline!.activeSelf);
        Assert.False(tiles[5].hoverOutline!.activeSelf, "an empty place is not tappable, so it does not light up");

        var scroll = parking.scroll!;
        Assert.Equal(0f, scroll.dragAmount.Y, 3);
        // Fed while the frame polls its input, as the host does.
        EngineLoop.PollInput = () => Input.FeedScroll(new Vector2(0, -3f));
        // The hook is static, so it is cleared even if the frame throws; left set, it would go on
        // scrolling in every later frame.
        try { w.Frames(1); }
        finally { EngineLoop.PollInput = null; }
        w.Frames(1);
        Assert.True(scroll.dragAmount.Y > 0.1f, $"the wheel left the list at {scroll.dragAmount.Y}");
    }

    [Fact]
    public void A_short_lot_hides_the_scroll_bar()
    {
        // Three tiles, two places and the purchase tile, fit without scrolling.
        using var w = Started(Lot(places: 2, cars: 1));
        Assert.False(OpenParking(w).scrollBarObject!.activeSelf);
    }

    /// <summary>
    /// The column count follows the window's shape, not its width alone: 1280 pixels hold two
    /// columns at a height of 1024 but four at 720.
    /// </summary>
    [Theory]
    [InlineData(1280, 1024, 2)]
    [InlineData(1024, 768, 3)]
    [InlineData(1280, 720, 4)]
    [InlineData(2560, 1080, 5)]
    public void The_tiles_fill_as_many_columns_as_the_window_holds_and_stay_inside_it(int width, int height, int columns)
    {
        // Six places and the purchase tile make seven tiles, more than the widest case's five
        // columns, so a second row exists to compare with.
        using var w = Started(Lot(places: 6, cars: 3));
        Screen.SetSize(width, height);
        w.Frames(2);
        var parking = OpenParking(w);
        w.Frames(30); // past the window's fade-in
        Assert.Equal(columns, parking.parkingElementParent!.columns);
        var tiles = Tiles(parking);
        // The last tile of the first row shares its height with the first tile, and the one after
        // it sits lower; together they confirm the column count by position.
        Assert.Equal(tiles[0].transform.position.Y, tiles[columns - 1].transform.position.Y, 1);
        Assert.True(tiles[columns].transform.position.Y < tiles[0].transform.position.Y, "a full row wraps to the next");
        Assert.Empty(w.OffScreen(parking.gameObject));
        // The body is held to a stricter rule, with a side margin of 3% of the height, such as
        // 21.6 at 720.
        Assert.Empty(w.OffScreen(parking.transform.Find("Frame/Body")!.gameObject, sideMargin: height * 0.03f));
    }
}
