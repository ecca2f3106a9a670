/*
 * Checks the paint panel from the sorting of colours into categories to the painted car. The ids
 * are split by the bounds that RepairWorld sets, and the category decides the price, the strip a
 * swatch appears in and whether its set must first be bought with gold. Most tests bring in a car,
 * open the paint panel, choose a category and then look at the swatches, the unlock popup or the
 * order. Some go through real clicks and others call the handlers directly.
 */
using Torvo.Engine;
using Torvo.Game.Core;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Screens.Repair;

/// <summary>The paint panel: swatches by category, colour sets bought with gold, and a swatch painting the car.</summary>
[Collection("Engine")]
public sealed class PaintTests : IDisposable
{
    readonly RepairWorld _w = new();

    public void Dispose() => _w.Dispose();

    UIColorBuyPopup Popup => _w.Panel.colorBuy;

    /// <summary>
    /// Single throws when the id has no swatch, as with the empty entry 12, or has two.
    /// </summary>
    UIColorPaintButtonPrefab Swatch(int colorId) => _w.Repair.colorsList.Single(s => s.colorId == colorId);

    /// <summary>
    /// The rows sit on both sides of the bounds: 4 is the last basic colour and 5 the first
    /// standard one. Ids 30 and 31 lie past the last bound and count as basic again.
    /// </summary>
    [Theory]
    [InlineData(0, BodyColorType.Color_Basic, "30 $")]
    [InlineData(4, BodyColorType.Color_Basic, "30 $")]
    [InlineData(5, BodyColorType.Color_Standard, "45 $")]
    [InlineData(9, BodyColorType.Color_Standard, "45 $")]
    [InlineData(10, BodyColorType.Color_Metalic, "60 $")]
    [InlineData(26, BodyColorType.Color_Paterns, "120 $")]
    [InlineData(29, BodyColorType.Color_Paterns, "120 $")]
    [InlineData(30, BodyColorType.Color_Basic, "30 $")]
    [InlineData(31, BodyColorType.Color_Basic, "30 $")]
    public void Each_swatch_has_the_category_and_price_of_its_colour_id(int colorId, BodyColorType type, string price)
    {
        var s = Swatch(colorId);
        Assert.Equal(type, s.bodyColorType);
        // The price follows from the enum value: basic is 2 and costs 30, standard is 3 and costs
        // 45, patterns are 8 and cost 120.
        Assert.Equal(15 * (int)type, s.colorPrice);
        Assert.Equal(price, s.colorPriceLabel!.text);
        // Red alone is enough, since RepairWorld gives colour c a red of c / 32 and so no two
        // entries share it.
        Assert.Equal(_w.G.Tuning.CarPainMaterials[colorId]!.color.r, s.colorObject!.color.r);
    }

    [Fact]
    public void An_empty_paint_entry_gets_no_swatch_and_the_others_keep_their_ids()
    {
        var ids = _w.Repair.colorsList.Select(s => s.colorId).ToList();
        // Compares the order as well: the ids run from 0 to 31 with a gap at 12, and later colours
        // do not move up to fill it.
        Assert.Equal(Enumerable.Range(0, 32).Where(i => i != RepairWorld.EmptyColor), ids);
    }

    [Fact]
    public void Below_the_first_bound_a_colour_is_dirty_and_no_category_offers_it()
    {
        // A bound belongs to the category it opens: with 2 as the first bound, 1 is below and
        // dirty while 2 is already basic. Without bounds, every id is basic.
        Assert.Equal(BodyColorType.Color_Dirty, UIRepair.PaintTypeOf([2, 8, 14], 1));
        Assert.Equal(BodyColorType.Color_Basic, UIRepair.PaintTypeOf([2, 8, 14], 2));
        Assert.Equal(BodyColorType.Color_Basic, UIRepair.PaintTypeOf([], 7));
    }

    [Fact]
    public void Basic_is_always_open_and_a_category_shows_exactly_its_swatches()
    {
        _w.BringIn();
        _w.Repair.OnColorButtonClick();
        _w.Repair.OnColorBasic();
        _w.Frames(1);
        Assert.Equal([0, 1, 2, 3, 4, 30, 31], _w.ShownSwatches());
        Assert.True(_w.Shown(_w.Repair.ColorScroll));
        // The category buttons and the swatch strip take turns; OnColorNone swaps them back.
        Assert.False(_w.Shown(_w.Repair.ColorTypes));
        Assert.False(_w.Shown(Popup.gameObject));

        _w.Repair.OnColorNone();
        Assert.True(_w.Shown(_w.Repair.ColorTypes));
        Assert.False(_w.Shown(_w.Repair.ColorScroll));
    }

