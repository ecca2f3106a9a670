/*
 * Opens windows of the "Main" scene and measures where things end up on screen, along with the
 * button states, card texts and hints that go with them. LayoutTests compares pixel boxes from
 * MainWorld.PixelBox, whose y grows upwards, so yMax is a widget's top edge. GarageViewTests
 * projects the car through the main camera and compares its middle with the area the panels leave
 * free. Windows and the camera take time to settle, so each test runs FinishFade or a number of
 * frames between an action and its measurement.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Economy;

namespace Torvo.Game.Tests.Scenes;

/// <summary>Layout faults a new player met in "Main".</summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Brings the current order to fully repaired by writing the part and dirt states directly. The
    /// engine view must be opened and closed first, or parts that join the order later would miss
    /// being set to 100. The closing assertion stops a test whose starting point was not reached.
    /// </summary>
    static void Repaired(MainWorld w)
    {
        var order = w.Logic.currentRepairOrder!;
        // The engine's parts join the order once the engine has been on view.
        w.PressKey(KeyCode.Tab);
        w.FinishFade();
        w.PressKey(KeyCode.Tab);
        w.FinishFade();
        foreach (var part in order.allOrderUnitQel) part.unitStatus = 100;
        foreach (var d in order.dirtsToFix) d.status = DirtData.Repaired;
        w.Frames(2);
        Assert.True(order.GetReparirStatus() >= 100, $"dirt {order.GetDirtStatus()} parts {order.GetPartsStatus()}");
    }

    [Fact]
    public void The_right_column_has_no_gap_where_a_button_is_hidden()
    {
        using var w = new MainWorld(garageCar: 3);
        Repaired(w);
        var repair = w.Manager.uiRepair!;
        repair.OnColorButtonClick(); // into paint mode and out again: the back button hides
        w.Frames(2);
        Assert.True(repair.ColorButtonBack!.activeInHierarchy);
        repair.OnBackClick();
        w.Frames(2);
        Assert.False(repair.ColorButtonBack!.activeInHierarchy);

        // Listed from top to bottom. Button throws for one that is not showing, so all three must
        // be visible here.
        var shown = new[] { w.Button("ButtonEngineBody"), w.Button("ColorButton"), w.Button("FotoButton") }
            .Select(b => w.PixelBox(b.GetComponent<UIWidget>()!.worldCorners)).ToList();
        // Each gap is the upper button's bottom edge less the lower one's top edge: 600 and 580
        // give 20. A place still held for the hidden back button would make the two gaps differ.
        float gap1 = shown[0].yMin - shown[1].yMax, gap2 = shown[1].yMin - shown[2].yMax;
        Assert.Equal(gap1, gap2, 1);
    }

    [Fact]
    public void Buying_the_missing_parts_leaves_the_buttons_off_with_nothing_left_to_buy()
    {
        using var w = new MainWorld(garageCar: 3);
        w.Manager.ShowMarket();
        w.FinishFade(); // the list fills behind the cover
        var bulk = w.Button("BulkButton");
        Assert.True(bulk.isEnabled);
        w.Click(bulk);
        var popup = w.Manager.BuyMissingPartsPopup!.GetComponent<Torvo.Game.Screens.UIBuyMarketPartsPopup>()!;
        // A cost above zero proves there was something to buy, so the disabled buttons below are a
        // result of the purchase.
        Assert.True(popup.partsCost > 0);
        popup.OnClickYes();
        w.Frames(30);
        Assert.False(bulk.isEnabled);

        w.Manager.ShowRepairOrder();
        w.Frames(30);
        // The order window has its own buy button, which must agree with the market's after the
        // same purchase.
        Assert.False(w.Button("BuyParts").isEnabled);
    }

    [Fact]
    public void The_market_shows_the_lock_over_parts_above_the_tools_level_and_the_money_missing()
    {
        using var w = new MainWorld(garageCar: 3);
        // With 100 in hand, a part priced at exactly 100 is affordable and a dearer one is not.
        w.Logic.Money = 100;
        w.Manager.ShowMarket();
        w.Frames(30);
        var cards = w.Find("PartsMarketStorageUI").GetComponentsInChildren<MarketCardState>().ToList();
        Assert.NotEmpty(cards);
        foreach (var c in cards)
        {
            var preset = c.card!.unitDataQel!.unitDataPreset!;
            bool locked = preset.toolsRequired > w.Logic.ToolsLevel;
            Assert.Equal(locked, c.lockMark!.activeSelf);
            // The price colour depends on money alone, so a locked part that costs too much is
            // also shown in the danger colour.
            Assert.Equal(preset.price > 100 ? UiKit.Danger : UiKit.Money, c.card.elementPrice!.color);
            // A part costing 250 must read "150$ short". Locked cards are left out of this check.
            if (!locked && preset.price > 100) Assert.Equal($"{preset.price - 100}$ short", c.card.elementToolsRequired!.text);
        }
        // These two make sure the loop met both a locked card and an unlocked one that is too
        // dear; otherwise its conditional check might never have run.
        Assert.Contains(cards, c => c.lockMark!.activeSelf);
        Assert.Contains(cards, c => !c.lockMark!.activeSelf && c.shortfall > 0);

        w.Logic.Money = 100000;
        w.Frames(30);
        // The same card components are read again, so they must follow the new balance while the
        // market stays open.
        Assert.All(cards, c => Assert.Equal(0, c.shortfall));
    }

    [Theory]
    [InlineData("RepairOrderUI", "Parts")]
    [InlineData("SellCarUI", "Free")]
    public void The_panels_of_an_order_window_line_up_at_the_top(string window, string rightPanel)
    {
        using var w = new MainWorld(garageCar: 3);
        if (window == "RepairOrderUI") w.Manager.ShowRepairOrder();
        else { w.Manager.Execute(true); w.Manager.SellCarUI!.SetActive(true); }
        w.Frames(30);
        var body = w.Find(window + "/Frame/Body").transform;
        // Finds a panel directly by its name under the window's body and returns its top edge in
        // pixels.
        float Top(string name) => w.PixelBox(body.Find(name)!.GetComponent<UIWidget>()!.worldCorners).yMax;
        Assert.Equal(Top("CarCard"), Top(rightPanel), 1);
    }

    [Fact]
    public void Card_texts_keep_clear_of_the_card_edge_in_Russian()
    {
        using var w = new MainWorld(garageCar: 3);
        Localization.language = "Russian";
        w.Manager.ShowMarket();
        w.Frames(30);
        var touching = new List<string>();
        foreach (var card in w.Find("PartsMarketStorageUI").GetComponentsInChildren<Torvo.Game.Screens.UIUnitStorageElement>())
        {
            var edge = w.PixelBox(card.GetComponent<UIWidget>()!.worldCorners);
            // The margin is 12 pixels at a height of 1080 and scales with the window: at 720 it is
            // 8.
            float margin = 12f * Screen.height / 1080f;
            foreach (var l in card.GetComponentsInChildren<UILabel>())
            {
                var box = w.PixelBox(l.worldCorners);
                // Left and right edges are tested, not top and bottom.
                if (box.xMax > edge.xMax - margin || box.xMin < edge.xMin + margin) touching.Add($"{l.gameObject.name} \"{l.text}\"");
            }
        }
        // The same label fails alike on many cards, so repeats are merged to keep the message
        // readable.
        Assert.True(touching.Count == 0, string.Join(", ", touching.Distinct()));
    }
}

/// <summary>The garage view centres the car in the part of the window the panels leave free.</summary>
[Collection("Engine")]
public sealed class GarageViewTests
{
    /// <summary>
    /// Joins the bounds of all the car's renderers, projects the middle of that box and returns it
    /// as fractions of the window, with 0.5, 0.5 being its centre.
    /// </summary>
    static System.Numerics.Vector2 CarOnScreen(MainWorld w)
    {
        var renderers = w.Logic.currentCar!.GetComponentsInChildren<Renderer>();
        var b = renderers[0].bounds;
        foreach (var r in renderers) b.Encapsulate(r.bounds);
        var p = Camera.main!.WorldToScreenPoint(b.center);
        return new System.Numerics.Vector2(p.X / Screen.width, p.Y / Screen.height);
    }

    [Fact]
    public void In_paint_mode_the_car_stands_clear_of_the_right_column_and_the_paint_panel()
    {
        using var w = new MainWorld(garageCar: 3);
        foreach (var d in w.Logic.carQel!.dirts) d.data!.status = DirtData.Puttied;
        w.Manager.uiRepair!.OnColorButtonClick();
        w.Frames(120);
        var column = w.PixelBox(w.Button("ColorButton").GetComponent<UIWidget>()!.worldCorners);
        var panel = w.PixelBox(w.Manager.uiRepair.ColorContainer!.GetComponent<UIWidget>()!.worldCorners);
        // The free area runs from the left edge to the column and from the panel's top to the
        // window's top. In a 1920 by 1080 window, a column starting at 1600 and a panel ending at
        // 300 put its middle at about 0.42, 0.64.
        var free = new System.Numerics.Vector2(column.xMin / 2f / Screen.width, (panel.yMax + Screen.height) / 2f / Screen.height);
        var car = CarOnScreen(w);
        Assert.True(Math.Abs(car.X - free.X) < 0.05f, $"the car's middle is at {car.X:0.00} of the width, the free area's at {free.X:0.00}");
        Assert.True(Math.Abs(car.Y - free.Y) < 0.1f, $"the car's middle is at {car.Y:0.00} of the height, the free area's at {free.Y:0.00}");

        // Back to work: the car returns to the middle of the window.
        w.Manager.uiRepair.OnBackClick();
        w.Frames(120);
        // The comparison is exact, so the shift must finish at zero and not just come close to it.
        Assert.Equal(System.Numerics.Vector2.Zero, Camera.main!.lensShift);
    }

    [Fact]
    public void After_a_sale_from_the_garage_the_empty_bay_says_where_the_next_car_comes_from()
    {
        using var w = new MainWorld(garageCar: 3);
        // Kept before the sale, because it is needed afterwards to show that this order has left
        // the parking list.
        var order = w.Logic.currentRepairOrder!;
        w.Manager.ShowRepairOrder();
        w.FinishFade();
        // The sale goes through the order window and then the sell window, calling their click
        // handlers directly; each step waits for the cover before the next window is used.
        w.Manager.RepairOrderUI!.GetComponent<Torvo.Game.Screens.UIRepairOrder>()!.OnSellCarClick();
        w.FinishFade();
        w.Manager.SellCarUI!.GetComponent<Torvo.Game.Screens.UISellCar>()!.OnSellCar();
        w.FinishFade();
        Assert.DoesNotContain(order, w.Logic.parkingRepairOrderList);
        Assert.Null(w.Logic.currentCar);
        w.Frames(200);
        Assert.Equal(Localization.Get("hint_empty_garage"), w.Get<GarageHint>().shownText);
    }
}
