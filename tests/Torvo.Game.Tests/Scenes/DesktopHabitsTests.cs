/*
 * Drives the "Main" scene with fed mouse and key input and checks the tooltips, shortcuts, camera
 * keys, garage hint and hover light that result. Each test builds its own MainWorld, feeds Input,
 * and runs frames so that the interface can react before anything is read. Changes of view or
 * window run behind the loading cover, so they need FinishFade before their result is checked.
 * PixelBox measures from the bottom of the window while draw commands measure from the top, which
 * DrawnInside has to convert.
 */
using Torvo.Engine;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Scenes;

/// <summary>What a desktop player expects of "Main": tooltips, shortcuts, the arrow keys, a hint of the gesture.</summary>
[Collection("Engine")]
public sealed class DesktopHabitsTests
{
    /// <summary>
    /// Places the pointer on the target's position and runs one frame, which also counts towards
    /// the tooltip's delay.
    /// </summary>
    static void Hover(MainWorld w, Component target)
    {
        Input.FeedMouse(w.Root.WorldToScreen(target.transform.position));
        w.Frames(1);
    }

    static UiKit.TooltipOverlay Overlay(MainWorld w) => w.Root.transform.Find("Tooltip")!.GetComponent<UiKit.TooltipOverlay>()!;

    [Fact]
    public void Every_button_of_Main_has_a_tooltip_in_every_language()
    {
        using var w = new MainWorld(garageCar: 3);
        var buttons = w.Root.GetComponentsInChildren<UIButton>(true);
        // Without this floor, a search that found few or no buttons would let the loop below pass
        // with nothing checked.
        Assert.True(buttons.Length > 30, $"only {buttons.Length} buttons found");
        foreach (var lang in LoadingManager.SupportedLanguages)
        {
            // The language is global state; the next MainWorld sets it back to English, so the
            // last one tried here does not leak.
            Localization.language = lang;
            // A blank text counts as mute, and so does one containing "_tip", which looks like a
            // key showing through instead of words.
            var mute = buttons.Where(b => UiKit.Tooltip.TextFor(b) is var t && (string.IsNullOrWhiteSpace(t) || t.Contains("_tip")))
                .Select(b => b.transform.parent?.name + "/" + b.gameObject.name).ToList();
            Assert.True(mute.Count == 0, $"in {lang} these say nothing: {string.Join(", ", mute)}");
        }
    }

    [Fact]
    public void A_tooltip_never_says_what_a_hidden_badge_on_its_button_says()
    {
        using var w = new MainWorld();
        w.Click(w.Button("ParkingButton"));
        Assert.True(w.RunUntil(() => w.Manager.ParkingUI!.activeSelf && !w.Cover.IsLoadingNow()), "the parking lot never opened");
        w.Frames(2);
        var empty = w.Root.GetComponentsInChildren<UIButton>().First(b => b.gameObject.name == "ParkingTile" && !b.isEnabled);
        // Inactive labels are included in the search and then kept if their own object is switched
        // off, giving the texts the player cannot see on this tile.
        var hidden = empty.GetComponentsInChildren<UILocalize>(true).Where(l => !l.gameObject.activeSelf).Select(l => Localization.Get(l.key)).ToList();
        Assert.DoesNotContain(UiKit.Tooltip.TextFor(empty), hidden);
    }

