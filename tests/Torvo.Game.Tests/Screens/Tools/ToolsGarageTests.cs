/*
 * Plays through the tools level rule in the garage scene: a part that needs level 2 resists at
 * level 1 and comes off after the upgrade. The test puts a car in the garage, and Reachable looks
 * for a part whose screen point a click would really hit. A short click and Hold then feed mouse
 * input at that point. Since the garage camera keeps turning, a found point is good only for a
 * moment and has to be looked up again after the upgrade.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Tests.Scenes;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Screens.Tools;

/// <summary>What a tools level opens up in the garage of the shipped "Main".</summary>
[Collection("Engine")]
public sealed class ToolsGarageTests
{
    // A part of the shown car that needs exactly this level, may come off at once and a click reaches before anything else.
    static (UnitQel unit, Vector2 screen)? Reachable(CarQel car, int level)
    {
        var camera = Camera.main!;
        foreach (var u in car.bodyUnits)
        {
            // A part without data or preset compares null with the level and is skipped here, as
            // are parts already off and parts with no active collider to hit.
            if (!u.isAttached || u.unitData?.unitDataPreset?.toolsRequired != level || !u.collision || !u.collision!.activeInHierarchy) continue;
            // Brings canBeDetached up to date for the part's present state, so it must run before
            // the flag is read.
            u.SetCanBeDetached();
            if (!u.canBeDetached) continue;
            var p = camera.WorldToScreenPoint(u.collision.transform.position);
            // A point behind the camera still projects to screen coordinates, but no click there
            // could reach the part.
            if (p.Z <= 0f) continue;
            var screen = new Vector2(p.X, p.Y);
            // Interface elements take the click before the scene does, so a part under one is out
            // of reach.
            if (UICamera.Raycast(screen) is not null) continue;
            // The ray must strike this part's own collider first; another part in front of it
            // would receive the click instead.
            if (Physics.Raycast(camera.ScreenPointToRay(screen), out var hit) && hit.collider!.GetComponent<ColliderInfo>()?.unit == u) return (u, screen);
        }
        return null;
    }

    static void Hold(MainWorld w, Vector2 at, int frames)
    {
        // The pointer rests at the point for one frame before the button goes down, so the press
        // does not arrive together with the move.
        Input.FeedMouse(at);
        w.Frames(1);
        Input.FeedButton(0, true);
        w.Frames(frames);
        Input.FeedButton(0, false);
        w.Frames(1);
    }

    [Fact]
    public void A_part_that_needs_level_2_comes_off_only_once_level_2_is_bought()
    {
        using var w = new MainWorld(s =>
        {
            s.Money = 100_000;
            s.ToolsLevel = 1;
        });
        ToolsScreensTests.Settle(w);
        // The car goes to the parking first, because the move to the garage works on the order
        // returned here.
        var order = w.Logic.AddCarToParking(GameLogic.CarListManager!.carList[0].carDataId, 0, 1000, 0.5f);
        w.Logic.MoveCarToGarage(order, true);
        w.Frames(30);
        var car = w.Logic.carQel!;
        (UnitQel unit, Vector2 screen)? found = null;
        // The garage camera turns around the car; wait for a view that shows such a part.
        Assert.True(w.RunUntil(() => (found = Reachable(car, 2)) is not null, 600), "no part needing level 2 is in reach");
        // Part and point belong together and come from the same frame; the point is used at once,
        // before the camera turns away.
        var (part, at) = found!.Value;

        Input.FeedMouse(at);
        Input.FeedButton(0, true);
        w.Frames(1);
        Input.FeedButton(0, false);
        w.Frames(1);
        Hold(w, at, 50);
        Assert.True(part.isAttached, "a part above the tools level came off");
        // The refusal must also be explained to the player through the hint's label.
        Assert.Equal(Localization.Get("tools_required"), w.Manager.infoRequiredUI!.label!.text);

        w.Manager.ToolsPopupUI!.ShowToolsPopup(2);
        // Calls the handler directly, since buying through clicks is covered by the tests of the
        // tools screens.
        w.Manager.ToolsPopupUI.OnToolsBuyClicked();
        Assert.Equal(2, w.Logic.ToolsLevel);
        Assert.True(w.RunUntil(() => w.Manager.toolsUI!.gameObject.activeSelf && !w.Cover.IsLoadingNow()));
        w.Manager.toolsUI!.OnClose();
        // The window and the cover must both be gone, or they would catch the clicks meant for the
        // car.
        Assert.True(w.RunUntil(() => !w.Manager.toolsUI.gameObject.activeSelf && !w.Cover.IsLoadingNow()));
        w.Frames(30);

        // The search starts over and may settle on a different part that needs level 2, so both
        // part and at are replaced below.
        Assert.True(w.RunUntil(() => (found = Reachable(car, 2)) is not null, 600), "the part went out of reach");
        (part, at) = found!.Value;
        Input.FeedMouse(at);
        Input.FeedButton(0, true);
        w.Frames(1);
        Input.FeedButton(0, false);
        w.Frames(1);
        Hold(w, at, 50);
        // Detaching may finish after the button is released, so the test waits instead of checking
        // at once.
        Assert.True(w.RunUntil(() => !part.isAttached, 300), "the part did not come off with level 2");
    }
}