    [Fact]
    public void A_locked_set_asks_for_gold_and_with_too_little_nothing_is_bought()
    {
        _w.BringIn();
        // One short of the 20 gold that the first set costs.
        _w.Logic.Gold = 19;
        _w.Repair.OnColorButtonClick();
        _w.Frames(1);
        Assert.True(_w.Shown(_w.Repair.ColorTypesLocked[0]));

        _w.Repair.OnColorStandard();
        Assert.True(_w.Shown(Popup.gameObject));
        Assert.Equal("20", Popup.costLabel!.text);
        // The standard set runs from bound 5 up to bound 10, which gives 5 colours.
        Assert.Equal("+5 colours", Popup.colorCountLabel!.text);
        Assert.Equal([true, false, false, false, false, false], Popup.ColorsSprites.Select(g => g!.activeSelf));
        // Asking for a locked set must not select it, so the category stays at none until the
        // purchase.
        Assert.Equal(BodyColorType.Color_None, _w.Repair.bodyColorType);

        Popup.OnBuyColorSet();
        Assert.True(_w.Shown(Popup.gameObject));
        Assert.Equal(19, _w.Logic.Gold);
        Assert.False(_w.Save.colorsUnlocked[0]);
        // The buy button is updated during a frame, so its state is not checked before one has
        // run.
        _w.Frames(1);
        Assert.False(Popup.buyButton!.isEnabled);
    }

    [Fact]
    public void Buying_a_set_with_clicks_unlocks_it_charges_the_gold_and_shows_its_swatches_at_once()
    {
        _w.BringIn();
        _w.Logic.Gold = 100;
        _w.Click("ColorButton");
        _w.Click("ColorMetalic");
        Assert.True(_w.Shown(Popup.gameObject));
        // Counted from the bounds, 14 less 10, so the empty colour 12 is included although it has
        // no swatch; the strip below shows 10, 11 and 13.
        Assert.Equal("+4 colours", Popup.colorCountLabel!.text);

        _w.Frames(5); // the popup fades in first
        _w.Click("BuyButton");
        // Index 0 is the standard set and 1 the metallic one, because basic needs no unlocking;
        // the set costs 40, which leaves 60 of 100 gold.
        Assert.True(_w.Save.colorsUnlocked[1]);
        Assert.Equal(60, _w.Logic.Gold);
        Assert.False(_w.Shown(Popup.gameObject));
        // The stored action must be cleared, or it could run again on a later purchase.
        Assert.Null(Popup.clickyAction);
        Assert.Equal(BodyColorType.Color_Metalic, _w.Repair.bodyColorType);
        Assert.Equal([10, 11, 13], _w.ShownSwatches());

        _w.Repair.OnColorNone();
        Assert.False(_w.Shown(_w.Repair.ColorTypesLocked[1]));
        Assert.True(_w.Shown(_w.Repair.ColorTypesLocked[0]));
    }

    [Fact]
    public void Closing_the_unlock_popup_forgets_the_category_and_the_back_key_closes_it()
    {
        _w.BringIn();
        _w.Logic.Gold = 100;
        _w.Save.TutorialState = 100;
        _w.Repair.OnColorButtonClick();
        _w.Repair.OnColorPatern();
        _w.Frames(1);
        Assert.Contains(HardwareButtonService.OnBackButtonClickedListeners, a => a.Target is not null);
        // The key press is fed from inside the frame, where the engine polls its input. The hook
        // is static, so it is cleared in the finally block even when the frame throws; otherwise
        // later tests would receive Escape too.
        EngineLoop.PollInput = () => Input.FeedKeyPress(KeyCode.Escape);
        try { _w.Frames(1); }
        finally { EngineLoop.PollInput = null; }
        Assert.False(_w.Shown(Popup.gameObject));
        Assert.Null(Popup.clickyAction);
        Assert.Equal(100, _w.Logic.Gold);
        Assert.Equal(BodyColorType.Color_None, _w.Repair.bodyColorType);
    }

    [Fact]
    public void A_swatch_click_charges_its_price_and_starts_the_paint_wave()
    {
        var order = _w.BringIn();
        _w.Save.colorsUnlocked[0] = true;
        // Exactly the price of a standard colour, 15 times 3, so the balance has to end at 0.
        _w.Logic.Money = 45;
        _w.Click("ColorButton");
        _w.Click("ColorStandard");
        _w.Click("Color_7");

        Assert.Equal(0, _w.Logic.Money);
        Assert.Equal(7, order.colorId);
        Assert.Equal(45, order.PaintCost);
        Assert.True(_w.Logic.currentCar!.GetComponent<ColorChange>()!.isWaving);
    }

    [Fact]
    public void Short_of_money_the_exchange_popup_offers_the_difference_and_paints_after_the_exchange()
    {
        var order = _w.BringIn();
        _w.Logic.Money = 10;
        _w.Logic.Gold = 1000;
        _w.Repair.OnColorButtonClick();
        _w.Repair.OnColorBasic();
        // Colour 3 costs 30 and there is 10, so 20 is missing; neither the money nor the colour
        // may change yet.
        Swatch(3).OnClick();

        var exchange = _w.Ui.GoldToMoneyPopupUI!;
        Assert.True(_w.Shown(exchange.gameObject));
        Assert.Equal(10, _w.Logic.Money);
        Assert.NotEqual(3, order.colorId);
        Assert.Equal(20 + UIGoldToMoneyPopup.Cushion, exchange.money);

        // Accepting the exchange also finishes the paint job, with no second click on the swatch.
        exchange.OnYesClick();
        Assert.Equal(3, order.colorId);
        // 10 held, 20 and the cushion exchanged, 30 paid: what is left equals the cushion.
        Assert.Equal(10 + 20 + UIGoldToMoneyPopup.Cushion - 30, _w.Logic.Money);
        Assert.True(_w.Logic.currentCar!.GetComponent<ColorChange>()!.isWaving);
    }
}
