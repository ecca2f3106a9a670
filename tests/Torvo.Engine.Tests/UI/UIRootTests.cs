/*
 * Checks the path from widgets in root units to draw commands in window pixels: scaling,
 * anchoring, ordering, clipping and the kinds of sprite. Tests set up widgets under Root, call
 * Draw, which builds a new list through UIRoot.BuildDrawList, and compare the commands in order.
 * Root units have their origin at the window's centre with y up, while draw rects start at the top
 * left with y down.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIRootTests : UITest
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_root_maps_1080_units_to_the_window_height_with_the_centre_at_the_origin(int w, int h)
    {
        Screen.SetSize(w, h);
        var column = Add<UISprite>("column", Root.transform, 100, 1080);
        var corner = Add<UISprite>("corner", Root.transform, 10, 10, at: new Vector2(-200, 300));
        corner.pivot = UIPivot.TopLeft;
        World.RunFrames(1);

        // Pixels per unit, set by the height alone: 720 / 1080 = 0.667. pixelSizeAdjustment is its
        // inverse, 1.5, and a wider window only adds units across.
        float s = h / 1080f;
        Assert.Equal(s, Root.transform.localScale.X, 4);
        Assert.Equal(1080f / h, Root.pixelSizeAdjustment, 4);
        Assert.Equal(1080f * w / h, Root.screenSize.X, 2);

        var cmds = Draw();
        // Neither sprite sets a depth, and their commands come in the order of creation: the
        // column first, then the corner.
        var col = cmds[0].rect;
        Assert.Equal(0f, col.y, 2);
        Assert.Equal(h, col.height, 2);
        Assert.Equal(w / 2f, col.center.X, 2);
        Assert.Equal(100 * s, col.width, 2);
        // Draw rects are top-left pixels: +300 units up is 300·s pixels above the centre line.
        var c = cmds[1].rect;
        Assert.Equal(w / 2f - 200 * s, c.x, 2);
        Assert.Equal(h / 2f - 300 * s, c.y, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(2560, 1080)]
    public void Anchors_keep_widgets_at_the_screen_edges_at_any_aspect(int w, int h)
    {
        Screen.SetSize(w, h);
        var badge = Add<UISprite>("badge", Root.transform, 100, 50);
        badge.pivot = UIPivot.TopRight;
        var anchor = badge.gameObject.AddComponent<UIAnchor>();
        anchor.side = UIAnchor.Side.TopRight;
        // Offsets are in units with y up, so a negative x and y move the badge inwards from the
        // top-right corner.
        anchor.offset = new Vector2(-20, -20);

        var bar = Add<UISprite>("bar", Root.transform, 10, 80);
        bar.pivot = UIPivot.BottomLeft;
        bar.gameObject.AddComponent<UIAnchor>().side = UIAnchor.Side.BottomLeft;
        var stretch = bar.gameObject.AddComponent<UIStretch>();
        // Only the width follows the screen, replacing the initial 10. The height stays at 80
        // units, as the last assertion checks.
        stretch.style = UIStretch.Style.Horizontal;

        // No frame runs before this, so anchors and stretches must have taken effect by the time
        // the draw list is built.
        var cmds = Draw();
        float s = h / 1080f;
        var b = cmds[0].rect;
        Assert.Equal(w - 20 * s, b.xMax, 2);
        Assert.Equal(20 * s, b.yMin, 2);
        var r = cmds[1].rect;
        Assert.Equal(0f, r.xMin, 2);
        Assert.Equal(w, r.xMax, 2);
        Assert.Equal(h, r.yMax, 2);
        Assert.Equal(80 * s, r.height, 2);
    }

    [Fact]
    public void The_draw_list_is_back_to_front_by_panel_depth_then_widget_depth_with_alpha_multiplied()
    {
        // Each sprite has its own red value, which serves to identify its command below. The
        // panels and widgets are created out of depth order, so creation order alone cannot give
        // the expected result.
        var front = Panel("front", Root.transform, depth: 2);
        var back = Panel("back", Root.transform, depth: 1, alpha: 0.5f);
        Add<UISprite>("front.a", front.transform).color = new Color(0.1f, 0, 0);
        var b1 = Add<UISprite>("back.b1", back.transform);
        b1.color = new Color(0.2f, 0, 0, 0.5f);
        b1.depth = 3;
        var b2 = Add<UISprite>("back.b2", back.transform);
        b2.color = new Color(0.3f, 0, 0);
        b2.depth = 1;
        // A plain widget fades what is below it, as a window's container does.
        var group = Add<UIWidget>("back.group", back.transform);
        group.alpha = 0.5f;
        group.depth = 2;
        var c = Add<UISprite>("back.group.c", group.transform);
        c.color = new Color(0.4f, 0, 0);
        c.depth = 2;
        var hidden = Add<UISprite>("hidden", back.transform);
        hidden.gameObject.SetActive(false);
        var off = Add<UISprite>("off", back.transform);
        off.enabled = false;

        var cmds = Draw();
        // The back panel comes first, with its widgets at depths 1, 2 and 3, then the front panel.
        // The plain group widget emits no command, and neither the inactive object nor the
        // disabled sprite appears.
        Assert.Equal(new[] { 0.3f, 0.4f, 0.2f, 0.1f }, cmds.Select(c => c.color.r));
        // Alpha is the product down the hierarchy: b2 is 1 × 0.5, c is 1 × 0.5 (group) × 0.5
        // (panel) = 0.25, b1 is 0.5 × 0.5 = 0.25, and front.a stays at 1.
        Assert.Equal(new[] { 0.5f, 0.25f, 0.25f, 1f }, cmds.Select(c => c.color.a));
        Assert.All(cmds, c => Assert.Equal(UIDrawKind.Rect, c.kind));
    }

    [Fact]
    public void A_clipped_panel_is_drawn_between_push_and_pop_and_skips_widgets_outside_it()
    {
        var clip = Panel("list", Root.transform);
        clip.clipping = UIPanel.Clipping.SoftClip;
        // The region is centre x, centre y, width and height, so it reaches 100 units above and
        // below the panel's origin.
        clip.baseClipRegion = new Vector4(0, 0, 400, 200);
        Add<UISprite>("inside", clip.transform, 100, 100);
        // This spans 350 to 450 units above the centre, wholly beyond the clip edge at 100. The
        // sprite "unclipped" has the same place but belongs to the root panel, so it is drawn.
        Add<UISprite>("outside", clip.transform, 100, 100, at: new Vector2(0, 400));
        Add<UISprite>("unclipped", Root.transform, 100, 100, at: new Vector2(0, 400));

        var cmds = Draw();
        Assert.Equal(new[] { UIDrawKind.Rect, UIDrawKind.PushClip, UIDrawKind.Rect, UIDrawKind.PopClip }, cmds.Select(c => c.kind));
        Assert.Equal(new Rect(960 - 200, 540 - 100, 400, 200), cmds[1].rect);
        Assert.Equal(new Rect(960 - 50, 540 - 50, 100, 100), cmds[2].rect);
    }

    [Fact]
    public void Sprites_draw_simple_sliced_filled_and_radial_and_a_missing_picture_draws_nothing_and_logs_once()
    {
        var tex = new Texture2D(64, 32) { name = "bar" };
        var pic = Sprite.Create(tex, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
        UISpriteLibrary.Register("bar", pic);

        var sliced = Add<UISprite>("sliced", Root.transform, 200, 40);
        sliced.spriteName = "bar";
        sliced.type = UISprite.Type.Sliced;
        var half = Add<UISprite>("half", Root.transform, 200, 40);
        // The picture is set directly here and by its registered name above, so both ways are
        // covered.
        half.sprite = pic;
        half.type = UISprite.Type.Filled;
        half.fillDirection = UISprite.FillDirection.Horizontal;
        half.fillAmount = 0.5f;
        var ring = Add<UISprite>("ring", Root.transform, 120, 120);
        // The ring has no picture and no fill direction set, and still gives a Ring command with
        // its own fill and thickness.
        ring.type = UISprite.Type.Filled;
        ring.fillAmount = 0.25f;
        ring.ringThickness = 10;
        var missing = Add<UISprite>("missing", Root.transform);
        missing.spriteName = "nope";

        var cmds = Draw();
        // The second pass meets the unknown name again, so that the last assertion can show the
        // warning is logged only once.
        Draw();
        Assert.Equal(new[] { UIDrawKind.SlicedSprite, UIDrawKind.Sprite, UIDrawKind.Ring }, cmds.Select(c => c.kind));
        Assert.Equal(new Vector4(4, 4, 4, 4), cmds[0].border);
        Assert.Equal(100f, cmds[1].rect.width, 3);
        // Filling to a half cuts the picture as well as the drawn rect, 64 to 32 texels and 200 to
        // 100 pixels, so the image is cropped and not squeezed.
        Assert.Equal(new Rect(0, 0, 32, 32), cmds[1].sprite!.rect);
        Assert.Equal(0.25f, cmds[2].fill);
        Assert.Equal(10f, cmds[2].thickness);
        Assert.Single(Logged, e => e.level == LogLevel.Warning && e.message.Contains("'nope'", StringComparison.Ordinal));
    }
}
