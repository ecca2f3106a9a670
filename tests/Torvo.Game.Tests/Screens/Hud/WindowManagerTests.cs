using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Economy;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Hud;

[Collection("Engine")]
public sealed class WindowManagerTests : IDisposable
{
    readonly HudWorld _w = new();

    /// <summary>
    /// One frame runs after the scene is loaded, so the frame counts in the tests start from a HUD
    /// that has been through an update.
    /// </summary>
    public WindowManagerTests() => _w.Frames(1);

    public void Dispose() => _w.Dispose();

    UIManager M => _w.Manager;
    UITweenAlpha Background => M.BackgroundSprite!;

    [Fact]
    public void The_scene_opens_on_the_garage_main_view_with_every_window_hidden()
    {
        Assert.True(M.MainButtonsUI!.activeSelf);
        Assert.True(_w.RepairUI.activeSelf);
        Assert.True(M.TopUI!.activeSelf);
        Assert.True(M.IsGarageVisible());
        Assert.False(M.TouchFill!.gameObject.activeSelf);
        foreach (var w in new[] { _w.Map.gameObject, _w.MapButtons, _w.Parking.gameObject, _w.Warehouse.gameObject, _w.Options.gameObject, _w.Daily.gameObject })
            Assert.False(w.activeSelf, w.name);
        Assert.False(M.exitGameWindowUI!.IsOpen());
        Assert.True(Background.gameObject.activeSelf);
        // The background object stays active even when nothing is open and is hidden by alpha 0.
        // Its visibility therefore has to be read from target.alpha, not from activeSelf.
        _w.Frames(3);
        Assert.Equal(0f, Background.target!.alpha);
    }

    [Fact]
    public void A_full_screen_switch_runs_behind_the_cover_and_replaces_the_open_window()
    {
        M.ShowWarehouse();
        Assert.True(_w.Warehouse.gameObject.activeSelf);

        M.OnParking();
        _w.Frames(1);
        Assert.False(_w.Parking.gameObject.activeSelf); // not before the screen is covered
        bool coveredWhenShown = false;
        // The alpha is sampled at the first check that finds the parking window active, so a
        // switch made before full cover is caught. If the window does not appear within 120 frames
        // the flag stays false and the next assertion fails.
        _w.Eco.World.RunUntil(() =>
        {
            if (_w.Parking.gameObject.activeSelf) { coveredWhenShown = _w.Cover.panel!.alpha >= 1f; return true; }
            return false;
        }, 120);
        Assert.True(coveredWhenShown);
        Assert.False(_w.Warehouse.gameObject.activeSelf);
        Assert.False(M.MainButtonsUI!.activeSelf);
        _w.FinishFade();
        Assert.True(_w.Parking.gameObject.activeSelf);
    }

    [Fact]
    public void Options_open_at_once_and_the_barn_popups_open_over_the_current_screen()
    {
        M.OnOptions();
        Assert.True(_w.Options.gameObject.activeSelf);
        Assert.False(_w.Cover.IsLoadingNow());

        var barnPopup = new GameObject("FindNewBarn", _w.Root.transform);
        barnPopup.SetActive(false);
        M.FindNewBarnPopupUI = barnPopup;
        M.ShowMap();
        M.OnFindNewBarnClick();
        Assert.True(barnPopup.activeSelf);
        Assert.True(_w.Map.gameObject.activeSelf);
    }

    /// <summary>
    /// The main buttons need no popup, no map and no colour mode, while the repair panel needs only
    /// the first two. With only colours true, for example, buttons is false and repair is true.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, false, false)]
    [InlineData(false, false, false, true, true)]
    [InlineData(false, true, false, false, false)]  // the map is showing
    [InlineData(false, false, true, false, true)]   // colour mode keeps the repair panel, not the buttons
    public void Garage_popups_set_the_main_buttons_and_the_repair_panel(bool popupOpen, bool mapShown, bool colours, bool buttons, bool repair)
    {
        _w.Map.gameObject.SetActive(mapShown);
        _w.colorMode = colours;
        // Activating the map has already reported a window over the garage from its OnEnable.
        // Passing false here shows that a visible map keeps the buttons hidden even when no popup
        // is reported.
        M.OnShowPopupWindowMain(popupOpen);
        Assert.Equal(buttons, M.MainButtonsUI!.activeSelf);
        Assert.Equal(repair, _w.RepairUI.activeSelf);
    }

