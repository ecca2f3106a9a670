/*
 * Drives the map, the barn auction, the find-a-barn offer and the special car order through a
 * MainWorld, a running "Main" seeded with a chosen save. Most tests follow one path: World builds
 * the save, OpenMap shows the map, a tile is taken from mapUI.tableChilds, and OpenAuction clicks
 * it and hands back the popup. The order matters, because barns are added on the way to the map
 * and the tiles are read only once it is up. Outcomes are then read from the labels, from the live
 * Logic and Save, and in one test from the save on disk.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Scenes;

/// <summary>The map, the find-a-barn popup, the auction and the special car in the shipped "Main".</summary>
[Collection("Engine")]
public sealed class MapAuctionTests
{
    /// <summary>
    /// The defaults pay for a barn, its bids and the find offer, so a test names only the amount it
    /// is about. The callback runs last and can override the three values set before it.
    /// </summary>
    static MainWorld World(int money = 300_000, int gold = 100, int tools = 0, Action<SaveData>? more = null) =>
        new(s =>
        {
            s.Money = money;
            s.Gold = gold;
            s.ToolsLevel = tools;
            more?.Invoke(s);
        });

    /// <summary>
    /// The map panel can be active while the loading cover is still up, so both are awaited before
    /// the tiles are read or clicked.
    /// </summary>
    static void OpenMap(MainWorld w)
    {
        w.Manager.OnMap();
        Assert.True(w.RunUntil(() => w.Manager.MapUI!.activeSelf && !w.Cover.IsLoadingNow()), "the map never opened");
        w.Frames(2);
    }

    /// <summary>
    /// Needs the map open, since it clicks the barn's tile. The popup returned is the manager's
    /// own, so the reference still serves after the auction has closed.
    /// </summary>
    static UIMapBuyPopup OpenAuction(MainWorld w, MapButtonElementUI barn)
    {
        w.Click(barn);
        var popup = w.Manager.mapBuyPopup!;
        Assert.True(w.RunUntil(() => popup.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the auction never opened");
        w.Frames(2);
        return popup;
    }

    static string Text(UILabel? label) => label!.text;

    [Fact]
    public void A_map_without_a_usable_barn_offers_one_a_barn_is_found_bought_and_the_car_waits_on_the_parking_lot()
    {
        using var w = World();
        // Both lines must run before OpenMap: opening the map adds barns, and with the limit at
        // zero and the list empty just one arrives, which makes the counts below exact.
        GameLogic.GameLogicManager!.MaxBarns = 0;
        w.Save.MapBarns.Clear();
        Assert.True(w.Find("MainButtonsUI/Row/MapButton").activeInHierarchy);

        OpenMap(w);
        // Only the level guarantee's barn came, and it is not below the tools level: the offer opens by itself.
        Assert.Single(w.Save.MapBarns);
        var find = w.Manager.findNewBarnPopup!;
        Assert.True(find.gameObject.activeSelf);
        Assert.False(w.Manager.MainButtonsUI!.activeSelf);
        Assert.Equal("10", Text(find.GoldCostLabel));

        // The 10 on the label is what the click takes: 100 gold becomes 90, and a second barn
        // joins the first.
        w.Click(find.OkButton!);
        Assert.False(find.gameObject.activeSelf);
        Assert.Equal(90, w.Logic.Gold);
        Assert.Equal(2, w.Save.MapBarns.Count);
        var map = w.Manager.mapUI!;
        Assert.Equal(2, map.tableChilds.Count(b => b.gameObject.activeSelf));
        Assert.NotEqual(w.Save.MapBarns[0].MapPositionId, w.Save.MapBarns[1].MapPositionId);

        // A found barn goes to the end of the list, and the tiles follow the same order, so index
        // 1 names one barn in both.
        var barn = w.Save.MapBarns[1];
        var popup = OpenAuction(w, map.tableChilds[1]);
        Assert.Same(barn, popup.mapBarnLogic);
        Assert.True(w.Manager.BackgroundSprite!.gameObject.activeSelf, "the dim is not behind the auction");
        Assert.False(w.Manager.MapButtonsUI!.activeSelf, "the map's buttons show over the auction");
        Assert.EndsWith(" $", Text(popup.barnPriceLabel));
        Assert.Matches(@"^\d\d:\d\d:\d\d$", Text(popup.barnTimeLabel));
        Assert.EndsWith("%", Text(popup.carStateLabel));

        // Read before the click, because the purchase changes both the money and, later, the
        // number of orders.
        int price = barn.BarnPrice;
        int orders = w.Save.repairOrders.Count;
        w.Click(popup.buyButton!);
        Assert.Equal(300_000 - price, w.Logic.Money);
        Assert.True(popup.spinCar);
        Assert.False(popup.buyButton!.gameObject.activeSelf);
        Assert.False(popup.offerInfo!.activeInHierarchy, "the emptied price, condition and time pills still show");
        // WinCar is set as soon as the spin starts. It is a slot index, not a car id, so the id is
        // looked up in the barn's car list while the barn is at hand.
        int won = popup.WinCar;
        int wonCar = barn.BarnCarsDataId[won];

        // Closed in the middle of the spin: the car already drawn is not lost.
        w.Frames(20);
        Assert.True(popup.spinCar);
        w.PressKey(KeyCode.Escape);
        Assert.True(w.RunUntil(() => !popup.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the auction never closed");
        Assert.Equal(orders + 1, w.Save.repairOrders.Count);
        var order = w.Save.repairOrders[^1];
        Assert.Equal(wonCar, order.carId);
        Assert.Contains(order, w.Logic.parkingRepairOrderList);
        Assert.DoesNotContain(barn, w.Save.MapBarns);
        Assert.Single(map.tableChilds);
        Assert.True(w.Manager.MapButtonsUI!.activeSelf, "the map's buttons did not come back");

        // Memory alone would not prove the result survives a restart, so the price, the 10 gold,
        // the removed barn and the won car are checked in the written save too.
        var disk = w.OnDisk();
        Assert.Equal(300_000 - price, disk.Money);
        Assert.Equal(90, disk.Gold);
        Assert.Single(disk.MapBarns);
        Assert.Equal(wonCar, disk.repairOrders[^1].carId);
    }

    /// <summary>
    /// In these rows a bid adds 4 to its slot, up to 90, and takes 2 from each of the others, none
    /// of which drops below 5. Where one already stands at 5 the other gives more: a bid on slot 1
    /// turns 90, 5, 5 into 86, 9, 5. The sum may change: 88, 8, 8 adds up to 104 and becomes 90, 6,
    /// 6, which is 102.
    /// </summary>
    [Theory]
    // chances before, the slot bid on, chances after
    [InlineData(70, 15, 15, 0, 74, 13, 13)]
    [InlineData(86, 12, 12, 0, 90, 10, 10)]
    [InlineData(90, 5, 5, 1, 86, 9, 5)]
    [InlineData(88, 6, 6, 0, 90, 5, 5)]
    [InlineData(88, 8, 8, 0, 90, 6, 6)]
    public void A_bid_moves_the_chances_and_the_labels_show_the_shares_drawn(int a, int b, int c, int slot, int ea, int eb, int ec)
    {
        using var w = World();
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        var barn = button.mapBarnLogic!;
        // Refilled before the auction opens, so the popup starts from these numbers instead of the
        // barn's own.
        barn.BarnCarChance.Clear();
        barn.BarnCarChance.AddRange(new[] { a, b, c });
        var popup = OpenAuction(w, button);

        w.Click(popup.cars[slot]!.bidButton!);
        Assert.Equal(new[] { ea, eb, ec }, barn.BarnCarChance);
        // The first bid costs 2 of the 100 gold. The labels then ask 4 for the next one, whichever
        // slot it goes to.
        Assert.Equal(98, w.Logic.Gold);
        Assert.Equal(1, barn.bidCount);
        // Stored chances need not add up to 100, so a label shows the share of their sum. After
        // the second row that sum is 110, and 90 * 100 / 110 = 81.8 is shown as 82%.
        int sum = ea + eb + ec;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Mathf.RoundToInt(barn.BarnCarChance[i] * 100f / sum) + "%", Text(popup.cars[i]!.winChanceLabel));
            Assert.Equal("4", Text(popup.cars[i]!.bidPriceLabel));
        }
    }

    [Fact]
    public void A_bid_on_a_car_at_ninety_costs_nothing_and_too_little_gold_says_why()
    {
        using var w = World(gold: 1);
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        var barn = button.mapBarnLogic!;
        barn.BarnCarChance.Clear();
        barn.BarnCarChance.AddRange(new[] { 90, 5, 5 });
        var popup = OpenAuction(w, button);

        // The handler is called directly, so the outcome does not hang on whether the button can
        // be clicked. Slot 0 already stands at the cap of 90.
        popup.OnCarBid(popup.cars[0]!);
        Assert.Equal(new[] { 90, 5, 5 }, barn.BarnCarChance);
        Assert.Equal(1, w.Logic.Gold);

        // Slot 1 has room to grow, but a first bid costs 2 and the player holds 1, so nothing
        // changes except that the notice opens.
        popup.OnCarBid(popup.cars[1]!);
        Assert.Equal(new[] { 90, 5, 5 }, barn.BarnCarChance);
        Assert.Equal(1, w.Logic.Gold);
        Assert.True(w.Manager.infoRequiredUI!.gameObject.activeInHierarchy, "a refused bid said nothing");
    }

    [Fact]
    public void The_winner_is_drawn_on_the_shares_shown()
    {
        using var w = World();
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        var barn = button.mapBarnLogic!;
        barn.BarnCarChance.Clear();
        // These add up to 102, which sets the share of the sum apart from the stored number: 6 /
        // 102 is 5.9%, shown as 6%.
        barn.BarnCarChance.AddRange(new[] { 90, 6, 6 });
        var popup = OpenAuction(w, button);
        Assert.Equal("6%", Text(popup.cars[2]!.winChanceLabel));

        var wins = new int[3];
        for (int i = 0; i < 4000; i++)
        {
            // WinCar is drawn inside the call, so 4000 draws can follow one another without
            // running a frame or waiting for a spin to rest.
            popup.SpinCar(-1);
            wins[popup.WinCar]++;
        }
        // 6 of 102: about 235 in 4000; the stored-chance draw would give the third car 4 % (160).
        Assert.InRange(wins[2], 195, 275);
        // Slot 1 has the same 6 of 102 and so the same band. One standard deviation is about 15,
        // so 40 either side allows for chance and still keeps 160 well outside.
        Assert.InRange(wins[1], 195, 275);
    }

    [Fact]
    public void Spin_again_takes_exactly_its_cost_and_the_won_car_goes_into_the_garage()
    {
        using var w = World(gold: 5);
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        var barn = button.mapBarnLogic!;
        var popup = OpenAuction(w, button);
        Assert.Equal("5", Text(popup.spinValueLabel));

        w.Click(popup.buyButton!);
        Assert.True(w.RunUntil(() => !popup.spinCar, 400), "the spin never came to rest");
        Assert.True(popup.cars[popup.WinCar]!.winningGlow!.gameObject.activeSelf);
        Assert.True(popup.spinButton!.isEnabled);

        // Buying the barn took no gold, so all 5 are still there for this spin. It leaves 0, and
        // the price shown for the next one rises to 10.
        w.Click(popup.spinButton!);
        Assert.Equal(0, w.Logic.Gold);
        Assert.Equal(1, barn.spinCount);
        Assert.Equal("10", Text(popup.spinValueLabel));
        Assert.True(w.RunUntil(() => !popup.spinCar, 400), "the second spin never came to rest");
        // Read after the second spin, because that spin draws WinCar anew and its car is the one
        // delivered.
        int wonCar = barn.BarnCarsDataId[popup.WinCar];

        w.Click(popup.repairButton!);
        Assert.True(w.RunUntil(() => w.Logic.currentRepairOrder is not null && !w.Cover.IsLoadingNow()), "the car never reached the garage");
        Assert.Equal(wonCar, w.Logic.currentRepairOrder!.carId);
        Assert.False(w.Manager.MapUI!.activeSelf);
        Assert.False(popup.gameObject.activeSelf);
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
        Assert.DoesNotContain(barn, w.Save.MapBarns);
        // Two spins still make one order, for the car the last one rested on.
        Assert.Single(w.Save.repairOrders);
    }

    [Theory]
    [InlineData(1f / 60f, 1)]  // a step waits for its time, one step a frame
    [InlineData(0.5f, 2)]      // a hitch as long as two steps takes both
    [InlineData(4f, 15)]       // a frame longer than the whole spin takes every step at once
    public void The_spin_takes_as_many_steps_as_the_frames_last_and_rests_on_the_car_won(float frame, int mostInAFrame)
    {
        using var w = World(gold: 5);
        OpenMap(w);
        var popup = OpenAuction(w, w.Manager.mapUI!.tableChilds[0]);
        w.Click(popup.buyButton!);
        Assert.True(popup.spinCar);
        // Noted before any long frame runs: however many steps a frame takes, the spin must come
        // to rest on the car drawn at the start.
        int won = popup.WinCar;

        // Keeps the largest number of steps taken within a single frame. The loop's bound turns a
        // spin that never ends into a failed assertion instead of a hang.
        int most = 0;
        for (int i = 0; i < 2000 && popup.spinCar; i++)
        {
            int before = popup.steps;
            w.World.RunFrames(1, frame);
            most = Math.Max(most, popup.steps - before);
        }

        Assert.False(popup.spinCar, "the spin never came to rest");
        Assert.Equal(UIMapBuyPopup.SpinSteps, popup.steps);
        Assert.Equal(mostInAFrame, most);
        Assert.Equal(won, popup.WinCar);
        Assert.True(popup.cars[won]!.winningGlow!.gameObject.activeSelf);
    }

    [Fact]
    public void Too_little_money_opens_the_exchange_and_the_purchase_goes_on_after_it()
    {
        using var w = World(money: 1000, gold: 5000);
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        var barn = button.mapBarnLogic!;
        var popup = OpenAuction(w, button);

        w.Click(popup.buyButton!);
        var exchange = w.Manager.GoldToMoneyPopupUI!;
        Assert.True(exchange.gameObject.activeSelf, "no exchange offered");
        Assert.False(popup.spinCar);
        // The exchange offers the missing money plus Cushion. Once the barn is paid for, exactly
        // Cushion is left: 1000 + (price - 1000 + Cushion) - price.
        Assert.Equal(barn.BarnPrice - 1000, exchange.money - UIGoldToMoneyPopup.Cushion);

        // The buy button is not clicked again; accepting the exchange resumes the purchase by
        // itself.
        w.Click(exchange.yesButton!);
        Assert.True(popup.spinCar, "the purchase was not retried after the exchange");
        Assert.True(w.Logic.Money >= 0);
        Assert.Equal(1000 + exchange.money - barn.BarnPrice, w.Logic.Money);
    }

    [Fact]
    public void A_locked_barn_says_why_and_hides_the_offer()
    {
        using var w = World(tools: 1);
        OpenMap(w);
        // At tools level 1 a barn of level 1 is already locked. First throws if the map holds no
        // such barn, so the test relies on opening the map to provide one.
        var button = w.Manager.mapUI!.tableChilds.First(b => b.mapBarnLogic!.BarnLevel >= 1);
        Assert.True(button.lockMarker!.activeSelf);
        // A locked tile still opens its auction, where the tools notice appears and the buy and
        // spin buttons are hidden.
        var popup = OpenAuction(w, button);
        Assert.False(popup.buyButton!.gameObject.activeSelf);
        Assert.True(popup.toolsInfo!.activeSelf);
        Assert.False(popup.spinButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_special_car_is_ordered_for_gold_and_its_barn_opens_at_auction()
    {
        using var w = World(gold: 100, tools: 5);
        OpenMap(w);
        int barns = w.Save.MapBarns.Count;
        w.Click(w.Button("SpecialCarButton"));
        var special = w.Manager.mapCustomCar!;
        Assert.True(special.gameObject.activeSelf);
        w.Frames(15);
        Assert.Equal(GameLogic.CarListManager!.carList.Count, special.tableChilds.Count);
        Assert.False(special.confirmClikButton!.isEnabled);

        var pick = special.tableChilds[3];
        // The price is 100 minus the car's chance, so rarer cars cost more. Starting from exactly
        // 100 gold, what remains equals the chance: a chance of 30 would cost 70 and leave 30.
        var car = pick.carDataPreset!;
        w.Click(pick);
        Assert.Same(pick, special.currentSelected);
        Assert.Equal((100 - car.chance).ToString(), Text(special.serchPrice));
        Assert.True(pick.selectSprite!.activeSelf);
        Assert.Equal(car.name, Text(special.bigCarSelected!.carNameLabel));

        w.Click(special.confirmClikButton!);
        Assert.Equal(car.chance, w.Logic.Gold);
        Assert.False(special.gameObject.activeSelf);
        Assert.Equal(barns + 1, w.Save.MapBarns.Count);
        // The ordered barn is added last, holds the chosen car in slot 0 and shares its map
        // position with no other barn. Its auction then opens without a click on the tile.
        var barn = w.Save.MapBarns[^1];
        Assert.Equal(car.carDataId, barn.BarnCarsDataId[0]);
        Assert.Equal(MapBarnLogic.SpecialBarnSpriteId, barn.barnSpriteId);
        Assert.Single(w.Save.MapBarns, b => b.MapPositionId == barn.MapPositionId);
        var popup = w.Manager.mapBuyPopup!;
        Assert.True(w.RunUntil(() => popup.gameObject.activeSelf && !w.Cover.IsLoadingNow()), "the special barn's auction never opened");
        Assert.Same(barn, popup.mapBarnLogic);
    }

    /// <summary>
    /// The label shows the undamaged share, capped at 95: damage 0.02 would give 98% but shows 95%,
    /// and 0.60 shows 40%. The last column is an index into repairColors, falling as the condition
    /// worsens.
    /// </summary>
    [Theory]
    [InlineData(0.02f, "95%", 3)]
    [InlineData(0.30f, "70%", 2)]
    [InlineData(0.60f, "40%", 1)]
    [InlineData(0.999f, "0%", 0)]
    public void The_condition_is_capped_coloured_and_never_loses_its_digits(float damage, string shown, int colour)
    {
        using var w = World();
        OpenMap(w);
        var button = w.Manager.mapUI!.tableChilds[0];
        button.mapBarnLogic!.PartsDamage = damage;
        var popup = OpenAuction(w, button);
        Assert.Equal(shown, Text(popup.carStateLabel));
        Assert.Equal(popup.repairColors[colour], popup.carStateLabel!.color);
    }

    /// <summary>
    /// The rows sit on both sides of each boundary: 55 and up is common, 35 to 54 uncommon, 25 to
    /// 34 rare, and below 25 u_rare.
    /// </summary>
    [Theory]
    [InlineData(55, "common")]
    [InlineData(54, "uncommon")]
    [InlineData(35, "uncommon")]
    [InlineData(34, "rare")]
    [InlineData(25, "rare")]
    [InlineData(24, "u_rare")]
    public void Rarity_follows_the_chance(int chance, string key) => Assert.Equal(key, UICarElement.RarityKey(chance));

    /// <summary>
    /// The two buttons have different limits. At 5 barns both work, at 6 only the video is left,
    /// and at 10 neither can be used.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(6, false, true)]
    [InlineData(10, false, false)]
    public void The_find_offer_is_usable_only_while_it_can_add_a_barn(int barns, bool gold, bool video)
    {
        using var w = World();
        OpenMap(w);
        // Barns are added after the map has opened, because opening it changes the list. The loop
        // only adds, so the row's count holds if the map opened with no more than that.
        var save = w.Save;
        while (save.MapBarns.Count < barns) save.MapBarns.Add(new MapBarnLogic(0, MapBarnLogic.NoSpecialCar));
        w.Click(w.Button("FindBarnButton"));
        var find = w.Manager.findNewBarnPopup!;
        Assert.True(find.gameObject.activeSelf);
        Assert.Equal(gold, find.OkButton!.isEnabled);
        Assert.Equal(video, find.WatchAdButton!.isEnabled);
    }

    [Fact]
    public void A_barn_on_an_unknown_anchor_gets_a_free_one()
    {
        using var w = World(more: s =>
        {
            var barn = new MapBarnLogic(0, MapBarnLogic.NoSpecialCar) { EndTime = MainWorld.FixedNow.AddHours(26), MapPositionId = 99 };
            s.MapBarns.Add(barn);
        });
        OpenMap(w);
        var map = w.Manager.mapUI!;
        // The 26-hour end time doubles as a tag for finding the planted barn again among those the
        // map added.
        var odd = w.Save.MapBarns.First(b => b.EndTime == MainWorld.FixedNow.AddHours(26));
        Assert.InRange(odd.MapPositionId, 0, 15);
        Assert.Single(w.Save.MapBarns, b => b.MapPositionId == odd.MapPositionId);
        var button = map.tableChilds.First(b => ReferenceEquals(b.mapBarnLogic, odd));
        // MapPositionId indexes barnSpawners, so the replaced 99 must be a valid index and the
        // tile must stand exactly on that anchor.
        Assert.Equal(map.barnSpawners[odd.MapPositionId]!.position, button.transform.position);
        // Whole days are kept in the hours.
        Assert.Equal("26:00:00", Text(button.timeLabel));
    }

    [Fact]
    public void Showing_the_map_twice_reuses_its_buttons()
    {
        using var w = World();
        OpenMap(w);
        // The pool's size after the first showing is the measure: a second showing that built new
        // tiles would make it grow with each visit.
        int pool = w.Manager.mapUI!.pool!.Count;
        w.Click(w.Find("MapButtonsUI/Back").GetComponent<UIButton>()!);
        Assert.True(w.RunUntil(() => !w.Manager.MapUI!.activeSelf && !w.Cover.IsLoadingNow()), "the map never closed");
        Assert.True(w.Manager.MainButtonsUI!.activeSelf);
        OpenMap(w);
        Assert.Equal(pool, w.Manager.mapUI!.pool!.Count);
    }
}
