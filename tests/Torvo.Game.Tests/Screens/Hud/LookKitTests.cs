/*
 * Checks the look kit's condition bars, colours, buttons and icons, then how a window with a
 * delayed fade appears and hides. Both fixtures create a test world before any UI and dispose only
 * that world afterwards. Time moves only through RunFrames, so a test changes state, steps a known
 * number of frames and then reads the result. In the second fixture the constructor leaves the
 * window hidden with its fade attached, and each test activates it as its own starting point.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Screens;

namespace Torvo.Game.Tests.Screens.Hud;

[Collection("Engine")]
public sealed class LookKitTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    /// <summary>
    /// Field initializers run in textual order, so the world exists before the root is created in
    /// it.
    /// </summary>
    readonly UIRoot _root = UIRoot.Create();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Compares red, green and blue to three decimals, which absorbs blending error; alpha is not
    /// compared.
    /// </summary>
    static void SameColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(50f, 50f)]
    [InlineData(100f, 100f)]
    [InlineData(250f, 100f)]
    public void Condition_bars_clamp_and_run_from_red_through_amber_to_green(float asked, float shown)
    {
        var bar = UiKit.ConditionBarOf(_root.transform, "Bar", new Vector2(300, 20), asked);
        Assert.Equal(shown, bar.percent);
        // The percentage is clamped before it becomes the 0 to 1 bar value: 250 is shown as 100
        // and gives 1, while -20 and NaN both give 0.
        Assert.Equal(shown / 100f, bar.bar!.value, 4);
        var expected = shown switch { 0f => UiKit.Danger, 50f => UiKit.Money, _ => UiKit.Done };
        SameColor(expected, bar.fill!.color);
    }

    [Fact]
    public void Between_the_stops_the_colour_is_blended()
    {
        var quarter = UiKit.ConditionColor(25f);
        // 25 lies halfway between the stops at 0 and 50, hence the blend factor of 0.5.
        SameColor(Color.Lerp(UiKit.Danger, UiKit.Money, 0.5f), quarter);
        Assert.NotEqual(UiKit.ConditionColor(74f), UiKit.ConditionColor(76f));
    }

    [Fact]
    public void A_kit_button_clicks_through_to_its_handler_and_not_while_disabled()
    {
        int clicks = 0;
        var b = UiKit.PrimaryButton(_root.transform, "Buy", "yes", () => clicks++, new Vector2(300, 90), icon: UiKit.Icon.Coin);
        var pixel = _root.WorldToScreen(b.transform.position);
        // Moves, presses and releases in separate frames, so the button sees each input state in
        // an update of its own.
        void Click()
        {
            Input.FeedMouse(pixel);
            _world.RunFrames(1);
            Input.FeedButton(0, true);
            _world.RunFrames(1);
            Input.FeedButton(0, false);
            _world.RunFrames(1);
        }
        Click();
        Assert.Equal(1, clicks);
        b.isEnabled = false;
        Click();
        Assert.Equal(1, clicks);
        Assert.Equal("yes", b.transform.Find("Label")!.GetComponent<UILocalize>()!.key);
    }

    [Fact]
    public void Every_icon_is_made_of_drawable_shapes_inside_its_square()
    {
        foreach (var icon in Enum.GetValues<UiKit.Icon>())
        {
            var w = UiKit.IconShape(_root.transform, icon.ToString(), icon, 64f, UiKit.Text);
            var shapes = w.GetComponentsInChildren<UIShape>();
            Assert.NotEmpty(shapes);
            foreach (var s in shapes)
            {
                var p = s.transform.localPosition;
                // A 64-unit square reaches 32 from its centre, and 0.5 is allowed for rounding. A
                // shape 20 wide may therefore sit at most 22.5 off centre.
                Assert.InRange(Math.Abs(p.X) + s.width / 2f, 0f, 32.5f);
                Assert.InRange(Math.Abs(p.Y) + s.height / 2f, 0f, 32.5f);
                if (s.kind is UIShape.Kind.Polygon or UIShape.Kind.Lines)
                {
                    Assert.NotEmpty(s.paths);
                    // Path points are fractions of the shape's own box, so they are held to 0..1
                    // and not to the icon's 64 units.
                    Assert.All(s.paths.SelectMany(x => x), v => Assert.True(v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f, $"{icon}: {v}"));
                }
                if (s.kind == UIShape.Kind.Polygon)
                    Assert.All(s.paths, poly => Assert.True(IsConvex(poly), $"{icon} has a concave polygon"));
            }
        }
    }

    /// <summary>
    /// Walks the corners with wrap-around and requires the turns to share one sign, so either
    /// winding passes. For (0,0), (1,0), (1,1), (0,1) each cross product is 1. Nearly straight
    /// corners are skipped because their sign is only rounding noise.
    /// </summary>
    static bool IsConvex(Vector2[] p)
    {
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length]; var c = p[(i + 2) % p.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (Math.Abs(cross) < 1e-6f) continue;
            int s = Math.Sign(cross);
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return true;
    }
}

[Collection("Engine")]
public sealed class DelayedAppearanceTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    readonly GameObject _window;
    readonly UIPanel _panel;
    readonly UITweenAlpha _fade;

    public DelayedAppearanceTests()
    {
        var root = UIRoot.Create();
        _window = new GameObject("Window", root.transform);
        _panel = _window.AddComponent<UIPanel>();
        // The window is switched off before the fade is added, so a test's SetActive(true) is the
        // first activation the fade goes through.
        _window.SetActive(false);
        _fade = _window.AddComponent<UITweenAlpha>();
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void A_shown_window_stays_invisible_for_its_frames_then_appears(int frames)
    {
        _fade.Frames = frames;
        _window.SetActive(true);
        Assert.Equal(0f, _panel.alpha);
        // With Frames at 5, four frames still read alpha 0 and the fifth brings 1 in a single
        // step, with no partial values between.
        _world.RunFrames(frames - 1);
        Assert.Equal(0f, _panel.alpha);
        _world.RunFrames(1);
        Assert.Equal(1f, _panel.alpha);
        Assert.False(_fade.isDirty);

        _window.SetActive(false);
        // No frame runs after deactivation, so alpha has to drop immediately, ready for the next
        // showing.
        Assert.Equal(0f, _panel.alpha);
    }

    [Fact]
    public void Instant_changes_apply_at_once_and_a_delayed_hide_waits()
    {
        _window.SetActive(true);
        // The second argument selects an instant change. Without it the change waits for the
        // fade's frame count, which is two here because Frames is left untouched.
        _fade.SetEnabled(true, true);
        Assert.Equal(1f, _panel.alpha);
        _fade.SetEnabled(false, false);
        _world.RunFrames(1);
        Assert.Equal(1f, _panel.alpha);
        _world.RunFrames(1);
        Assert.Equal(0f, _panel.alpha);
        _fade.SetEnabled(true, true);
        Assert.Equal(1f, _panel.alpha);
        _fade.SetEnabled(false, true);
        Assert.Equal(0f, _panel.alpha);
    }

    [Fact]
    public void Its_list_is_laid_out_and_scrolled_to_the_start_before_it_shows()
    {
        var list = new GameObject("List", _window.transform);
        var clip = list.AddComponent<UIPanel>();
        clip.clipping = UIPanel.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, 0, 400, 200);
        var scroll = list.AddComponent<UIScrollView>();
        var table = new GameObject("Table", list.transform).AddComponent<UITable>();
        table.columns = 1;
        for (int i = 0; i < 6; i++)
        {
            var row = new GameObject("Row" + i, table.transform).AddComponent<UIWidget>();
            row.SetDimensions(380, 80);
        }
        _window.SetActive(true);
        // Pushes the list off its start before any frame runs, so the final drag check proves a
        // reset. Six rows of 80 overflow the 200-high clip, which leaves room to scroll.
        scroll.MoveRelative(new Vector3(0, 150, 0));
        _world.RunFrames(1);
        Assert.Equal(0f, _panel.alpha);
        var rows = Enumerable.Range(0, 6).Select(i => table.transform.GetChild(i).localPosition.Y).ToList();
        // Descending Y means the rows run downwards in child order. Row 0 and row 5 are five steps
        // apart, so at least 400 units separate them.
        Assert.Equal(rows.OrderByDescending(y => y), rows);
        Assert.True(rows[0] - rows[5] >= 5 * 80f - 0.01f);
        Assert.Equal(0f, scroll.dragAmount.Y, 2);
    }
}
