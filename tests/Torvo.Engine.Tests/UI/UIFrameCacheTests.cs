/*
 * Checks that the cached frame of a UI root is rebuilt when it must be and reused when it can be.
 * Two buttons lie on the same spot, and each test compares Root.frameBuilds before and after a
 * step while hit testing or drawing. A stale cache shows as the wrong button or an unchanged
 * count, and a needless walk shows as a count that rose.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

/// <summary>
/// A root's frame is walked once and kept while nothing below it changes; every kind of change must still reach the
/// next hit test and draw at once, without a frame in between.
/// </summary>
[Collection("Engine")]
public sealed class UIFrameCacheTests : UITest
{
    /// <summary>
    /// Both buttons sit at the centre of this panel. The widget of _a has depth 2 and that of _b
    /// depth 1, so _a is hit first and _b takes over once _a is out of the way.
    /// </summary>
    readonly UIPanel _panel;
    readonly UIButton _a, _b;

    public UIFrameCacheTests()
    {
        _panel = Panel("window", Root.transform, depth: 1);
        _a = Button("a", _panel.transform, new Vector2(0, 0), () => { });
        _b = Button("b", _panel.transform, new Vector2(0, 0), () => { });
        ((UIWidget)_a.tweenTarget!).depth = 2;
        ((UIWidget)_b.tweenTarget!).depth = 1;
    }

    GameObject? HitAtCentre() => UICamera.Raycast(Pixel(Vector2.Zero));

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and the final check would fail because _a is still hit.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "move away", "deactivate", "hit area disabled", "widget alpha 0", "panel alpha 0",
        "depth below", "hit area shrunk", "clipped away", "destroyed", "reparented away", "resized away",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_top_button_hands_the_pointer_to_the_one_below_at_once(string change)
    {
        Assert.Equal(_a.gameObject, HitAtCentre());
        // The first hit test has built the frame, so the second must answer from it without
        // another walk.
        int walks = Root.frameBuilds;
        Assert.Equal(_a.gameObject, HitAtCentre());
        Assert.Equal(walks, Root.frameBuilds);

        var w = (UIWidget)_a.tweenTarget!;
        var area = _a.GetComponent<UIHitArea>()!;
        switch (change)
        {
            case "move away": _a.transform.localPosition = new Vector3(500, 0, 0); break;
            case "deactivate": _a.gameObject.SetActive(false); break;
            case "hit area disabled": area.enabled = false; break;
            case "widget alpha 0": w.alpha = 0f; break;
            // The button gets a panel of its own above the window's. The hit test in between
            // builds a frame that includes the new panel, so the alpha change alone has to make
            // that frame stale.
            case "panel alpha 0":
                var own = _a.gameObject.AddComponent<UIPanel>();
                own.depth = 5;
                Assert.Equal(_a.gameObject, HitAtCentre());
                own.alpha = 0f;
                break;
            // Depth 0 lies under the 1 of _b, so the order of the two flips while both can still
            // be hit.
            case "depth below": w.depth = 0; break;
            // The area now spans 295 to 305 across, well away from the centre. The widget itself
            // stays where it was.
            case "hit area shrunk": area.autoResize = false; area.center = new Vector2(300, 0); area.size = new Vector2(10, 10); break;
            case "clipped away":
                _panel.clipping = UIPanel.Clipping.SoftClip;
                _panel.baseClipRegion = new Vector4(0, 0, 400, 400);
                Assert.Equal(_a.gameObject, HitAtCentre());
                // Both lie in the panel: scrolled out of its window, neither can be hit.
                _panel.clipOffset = new Vector2(1000, 0);
                // With both buttons gone there is none to hand over to, so this case returns
                // before the shared checks.
                Assert.Null(HitAtCentre());
                return;
            case "destroyed": EngineObject.DestroyImmediate(_a.gameObject); break;
            case "reparented away":
                var far = new GameObject("far", Root.transform);
                far.transform.localPosition = new Vector3(-600, 0, 0);
                // Passing false keeps the local position, so the button moves along with its new
                // parent to -600.
                _a.transform.SetParent(far.transform, false);
                break;
            // With the pivot on the left and a width of 10, the widget spans 200 to 210. The
            // position is set last, so it decides where the button ends up.
            case "resized away": w.pivot = UIPivot.Left; w.SetDimensions(10, 10); _a.transform.localPosition = new Vector3(200, 0, 0); break;
        }

        Assert.Equal(_b.gameObject, HitAtCentre());
        Assert.True(Root.frameBuilds > walks, "the frame was not walked again");
    }

    [Fact]
    public void A_frame_with_no_change_is_walked_once_and_its_draw_shows_live_colours_and_texts()
    {
        var label = Add<UILabel>("caption", _panel.transform, 300, 60, new Vector2(0, 200));
        label.text = "first";
        // A few frames and a draw let the new label settle before the walks are counted.
        World.RunFrames(3);
        Draw();
        int walks = Root.frameBuilds;
        World.RunFrames(10);
        Draw();
        Assert.Equal(walks, Root.frameBuilds);

        // Text and colour are read when drawing, so they show without a walk.
        label.text = "second";
        ((UIWidget)_b.tweenTarget!).color = new Color(0f, 1f, 0f, 1f);
        var list = Draw();
        Assert.Contains(list, c => c.kind == UIDrawKind.Text && c.text == "second");
        Assert.Contains(list, c => c.color.g == 1f && c.color.r == 0f);

        // A window resize is a new frame.
        Screen.SetSize(1280, 720);
        // The resize must take effect in the hit test itself, with no frame run in between.
        Assert.Equal(_a.gameObject, HitAtCentre());
        Assert.True(Root.frameBuilds > walks);
    }
}
