/*
 * Checks the UI's pointer handling, from deciding whether the pointer is over a widget to the
 * clicks, drags and state changes that follow in buttons, toggles and sliders. The tests build
 * widgets under Root, feed mouse or touch input at positions converted by Pixel, and run frames so
 * that the UI processes it. Input that must be seen as separate steps, such as press, move and
 * release, needs a frame between the steps. Results are read from callbacks, component state or
 * the list returned by Draw.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UICameraTests : UITest
{
    /// <summary>
    /// One situation per value; HitArea is the positive case, and the others each spoil one
    /// condition for being over the UI.
    /// </summary>
    public enum Case { NoHitArea, HitArea, HitAreaOff, Transparent, ClippedAway, Elsewhere }

    [Theory]
    [InlineData(Case.NoHitArea, false)]
    [InlineData(Case.HitArea, true)]
    [InlineData(Case.HitAreaOff, false)]
    [InlineData(Case.Transparent, false)]
    [InlineData(Case.ClippedAway, false)]
    [InlineData(Case.Elsewhere, false)]
    public void isOverUI_is_true_only_over_a_visible_widget_with_a_hit_area(Case c, bool expected)
    {
        var panel = Panel("window", Root.transform);
        var box = Add<UISprite>("box", panel.transform, 200, 200);
        if (c != Case.NoHitArea) box.hasCollider = true;
        // The hit area was switched on just above, so this case covers removing one, while
        // NoHitArea covers never having one.
        if (c == Case.HitAreaOff) box.hasCollider = false;
        if (c == Case.Transparent) panel.alpha = 0f;
        if (c == Case.ClippedAway)
        {
            panel.clipping = UIPanel.Clipping.SoftClip;
            // The clip region sits at x = 500, well away from the box, which reaches only to x =
            // 100.
            panel.baseClipRegion = new Vector4(500, 0, 100, 100);
        }
        // The box spans -100 to 100 on both axes, so (50, 50) is inside it and (300, 0) is
        // outside.
        Input.FeedMouse(Pixel(c == Case.Elsewhere ? new Vector2(300, 0) : new Vector2(50, 50)));
        World.RunFrames(2);

        Assert.Equal(expected, UICamera.isOverUI);
        // For the negative cases this says only that the box is not hovered, not that nothing is.
        Assert.Equal(expected, UICamera.hoveredObject == box.gameObject);
    }

    [Fact]
    public void A_click_reaches_onClick_once_and_a_disabled_button_ignores_it_but_still_covers_the_scene()
    {
        int clicks = 0;
        var b = Button("ok", Root.transform, new Vector2(0, 0), () => clicks++);
        MouseClick(Pixel(new Vector2(10, 10)));
        // Extra frames after the click show that it is not delivered again.
        World.RunFrames(5);
        Assert.Equal(1, clicks);

        b.isEnabled = false;
        MouseClick(Pixel(new Vector2(10, 10)));
        Assert.Equal(1, clicks);
        // The disabled button still counts as UI, so scene code that consults isOverUI does not
        // act on a click meant for it.
        Assert.True(UICamera.isOverUI);
    }

    /// <summary>
    /// The two cases bracket the threshold: 4 pixels of movement still clicks and 30 does not.
    /// </summary>
    [Theory]
    [InlineData(4f, 1)]
    [InlineData(30f, 0)]
    public void Moving_beyond_the_drag_threshold_while_pressed_is_not_a_click(float pixels, int expected)
    {
        int clicks = 0;
        Button("ok", Root.transform, Vector2.Zero, () => clicks++);
        MouseClick(Pixel(Vector2.Zero), new Vector2(pixels, 0));
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_over_another_clicks_neither()
    {
        int a = 0, b = 0;
        Button("a", Root.transform, new Vector2(-300, 0), () => a++);
        Button("b", Root.transform, new Vector2(300, 0), () => b++);
        Input.FeedMouse(Pixel(new Vector2(-300, 0)));
        Input.FeedButton(0, true);
        // Without a frame here the press and the later move would be seen together, and the press
        // would not land on the first button.
        World.RunFrames(1);
        Input.FeedMouse(Pixel(new Vector2(300, 0)));
        World.RunFrames(1);
        Input.FeedButton(0, false);
        World.RunFrames(1);
        Assert.Equal((0, 0), (a, b));
    }

    [Fact]
    public void The_top_most_hit_area_wins_by_panel_depth_before_widget_depth()
    {
        int under = 0, over = 0;
        var high = Panel("high", Root.transform, depth: 5);
        var low = Panel("low", Root.transform, depth: 1);
        Button("over", high.transform, Vector2.Zero, () => over++);
        // This button is created last and its widget gets depth 100, yet it loses, because panel
        // depth 1 against 5 is compared first.
        var u = Button("under", low.transform, Vector2.Zero, () => under++);
        ((UIWidget)u.tweenTarget!).depth = 100;
        MouseClick(Pixel(Vector2.Zero));
        Assert.Equal((0, 1), (under, over));
    }

    [Fact]
    public void A_touch_tap_clicks_and_isOverUI_follows_the_finger()
    {
        int clicks = 0;
        Button("ok", Root.transform, Vector2.Zero, () => clicks++);
        var at = Pixel(Vector2.Zero);
        World.RunFrames(1);
        Frame(() => Input.FeedTouch(0, at));
        Assert.True(UICamera.isOverUI);
        // The finger is fed again for every frame it stays down; the next frame has no touch,
        // which ends the tap.
        Frame(() => Input.FeedTouch(0, at));
        World.RunFrames(1);
        Assert.Equal(1, clicks);

        // A new touch away from the button, so isOverUI must follow the finger's position and not
        // stay set from the tap.
        Frame(() => Input.FeedTouch(0, Pixel(new Vector2(500, 0))));
        Assert.False(UICamera.isOverUI);
    }

    [Fact]
    public void A_button_shows_hover_press_and_disabled_on_its_widget_and_subtree_without_changing_its_colour()
    {
        var b = Button("ok", Root.transform, Vector2.Zero, () => { }, w: 200, h: 100);
        var sprite = (UISprite)b.tweenTarget!;
        sprite.color = new Color(0.5f, 0.5f, 0.5f);
        var caption = Add<UILabel>("caption", sprite.transform, 180, 60);
        caption.text = "OK";

        Input.FeedMouse(Pixel(Vector2.Zero));
        World.RunFrames(2);
        Assert.Equal(UIButton.State.Hover, b.state);
        // Entry 0 is the button's sprite and entry 1 its caption. Hover brightens the sprite above
        // its own 0.5, and pressing darkens it below.
        Assert.True(Draw()[0].color.r > 0.5f);

        Input.FeedButton(0, true);
        World.RunFrames(1);
        var pressed = Draw();
        Assert.True(pressed[0].color.r < 0.5f);
        Assert.Equal(200 * 0.97f, pressed[0].rect.width, 2);
        // The caption shrinks by the same factor, 180 to 174.6, though it is merely a child of the
        // button's widget.
        Assert.Equal(180 * 0.97f, pressed[1].rect.width, 2);
        Input.FeedButton(0, false);
        World.RunFrames(1);

        b.isEnabled = false;
        var disabled = Draw();
        Assert.Equal(0.4f, disabled[0].color.a, 4);
        Assert.Equal(0.4f, disabled[1].color.a, 4);
        // The state tints are applied when drawing and not written to the widget, so the colour
        // set by the caller survives.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), sprite.color);
    }

    [Fact]
    public void Toggles_in_a_group_switch_each_other_off_and_the_last_one_stays_on()
    {
        var changes = new List<string>();
        // Builds a toggle in group 1 that logs its changes. UIToggle.current names the toggle
        // whose callback is running, which lets one handler serve both.
        UIToggle Make(string name, float x)
        {
            var w = Add<UISprite>(name, Root.transform, 100, 100, at: new Vector2(x, 0));
            w.hasCollider = true;
            var t = w.gameObject.AddComponent<UIToggle>();
            t.group = 1;
            EventDelegate.Add(t.onChange, () => changes.Add(UIToggle.current!.name + "=" + UIToggle.current.value));
            return t;
        }
        var a = Make("a", -200);
        var b = Make("b", 200);
        MouseClick(Pixel(new Vector2(-200, 0)));
        MouseClick(Pixel(new Vector2(200, 0)));
        MouseClick(Pixel(new Vector2(200, 0)));
        // Switching to b reports a going off before b coming on. The third click hits b while it
        // is already on, and changes nothing.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
        Assert.Same(b, UIToggle.GetActiveToggle(1));
        Assert.False(a.value);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_a_progress_bar_fills_its_foreground()
    {
        var bg = Add<UISprite>("track", Root.transform, 400, 40);
        // The track needs a hit area, since it is the object the pointer has to press.
        bg.hasCollider = true;
        var fg = Add<UISprite>("fill", bg.transform, 400, 40);
        fg.type = UISprite.Type.Filled;
        fg.fillDirection = UISprite.FillDirection.Horizontal;
        var slider = bg.gameObject.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        int changed = 0;
        EventDelegate.Add(slider.onChange, () => changed++);

        Input.FeedMouse(Pixel(new Vector2(100, 0)));
        Input.FeedButton(0, true);
        World.RunFrames(2);
        // The track runs from -200 to 200, so a pointer at 100 gives (100 + 200) / 400 = 0.75.
        Assert.Equal(0.75f, slider.value, 3);
        Assert.Equal(0.75f, fg.fillAmount, 3);
        // The pointer is now past the track's left end with the button still held: the slider
        // keeps following it and stops at 0.
        Input.FeedMouse(Pixel(new Vector2(-300, 0)));
        World.RunFrames(1);
        Assert.Equal(0f, slider.value);
        // One call for each new value; the second frame spent at 0.75 adds none.
        Assert.Equal(2, changed);

        var bar = fg.gameObject.AddComponent<UIProgressBar>();
        var plain = Add<UIWidget>("plain", Root.transform, 300, 20);
        bar.foregroundWidget = plain;
        bar.value = 0.5f;
        // A plain widget has no fill amount, so the bar shows its value by cutting the draw region
        // at half its width.
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), plain.drawRegion);
    }

    [Fact]
    public void A_click_plays_its_sound_once_through_the_hook_unless_the_button_is_disabled()
    {
        var played = new List<(string, float)>();
        // Replaces actual playback with a record of clip name and volume, so the test needs no
        // audio device.
        UIAudio.playOneShot = (clip, volume) => played.Add((clip.name, volume));
        var b = Button("ok", Root.transform, Vector2.Zero, () => { });
        var sound = b.gameObject.AddComponent<UIPlaySound>();
        sound.audioClip = AudioClip.Create("click", 100, 1, 44100);
        sound.volume = 0.5f;

        MouseClick(Pixel(Vector2.Zero));
        b.isEnabled = false;
        MouseClick(Pixel(Vector2.Zero));
        // The single entry comes from the first click; the click on the disabled button adds
        // nothing.
        Assert.Equal(new[] { ("click", 0.5f) }, played);
    }
}