    /// <summary>
    /// Refresh is offered up to 5 barns and custom up to 10, so the rows sit on both sides of each
    /// limit: 5 gives both, 6 and 10 give custom only, 11 gives neither.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]   // as many barns as the table allows
    [InlineData(6, false, true)]
    [InlineData(10, false, true)]
    [InlineData(11, false, false)]
    public void The_map_buttons_follow_the_number_of_barns(int barns, bool refresh, bool custom)
    {
        for (int i = 0; i < barns; i++) _w.Save.MapBarns.Add(new MapBarnLogic());
        M.ShowMap();
        // False means that no popup lies over the map, which shows the button group and applies
        // the barn limits. True, further down, hides the whole group whatever the count.
        M.OnShowPopupWindowMap(false);
        Assert.True(_w.MapButtons.activeSelf);
        Assert.Equal((refresh, custom), (_w.BarnRefresh.activeSelf, _w.BarnCustom.activeSelf));

        M.OnShowPopupWindowMap(true);
        Assert.False(_w.MapButtons.activeSelf);
    }

    [Fact]
    public void The_popup_background_appears_and_goes_after_its_delay()
    {
        M.OnShowPopupWindowMain(true);
        // The change lands on the second frame in both directions: after one frame alpha still has
        // its old value, after two it has the new one.
        _w.Frames(1);
        Assert.Equal(0f, Background.target!.alpha);
        _w.Frames(1);
        Assert.Equal(1f, Background.target!.alpha);

        M.OnShowPopupWindowMain(false);
        _w.Frames(1);
        Assert.Equal(1f, Background.target!.alpha);
        _w.Frames(1);
        Assert.Equal(0f, Background.target!.alpha);
    }

    [Fact]
    public void Without_the_map_references_the_coordination_leaves_everything_alone()
    {
        M.MapUI = null;
        M.OnShowPopupWindowMain(true);
        M.OnShowPopupWindowMap(true);
        // Three frames are longer than the background's two-frame delay, so a wrongly started fade
        // would show in the alpha below.
        _w.Frames(3);
        Assert.True(M.MainButtonsUI!.activeSelf);
        Assert.Equal(0f, Background.target!.alpha);
        Assert.False(M.canShowDiallyReward());
    }

    [Fact]
    public void Leaving_the_map_after_an_auction_marks_a_window_over_the_garage()
    {
        // A new object is active, so this counts as an auction still open when the map is left.
        // ShowGarageWindow then has to close it and keep the main buttons hidden, as for any
        // window over the garage.
        var auction = new GameObject("Auction", _w.Root.transform);
        M.MapBuyPopupUI = auction;
        M.ShowMap();
        M.ShowGarageWindow();
        Assert.False(_w.Map.gameObject.activeSelf);
        Assert.False(auction.activeSelf);
        Assert.False(_w.MapButtons.activeSelf);
        Assert.False(M.MainButtonsUI!.activeSelf);
        _w.Frames(2);
        Assert.Equal(1f, Background.target!.alpha);
    }