    [Fact]
    public void A_resting_pointer_shows_what_the_button_does_and_its_key_and_leaving_hides_it()
    {
        using var w = new MainWorld(garageCar: 3);
        var engine = w.Button("ButtonEngineBody");
        Hover(w, engine);
        // With the frame inside Hover this makes 21 frames, or 0.35 s; the next 20 bring it to
        // about 0.68 s, so the delay must end between the two.
        w.Frames(20); // a third of a second: not yet
        Assert.Null(Overlay(w).shown);
        w.Frames(20);
        Assert.Same(engine, Overlay(w).shown);
        Assert.Equal("Show the engine\nShortcut: Tab", Overlay(w).shownText);

        // The tip stays inside the window and clear of the button it explains.
        var card = w.Root.transform.Find("Tooltip/Card")!.GetComponent<UIWidget>()!;
        var tipBox = w.PixelBox(card.worldCorners);
        var buttonBox = w.PixelBox(engine.GetComponent<UIWidget>()!.worldCorners);
        Assert.True(tipBox.xMin >= 0 && tipBox.xMax <= Screen.width && tipBox.yMin >= 0 && tipBox.yMax <= Screen.height);
        Assert.False(tipBox.Overlaps(buttonBox));

        Input.FeedButton(0, true);
        w.Frames(1);
        Assert.Null(Overlay(w).shown); // a press hides it
        Input.FeedButton(0, false);
        Input.FeedMouse(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 2f));
        // A full second is longer than the delay proved above, so a tip that was going to return
        // would have done so.
        w.Frames(60);
        Assert.Null(Overlay(w).shown);
    }

    [Fact]
    public void The_shortcut_keys_click_the_garage_buttons_but_not_under_a_window()
    {
        using var w = new MainWorld(garageCar: 3);
        Assert.True(w.Logic.isDisassemblyMode);
        w.PressKey(KeyCode.A);
        Assert.False(w.Logic.isDisassemblyMode);
        w.PressKey(KeyCode.D);
        Assert.True(w.Logic.isDisassemblyMode);
        w.PressKey(KeyCode.Tab);
        w.FinishFade(); // the view changes behind the cover
        Assert.True(w.Logic.IsEngineVisible());
        w.PressKey(KeyCode.E);
        Assert.True(w.Logic.isExplodeMode);
        w.PressKey(KeyCode.D);
        w.PressKey(KeyCode.Tab);
        w.FinishFade();
        Assert.False(w.Logic.IsEngineVisible());

        w.Manager.ShowMarket();
        w.FinishFade();
        Assert.True(w.Find("PartsMarketStorageUI").activeInHierarchy);
        w.PressKey(KeyCode.Tab);
        Assert.False(w.Logic.IsEngineVisible());
    }

    [Fact]
    public void The_arrow_keys_turn_the_view_round_the_car()
    {
        using var w = new MainWorld(garageCar: 3);
        var cam = CameraLogic.Instance!.mainCamera!.transform;
        // Lets the camera come to rest, so that the angle read next is not part of an earlier
        // movement.
        w.Frames(30);
        float before = cam.eulerAngles.Y;
        Input.FeedKey(KeyCode.RightArrow, true);
        w.Frames(30);
        Input.FeedKey(KeyCode.RightArrow, false);
        w.Frames(30);
        // DeltaAngle takes the short way round the circle: from 350° to 20° is 30°, not -330°.
        float turned = Mathf.DeltaAngle(before, cam.eulerAngles.Y);
        Assert.True(Math.Abs(turned) > 20f, $"the view turned {turned:0.0}°");

        Input.FeedKey(KeyCode.LeftArrow, true);
        w.Frames(30);
        Input.FeedKey(KeyCode.LeftArrow, false);
        w.Frames(30);
        // Left is held as long as right was, but an exact return is not asked for: after a turn of
        // 40° the view must end less than 20° from the start.
        Assert.True(Math.Abs(Mathf.DeltaAngle(before, cam.eulerAngles.Y)) < Math.Abs(turned) / 2f, "left did not turn back");
    }

    [Fact]
    public void The_garage_says_what_the_pointer_does_now_and_how_much_rust_is_left()
    {
        using var w = new MainWorld(garageCar: 3);
        var hint = w.Get<GarageHint>();
        w.Frames(200); // past the welcome toasts
        Assert.Equal("Hold to take off", hint.shownText);
        w.Click(w.Button("AssemblyButton"));
        Assert.Equal("Hold an empty place to fit a part", hint.shownText);

        var car = w.Logic.carQel!;
        // The pattern also passes over spots whose data is null, so they are not part of the
        // expected number.
        int rusty = car.dirts.Count(d => d.data is { status: 0 });
        Assert.True(rusty > 0);
        w.Click(w.Button("FixBodyButton"));
        w.Frames(200);
        Assert.Equal($"Drag over the rust to fill it  ·  Rust spots left: {rusty}", hint.shownText);
        // The spot is changed in the data with no call to the hint, which must therefore pick up
        // the new count by itself within one frame.
        car.dirts.First(d => d.data is { status: 0 }).data!.status = 1;
        w.Frames(1);
        Assert.EndsWith($"left: {rusty - 1}", hint.shownText);

        w.Manager.ShowMarket();
        w.Frames(30);
        Assert.Equal("", hint.shownText);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0, with green counting most.
    /// </summary>
    static float Luma(Color c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    // The colours drawn inside a widget's box, brightest first.
    static List<float> DrawnInside(MainWorld w, UIWidget widget)
    {
        var list = new UIDrawList();
        UIRoot.BuildDrawList(list);
        var box = w.PixelBox(widget.worldCorners);
        // Turns the box upside down to match the draw list: with a window 1080 high, a box whose
        // top is at 1000 from the bottom starts 80 from the top.
        var topLeft = new Rect(box.xMin, Screen.height - box.yMax, box.width, box.height);
        // A shape belongs to the widget when its left, top and width each match within 2 pixels;
        // height is not compared, and text is left out.
        return list.commands.Where(c => c.kind != UIDrawKind.Text && Math.Abs(c.rect.x - topLeft.x) < 2f && Math.Abs(c.rect.y - topLeft.y) < 2f
                && Math.Abs(c.rect.width - topLeft.width) < 2f)
            .Select(c => Luma(c.color) * c.color.a).OrderByDescending(v => v).ToList();
    }

    [Fact]
    public void Hovering_an_outlined_button_lights_it_up_clearly()
    {
        using var w = new MainWorld(garageCar: 3);
        var engine = w.Button("ButtonEngineBody"); // outlined
        var face = engine.GetComponent<UIWidget>()!;
        // Parks the pointer near a corner, so the first reading is taken with the button at rest.
        Input.FeedMouse(new System.Numerics.Vector2(5, 5));
        w.Frames(2);
        var before = DrawnInside(w, face);
        Hover(w, engine);
        w.Frames(1);
        var after = DrawnInside(w, face);
        // Zip stops at the shorter list, so a shape that appeared or vanished would otherwise go
        // unnoticed.
        Assert.Equal(before.Count, after.Count);
        float change = before.Zip(after).Max(p => Math.Abs(p.First - p.Second));
        Assert.True(change > 0.08f, $"hover changes the button's brightness by {change:0.000}");
    }
}
