/*
 * Checks the warehouse and market part lists, together with the popups that sell or buy one part
 * or many. Each test fills the storage through Stock, opens a list, acts through the same handlers
 * the buttons use or through simulated clicks, and then compares money, gold, storage, trophy
 * counters and labels. All of it runs on one OrdersWorld held in a field, which carries the game
 * logic, the save and the screens. Opening, filtering and closing a list run through a fade, so
 * FinishFade has to come before the test reads which cards are shown.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Catalogue;
using Torvo.Game.Core;
using Torvo.Game.Economy;
using Torvo.Game.Screens;
using Torvo.Game.Tests.Economy;
using Torvo.Game.Tests.Screens.Orders;

namespace Torvo.Game.Tests.Screens.Storage;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, because the log
/// sinks, localization and engine objects they touch are reached through statics.
/// </summary>
[Collection("Engine")]
public sealed class StorageListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each row of a theory starts
    /// with its own world and prices changed by one case do not reach the next.
    /// </summary>
    readonly OrdersWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Opens the list the way the game does, through the manager, and fails here if the list did
    /// not appear, so later assertions never read a closed list. Stock added before this call is
    /// picked up as the list opens; stock added later needs a RefreshList.
    /// </summary>
    void OpenWarehouse()
    {
        _w.Manager.OnWarehouse();
        _w.FinishFade();
        Assert.True(_w.WarehouseList.gameObject.activeSelf);
    }

    /// <summary>
    /// Takes pairs of catalogue id and condition in percent, in that order. The same pair may be
    /// given twice, which stores two separate parts.
    /// </summary>
    void Stock(params (int id, int condition)[] parts)
    {
        foreach (var (id, condition) in parts) _w.Warehouse.AddUnitToStorage(id, condition);
    }

    /// <summary>
    /// The value is price times condition over 100 with the fraction dropped: 999 at 50% is 499.5
    /// and both shows and pays 499. A part at 0% can still be sold, for nothing.
    /// </summary>
    [Theory]
    [InlineData(1000, 37, "37%", "370$", 370)]
    [InlineData(999, 50, "50%", "499$", 499)]
    [InlineData(1000, 0, "0%", "0$", 0)]
    public void A_part_shows_its_condition_and_value_and_selling_it_pays_that_value(int price, int condition, string state, string value, int paid)
    {
        // The price must be set before the list opens, since the card's text is compared as it
        // stands after opening.
        _w.Eco.Parts.GetUnitDataPreset(0)!.price = price;
        Stock((0, condition));
        OpenWarehouse();
        // Entry takes the condition first and the id second, the reverse of Stock.
        var entry = _w.Entry(_w.WarehouseList, condition, 0);
        Assert.Equal((state, value, "Block"), (OrdersWorld.Text(entry.elementState), OrdersWorld.Text(entry.elementPrice), OrdersWorld.Text(entry.elementName)));
        Assert.Equal(condition / 100f, entry.elementStateProgress!.value, 3);
        Assert.Equal("Tools level 1", OrdersWorld.Text(entry.elementToolsRequired));

        _w.WarehouseList.OnStorateElementClick(entry);
        Assert.Equal(Localization.Get("ui_sellpart"), OrdersWorld.Text(_w.MarketPopup.topLabel));
        Assert.Equal(value, OrdersWorld.Text(_w.MarketPopup.unitStorageElement!.elementPrice));
        _w.MarketPopup.OnClickYes();
        _w.WarehouseList.OnPopupConfirmClick(); // a stale second confirm pays nothing more

        // The balance equals the payment exactly, so this also relies on the world starting with
        // no money.
        Assert.Equal(paid, _w.Logic.Money);
        Assert.Empty(_w.Warehouse.unitStorage);
        // The trophy counts parts sold, not money, so it rises by one even for the part that paid
        // 0.
        Assert.Equal(1, _w.Save.trophyList[(int)TrophyType.PartsSellCount]);
        _w.FinishFade();
        Assert.Empty(_w.Shown(_w.WarehouseList));
        Assert.True(_w.WarehouseList.emptyLabel!.activeSelf);
        // The sale must also have reached the save file, not just the running game.
        Assert.Equal(paid, _w.OnDisk().Money);
    }

    [Fact]
    public void The_market_charges_the_full_price_whatever_the_condition_and_offers_gold_when_money_is_short()
    {
        // 400 is half of the gearbox's price of 800, so the first attempt to buy must fail.
        _w.Logic.Money = 400;
        // The test builds its own exchange popup and hands it to the manager. It starts inactive,
        // so finding it active later proves that the purchase opened it.
        var exchange = new GameObject("GoldToMoney").AddComponent<UIGoldToMoneyPopup>();
        exchange.gameObject.SetActive(false);
        _w.Manager.GoldToMoneyPopupUI = exchange;
        _w.Manager.OnMarket();
        _w.FinishFade();

        // Market cards are looked up with condition 100, since the market offers new parts at full
        // price.
        var gearbox = _w.Entry(_w.MarketList, 100, 3);
        Assert.Equal("800$", OrdersWorld.Text(gearbox.elementPrice));
        _w.MarketList.OnStorateElementClick(gearbox);
        Assert.Equal(Localization.Get("ui_buypart"), OrdersWorld.Text(_w.MarketPopup.topLabel));
        _w.MarketPopup.OnClickYes();

        Assert.True(exchange.gameObject.activeSelf);
        // Opening the exchange must not take money or deliver the part yet.
        Assert.Equal(400, _w.Logic.Money);
        Assert.Empty(_w.Warehouse.unitStorage);

        // Exchanged: the purchase runs again and goes through.
        _w.Logic.Gold = exchange.gold;
        exchange.OnYesClick();
        // Two changes happen in one click: the exchange adds its money to the 400, then the
        // repeated purchase takes 800.
        Assert.Equal(400 + exchange.money - 800, _w.Logic.Money);
        Assert.Equal(3, Assert.Single(_w.Warehouse.unitStorage).unitDataId);
        // This counter adds up money spent, so one gearbox gives 800 and not 1.
        Assert.Equal(800, _w.Save.trophyList[(int)TrophyType.PartsBuyCost]);
    }

    [Fact]
    public void Filters_pick_the_category_and_the_parts_that_fit_the_car_in_the_garage()
    {
        // Engine parts: block (R4, V8), spark (R4, V8), turbo (V8), cylinder head (R6); the door is bodywork.
        Stock((0, 50), (2, 50), (5, 50), (7, 50), (1, 50));
        // The car has to be in the garage before the list opens, because opening decides whether
        // the fit toggle is shown and switched on.
        _w.CarInGarage(new RepairOrderQel { carId = 2 }); // a V8
        OpenWarehouse();
        Assert.True(_w.WarehouseList.curentCarCheck!.gameObject.activeSelf);
        Assert.True(_w.WarehouseList.curentCarCheck.value);
        // The fit filter alone drops only the R6 cylinder head, id 7. The door, id 1, stays
        // because no category has been chosen yet.
        Assert.Equal(new[] { 0, 1, 2, 5 }, Ids());

        _w.WarehouseList.ShowRollup();
        Assert.True(_w.WarehouseList.rollup!.activeSelf);
        _w.WarehouseList.SelectRollupENGINE();
        Assert.False(_w.WarehouseList.rollup.activeSelf);
        _w.FinishFade();
        // Both filters now apply together: the category removes the door and the fit toggle still
        // removes id 7.
        Assert.Equal(new[] { 0, 2, 5 }, Ids());
        Assert.Equal("Engine", OrdersWorld.Text(_w.WarehouseList.popupList));
        // The label counts the five stored parts, although only three cards are shown.
        Assert.Equal("5/250", OrdersWorld.Text(_w.WarehouseList.storageSize));

        // Without a car the toggle hides, and with the garage counting as fitting everything, every engine part shows.
        _w.WarehouseList.OnBackClick();
        _w.FinishFade();
        _w.Logic.currentRepairOrder = null;
        OpenWarehouse();
        Assert.False(_w.WarehouseList.curentCarCheck.gameObject.activeSelf);
        Assert.Equal(new[] { 0, 2, 5, 7 }, Ids());

        // The category survives the closing; the toggle switched off by the player also shows every engine part.
        _w.WarehouseList.curentCarCheck.gameObject.SetActive(true);
        // Setting the value stands in for the player's click and is enough to rebuild the list; no
        // refresh is called here.
        _w.WarehouseList.curentCarCheck.value = false;
        _w.FinishFade();
        Assert.Equal(new[] { 0, 2, 5, 7 }, Ids());
    }

    /// <summary>
    /// Sorted, so the expectations state which parts are shown and say nothing about the order of
    /// the cards. Duplicates would stay in the result.
    /// </summary>
    List<int> Ids() => _w.Shown(_w.WarehouseList).Select(p => p.id).Order().ToList();

    [Fact]
    public void The_count_shows_every_stored_part_against_the_capacity_whatever_the_filter()
    {
        // Ids alternate between 0 and 1 while the condition runs from 10 to 21, so no two of the
        // twelve parts are alike.
        for (int i = 0; i < 12; i++) Stock((i % 2 == 0 ? 0 : 1, 10 + i));
        OpenWarehouse();
        Assert.Equal("12/250", OrdersWorld.Text(_w.WarehouseList.storageSize));
        // Neither the block nor the door is an exhaust part, so this filter empties the list while
        // the count must stay at 12.
        _w.WarehouseList.SelectRollupEXHAUST();
        _w.FinishFade();
        Assert.Empty(_w.Shown(_w.WarehouseList));
        Assert.Equal("12/250", OrdersWorld.Text(_w.WarehouseList.storageSize));
    }

    /// <summary>
    /// Three blocks at a price of 1000 stand at 100%, 80% and 0%. Damaged only sells the last two
    /// for 800 + 0; selling everything adds 1000 for 1800.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 100 })]
    [InlineData(false, new int[0])]
    public void The_bulk_sale_sells_the_damaged_parts_or_all_of_them(bool onlyDamaged, int[] left)
    {
        Stock((0, 100), (0, 80), (0, 0));
        OpenWarehouse();
        _w.WarehouseList.ShowBuySellAllPopupParts();
        var popup = _w.Screens.storage.sellAllPopup;
        Assert.True(popup.gameObject.activeSelf);
        Assert.True(popup.allPartsToggle!.value);
        // Despite its name, the toggle switched on limits the sale to damaged parts, and switched
        // off it sells everything. It is on when the popup opens.
        popup.allPartsToggle.value = onlyDamaged;
        popup.OnClickYes();

        Assert.Equal(left, _w.Warehouse.unitStorage.Select(u => u.unitStatus).ToArray());
        Assert.Equal(onlyDamaged ? 800 : 1800, _w.Logic.Money);
        // The part at 0% brings no money but still counts as a sale, hence 2 and 3.
        Assert.Equal(onlyDamaged ? 2 : 3, _w.Save.trophyList[(int)TrophyType.PartsSellCount]);
        // Confirming leaves the popup open; closing it is a separate step, which also drops the
        // stored confirm action.
        Assert.True(popup.gameObject.activeSelf);
        _w.FinishFade();
        Assert.Equal(left.Length, _w.Shown(_w.WarehouseList).Count);

        popup.OnClose();
        Assert.Null(popup.YesClickAction);
        Assert.False(popup.gameObject.activeSelf);
    }

    /// <summary>
    /// The rows fit a fee of 0 for no parts and otherwise 10 plus the cost divided by 500, rounded
    /// down: 499 gives 10 + 0, 500 gives 10 + 1, and 12345 gives 10 + 24.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 10)]
    [InlineData(500, 11)]
    [InlineData(12345, 34)]
    public void The_gold_fee_of_the_missing_parts_grows_by_one_per_500(int partsCost, int gold)
    {
        Assert.Equal(gold, UIBuyMarketPartsPopup.GoldCostOf(partsCost));
    }

    /// <summary>
    /// The total is 1000 money and 10 + 1000 / 500 = 12 gold. The first row is one gold short, the
    /// second has exactly enough gold but too little money, and the third has enough of both.
    /// </summary>
    [Theory]
    [InlineData(11, 5000, false, false)] // gold short: nothing bought
    [InlineData(12, 100, true, false)]   // money short: the exchange is offered
    [InlineData(12, 5000, false, true)]
    public void The_missing_parts_from_the_market_are_bought_only_with_both_currencies_there(int gold, int money, bool offered, bool bought)
    {
        // The car lacks a block (1000) and a door (200), and a perfect door is in stock: 1000 money and 12 gold.
        _w.CarInGarage(EconomyWorld.Order(5000, EconomyWorld.Unit(0, 0, 30), EconomyWorld.Unit(1, 0, 20)));
        // The stored door covers the missing one, so only the block is priced. Without this line
        // the cost would be 1200.
        Stock((1, 100));
        _w.Logic.Gold = gold;
        _w.Logic.Money = money;
        var exchange = new GameObject("GoldToMoney").AddComponent<UIGoldToMoneyPopup>();
        exchange.gameObject.SetActive(false);
        _w.Manager.GoldToMoneyPopupUI = exchange;
        _w.Manager.OnMarket();
        _w.FinishFade();
        Assert.True(_w.MarketList.buttonBuySell!.activeSelf);

        _w.MarketList.ShowBuySellAllPopupParts();
        var popup = _w.Screens.storage.buyMissingPopup;
        Assert.True(popup.gameObject.activeSelf);
        Assert.Equal((1000, 12), (popup.partsCost, popup.goldCost));
        Assert.Equal(("1000", "12"), (OrdersWorld.Text(popup.PartsCostLabel), OrdersWorld.Text(popup.PartsGoldCostLabel)));
        popup.OnClickYes();

        // The popup closes in each of the three outcomes, whether or not anything was bought.
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(offered, exchange.gameObject.activeSelf);
        // The door in stock accounts for the 1; a purchase adds the block.
        Assert.Equal(bought ? 2 : 1, _w.Warehouse.unitStorage.Count);
        // Both currencies are taken or neither is, so a shortage of one must not cost the player
        // the other.
        Assert.Equal(bought ? (money - 1000, gold - 12) : (money, gold), (_w.Logic.Money, _w.Logic.Gold));
        Assert.Equal(bought ? 1000 : 0, _w.Save.trophyList[(int)TrophyType.PartsBuyCost]);
    }

    [Fact]
    public void Back_closes_the_popup_over_the_list_first_then_the_list()
    {
        _w.Save.TutorialState = 50;
        Stock((0, 50));
        OpenWarehouse();
        _w.WarehouseList.OnStorateElementClick(_w.Entry(_w.WarehouseList, 50, 0));
        Assert.True(_w.MarketPopup.gameObject.activeSelf);

        // The first press is taken by the popup and acts as a refusal: the list stays open and the
        // part is still stored.
        _w.PressBack();
        Assert.False(_w.MarketPopup.gameObject.activeSelf);
        Assert.True(_w.WarehouseList.gameObject.activeSelf);
        Assert.Single(_w.Warehouse.unitStorage);

        _w.PressBack();
        // The list leaves through a fade, unlike the popup, which was already gone right after the
        // press.
        _w.FinishFade();
        Assert.False(_w.WarehouseList.gameObject.activeSelf);
        Assert.True(_w.MainButtons.activeSelf);
    }

    [Fact]
    public void A_stored_part_missing_from_the_catalogue_is_left_out_of_the_list_but_counted()
    {
        var logs = new List<string>();
        void Sink(LogLevel level, string message) => logs.Add(message);
        // The sink is registered with the static Log, so it must come off in the finally block or
        // it would keep collecting messages from later tests.
        Log.AddSink(Sink);
        try
        {
            Stock((0, 50));
            // Added straight to the storage list, because the part's id 77 has no catalogue entry
            // to create it from.
            _w.Warehouse.unitStorage.Add(new UnitDataQel { unitDataId = 77, unitStatus = 60, unitSubId = -1 });
            OpenWarehouse();
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(new[] { (0, 50) }, _w.Shown(_w.WarehouseList));
        Assert.Equal("2/250", OrdersWorld.Text(_w.WarehouseList.storageSize));
        // The skipped part must leave a trace: some log message has to name its id.
        Assert.Contains(logs, m => m.Contains("77"));
    }

    [Fact]
    public void A_click_on_a_card_opens_the_confirmation_and_a_click_on_yes_sells()
    {
        Stock((3, 50));
        OpenWarehouse();
        _w.Frames(3); // the list is laid out and shown on the next frame
        var entry = _w.Entry(_w.WarehouseList, 50, 3);
        // Goes through the pointer and hit testing instead of calling the handler, so it also
        // proves that the card can be reached and is wired to the popup.
        _w.Click(entry.button!);
        Assert.True(_w.MarketPopup.gameObject.activeSelf);
        _w.Frames(15);
        // The yes button is found as the parent of its label, so this depends on the label staying
        // a direct child of the button.
        _w.Click(_w.MarketPopup.buySellLabel!.transform.parent!.GetComponent<UIButton>()!);
        Assert.Equal(400, _w.Logic.Money);
    }

    [Fact]
    public void A_sale_keeps_the_other_cards_in_the_storage_order_and_a_new_part_gets_its_own()
    {
        Stock((0, 40), (1, 90), (0, 70), (2, 55));
        OpenWarehouse();
        // Copied with ToList, because the comparison below needs the cards as they were before the
        // sale.
        var before = _w.WarehouseList.tableChilds.ToList();
        var sold = _w.Entry(_w.WarehouseList, 70, 0);

        _w.WarehouseList.OnStorateElementClick(sold);
        _w.MarketPopup.OnClickYes();
        _w.FinishFade();
        Stock((1, 20));
        // Stocking a part does not go through the list, so the test asks for the rebuild itself.
        _w.WarehouseList.RefreshList();
        _w.Frames(2);

        var cards = _w.WarehouseList.tableChilds;
        // The cards follow the storage as it is now, one per part, each showing its own part.
        Assert.Equal(_w.Warehouse.unitStorage, cards.Select(c => c.unitDataQel!));
        Assert.DoesNotContain(sold, cards);
        // Compares card objects, not their contents: the three unsold parts must keep the very
        // cards they had.
        Assert.All(before.Where(c => !ReferenceEquals(c, sold)), c => Assert.Contains(c, cards));
        // The order in the list must match the order among the siblings in the scene, which is a
        // separate state that could drift from it.
        Assert.Equal(cards, cards.OrderBy(c => c.transform.GetSiblingIndex()));
        // Four parts at the start, one sold and one added.
        Assert.Equal(4, _w.Shown(_w.WarehouseList).Count);
    }
}
