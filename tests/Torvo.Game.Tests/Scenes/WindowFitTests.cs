/*
 * Checks that windows, popups and the tutorial of the main scene are laid out whole and readable.
 * The two fitting classes build a MainWorld, then set the screen size, open their content and run
 * frames until the motion is over, because positions measured earlier would be those of a moving
 * layout. They then ask OffScreen for anything past the edges or compare pixel boxes. The popup
 * class finds its subjects by their structure and reads the alpha of their cards.
 */
using Torvo.Engine;
using Torvo.Engine.UI;

namespace Torvo.Game.Tests.Scenes;

/// <summary>Every window of "Main" stays whole from 4:3 to 21:9.</summary>
[Collection("Engine")]
public sealed class WindowFitTests
{
    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        // Four sizes times eleven windows make 44 cases, with width-to-height ratios of about
        // 1.33, 1.6, 1.78 and 2.37.
        foreach (var (w, h) in new[] { (1024, 768), (1280, 800), (1280, 720), (2560, 1080) })
            foreach (var window in new[] { "RepairOrderUI", "SellCarUI", "PartsMarketStorageUI", "PartsWarehouseStorageUI", "MoneyShopUI", "BuyMissingPartsPopup",
                "MapUI", "ParkingUI", "ToolsUI", "TrophiesUi", "OptionsUI" })
                data.Add(w, h, window);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_of_a_window_reaches_past_the_window_edges(int width, int height, string window)
    {
        using var w = new MainWorld(garageCar: 3);
        // The size changes after the scene is built, so the layout has to follow a resize and not
        // merely start at the right size.
        Screen.SetSize(width, height);
        var m = w.Manager;
        w.OpenWindow(window);
        w.FinishFade();
        w.Frames(30); // past the windows' fade-in
        var root = window switch
        {
            "MapUI" => m.MapUI!, "ParkingUI" => m.ParkingUI!, "ToolsUI" => m.ToolsUI!, "TrophiesUi" => m.TrophiesUi!, "OptionsUI" => m.OptionsUI!,
            _ => w.Find(window),
        };
        // Guards the checks below, which could pass without testing anything if the window had
        // stayed closed.
        Assert.True(root.activeInHierarchy, window + " did not open");
        Assert.Empty(w.OffScreen(root));
        // The cards and buttons of the body keep clear of the sides, not only inside them.
        var body = root.transform.Find("Frame/Body") ?? root.transform.Find("Frame");
        // The margin follows the height, not the width: 21.6 at a height of 720, whatever the
        // aspect ratio. A window with neither Frame/Body nor Frame skips this check.
        if (body is not null) Assert.Empty(w.OffScreen(body.gameObject, sideMargin: height * 0.03f));
    }
}

/// <summary>Popups hide what is behind them.</summary>
[Collection("Engine")]
public sealed class PopupLookTests
{
    [Fact]
    public void Every_popup_card_of_Main_is_opaque_over_its_dim()
    {
        using var w = new MainWorld();
        // Passing true includes inactive objects, so popups that are closed at the start are found
        // as well. A panel counts as a popup when it has both a Blocker and a Frame/Card child.
        var popups = w.Root.GetComponentsInChildren<UIPanel>(true)
            .Where(p => p.transform.Find("Blocker") is not null && p.transform.Find("Frame/Card") is not null)
            .ToList();
        // These two names prove that the structural filter still finds popups; with an empty list
        // the loop below would pass unnoticed.
        Assert.Contains(popups, p => p.gameObject.name == "PartsMarketPopupUI");   // "Buy this part?"
        Assert.Contains(popups, p => p.gameObject.name == "GoldToMoneyPopupUI");   // "Not enough money"
        foreach (var p in popups)
        {
            var card = p.transform.Find("Frame/Card")!.GetComponent<UIShape>()!;
            Assert.True(card.color.a >= 0.999f, $"{p.gameObject.name}'s card lets {1 - card.color.a:P0} through");
        }
    }
}

/// <summary>The tutorial's mechanic and card stay whole and clear of the main buttons at every window shape.</summary>
[Collection("Engine")]
public sealed class TutorialFitTests
{
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_first_tutorial_card_and_the_mechanic_fit_above_the_main_buttons(int width, int height)
    {
        using var w = new MainWorld(tutorialDone: false);
        Screen.SetSize(width, height);
        var popup = new Torvo.Game.Tests.Screens.Tutorial.TutorialDriver(w).WaitFor(0);
        w.Frames(60); // the mechanic slides in
        var person = popup.personHolder!.gameObject;
        Assert.Empty(w.OffScreen(popup.card!.gameObject));
        Assert.Empty(w.OffScreen(person));
        var card = w.PixelBox(popup.card!.GetComponent<UIWidget>()!.worldCorners);
        var strip = w.Manager.MainButtonsUI!.GetComponent<Torvo.Game.Content.Scenes.HudBuilder.MainButtonsStrip>()!;
        // Buttons hidden at this stage of the tutorial are left out, so the card may lie over
        // their places.
        foreach (var (button, _) in strip.buttons.Where(b => b.button.gameObject.activeInHierarchy))
        {
            var box = w.PixelBox(button.GetComponent<UIWidget>()!.worldCorners);
            Assert.False(card.Overlaps(box), $"the card covers {button.gameObject.name} at {width}×{height}");
        }
    }
}