    [Fact]
    public void The_main_buttons_show_only_screens_the_scene_has_and_the_task_button_follows_the_garage()
    {
        var strip = M.MainButtonsUI!.GetComponent<HudBuilder.MainButtonsStrip>()!;
        string Shown() => string.Join(",", strip.buttons.Where(b => b.button.gameObject.activeSelf).Select(b => b.button.name));
        Assert.Equal("MapButton,ParkingButton,WarehouseButton,OptionsButton", Shown());
        Assert.False(strip.taskButton!.gameObject.activeSelf);

        // The shop object is inactive, so its button appears because the manager's reference is
        // set, not because the window is visible. The strip picks up both new references within
        // the next frame.
        var shop = new GameObject("Shop", _w.Root.transform);
        shop.SetActive(false);
        M.MoneyShopUI = shop;
        M.RepairOrderUI = new GameObject("Order", _w.Root.transform);
        _w.Frames(1);
        Assert.Equal("MapButton,ParkingButton,WarehouseButton,MoneyShopButton,OptionsButton", Shown());
        Assert.True(strip.taskButton.gameObject.activeSelf);
        // Packed from the left without gaps.
        var shownButtons = strip.buttons.Where(b => b.button.gameObject.activeSelf).Select(b => b.button).ToList();
        var xs = shownButtons.Select(b => b.transform.localPosition.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
        // Each button as wide as its name needs (148 at least), the next one a spacing further on.
        float Width(UIButton b) => b.GetComponent<UIWidget>()!.width;
        Assert.All(shownButtons, b => Assert.True(Width(b) >= HudBuilder.TileWidth));
        // Positions are button centres, so neighbours lie half of each width plus the spacing
        // apart. Widths of 148 and 200 would give 174 plus the spacing.
        Assert.All(shownButtons.Zip(shownButtons.Skip(1)), p =>
            Assert.Equal((Width(p.First) + Width(p.Second)) / 2f + strip.spacing, p.Second.transform.localPosition.X - p.First.transform.localPosition.X, 3));

        // Being shown and being enabled are separate: the order reference made the task button
        // visible, but it accepts clicks only after SetTaskButtonEnabled(true).
        Assert.False(strip.taskButton.isEnabled);
        M.SetTaskButtonEnabled(true);
        Assert.True(strip.taskButton.isEnabled);
        M.SetTaskButtonEnabled(false);
        Assert.False(strip.taskButton.isEnabled);
    }

    [Fact]
    public void A_main_button_click_opens_its_screen_behind_the_cover()
    {
        var strip = M.MainButtonsUI!.GetComponent<HudBuilder.MainButtonsStrip>()!;
        var parking = strip.buttons.Single(b => b.button.name == "ParkingButton").button;
        // Click runs three frames, and the cover must still be busy after them. The parking window
        // is checked only once the fade has finished.
        _w.Click(parking);
        Assert.True(_w.Cover.IsLoadingNow());
        _w.FinishFade();
        Assert.True(_w.Parking.gameObject.activeSelf);
    }
}

/// <summary>
/// Fills the HUD with all of its buttons and checks the bounds at four window sizes. Sharing the
/// "Engine" collection keeps these tests from running in parallel with the others in it, which
/// matters because the screen size and the manager instance are static.
/// </summary>
[Collection("Engine")]
public sealed class HudLayoutTests : IDisposable
{
    readonly HudWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void The_hud_stays_inside_the_window_and_the_task_button_clear_of_the_main_buttons(int width, int height)
    {
        var m = _w.Manager;
        // HudWorld leaves these five references unset. The first four add their buttons to map,
        // parking, warehouse and options, giving the eight counted below, and "Order" brings up
        // the task button.
        foreach (var name in new[] { "Shop", "Tools", "Trophies", "Market", "Order" })
        {
            var go = new GameObject(name, _w.Root.transform);
            go.SetActive(false);
        }
        m.MoneyShopUI = _w.Root.transform.Find("Shop")!.gameObject;
        m.ToolsUI = _w.Root.transform.Find("Tools")!.gameObject;
        m.TrophiesUi = _w.Root.transform.Find("Trophies")!.gameObject;
        m.PartsMarketStorageUI = _w.Root.transform.Find("Market")!.gameObject;
        m.RepairOrderUI = _w.Root.transform.Find("Order")!.gameObject;
        Screen.SetSize(width, height);
        _w.Frames(2);
        UIRoot.UpdateAllLayouts();

        var screen = _w.Root.screenRect;
        Rect Bounds(UIWidget wd) => UIMath.Bounds(wd.worldCorners, _w.Root.transform);
        var shown = m.MainButtonsUI!.GetComponentsInChildren<UIWidget>().Concat(m.TopUI!.GetComponentsInChildren<UIWidget>()).ToList();
        // Guards the loop below, which would pass without checking anything if the list were
        // empty.
        Assert.True(shown.Count > 20);
        foreach (var wd in shown)
        {
            var b = Bounds(wd);
            Assert.True(b.xMin >= screen.xMin - 0.5f && b.xMax <= screen.xMax + 0.5f && b.yMin >= screen.yMin - 0.5f && b.yMax <= screen.yMax + 0.5f,
                $"{wd.name} at {b} leaves {screen}");
        }
        var strip = m.MainButtonsUI.GetComponent<HudBuilder.MainButtonsStrip>()!;
        Assert.Equal(8, strip.buttons.Count(b => b.button.gameObject.activeSelf));
        // Full size at every aspect: a narrow window takes a second row instead of shrinking the buttons.
        Assert.Equal(1f, strip.buttons[0].button.transform.parent!.localScale.X, 3);
        var task = Bounds(strip.taskButton!.GetComponent<UIWidget>()!);
        // Only the horizontal range is compared, so a button in a second row must also end to the
        // left of the task button.
        foreach (var (button, _) in strip.buttons)
            Assert.True(Bounds(button.GetComponent<UIWidget>()!).xMax < task.xMin, $"{button.name} runs into the task button");
    }
}
