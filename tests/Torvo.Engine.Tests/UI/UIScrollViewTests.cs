/*
 * Checks scrolling a clipped list by drag, wheel and scroll bar, and that hits on its rows respect
 * the clip window. The constructor builds the same list for each test, and the tests feed mouse
 * input through the UITest helpers and read the panel's local y, which grows as the list scrolls
 * towards its end. At the default window size one pixel is one unit, so drag distances can be
 * compared with positions directly.
 */
using System.Numerics;
using Torvo.Engine.UI;

namespace Torvo.Engine.Tests.UI;

[Collection("Engine")]
public sealed class UIScrollViewTests : UITest
{
    readonly UIScrollView _view;
    readonly UITable _table;
    readonly List<UIButton> _items = new();
    int _clicks;

    public UIScrollViewTests()
    {
        // A window 300 units tall showing a list of ten 100-unit rows.
        var panel = Panel("list", Root.transform, depth: 1);
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 300);
        _view = panel.gameObject.AddComponent<UIScrollView>();
        // Without momentum or spring the view stays where the drag leaves it, which the exact
        // positions below need.
        _view.dragEffect = UIScrollView.DragEffect.None;
        var content = new GameObject("content", panel.transform);
        // This is the top-left corner of the clip window, from which the table lays its rows
        // downwards.
        content.transform.localPosition = new Vector3(-200, 150, 0);
        _table = content.AddComponent<UITable>();
        _table.columns = 1;
        for (int i = 0; i < 10; i++)
        {
            var b = Button("row" + i, content.transform, Vector2.Zero, () => _clicks++, w: 400, h: 100);
            ((UIWidget)b.tweenTarget!).pivot = UIPivot.TopLeft;
            _items.Add(b);
        }
        // The rows must be in place before ResetPosition, because the view's bounds come from
        // where they lie.
        _table.Reposition();
        _view.ResetPosition();
    }

    [Fact]
    public void Reset_puts_the_first_row_at_the_top_and_rows_outside_the_window_cannot_be_hit()
    {
        // The rect starts at its lowest y: ten rows reach from 150 down to 150 - 1000 = -850.
        Assert.Equal(new Rect(-200, -850, 400, 1000), _view.bounds!.Value);
        Assert.Equal(Vector2.Zero, _view.dragAmount);
        Assert.Equal(_items[0].gameObject, UICamera.Raycast(Pixel(new Vector2(0, 100))));
        // Rows extend this far down, but the window ends at -150, so clipping has to reject the
        // hit.
        Assert.Null(UICamera.Raycast(Pixel(new Vector2(0, -250))));
    }

    [Fact]
    public void Dragging_over_a_row_scrolls_instead_of_clicking_and_stops_at_the_end()
    {
        MouseClick(Pixel(new Vector2(0, 0)), new Vector2(0, 250));
        Assert.Equal(0, _clicks);
        Assert.Equal(250f, _view.transform.localPosition.Y, 2);
        // The window's centre line now shows the middle of row 3 (rows are 100 units, the first at the top).
        Assert.Equal(_items[3].gameObject, UICamera.Raycast(Pixel(new Vector2(0, 10))));

        MouseClick(Pixel(new Vector2(0, 0)), new Vector2(0, 2000));
        // The scroll range is the content less the window, 1000 - 300 = 700, so a drag of 2000
        // stops there.
        Assert.Equal(700f, _view.transform.localPosition.Y, 2);
        Assert.Equal(1f, _view.dragAmount.Y, 3);

        _view.ResetPosition();
        Assert.Equal(0f, _view.transform.localPosition.Y, 2);
        // A press without movement still clicks, so the zero count above comes from the drag and
        // not from a dead button.
        MouseClick(Pixel(new Vector2(0, 100)));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void The_wheel_scrolls_and_a_scroll_bar_both_follows_and_moves_the_view()
    {
        var track = Add<UISprite>("track", Root.transform, 20, 300, at: new Vector2(250, 0));
        var thumb = Add<UISprite>("thumb", track.transform, 20, 300);
        var bar = track.gameObject.AddComponent<UIScrollBar>();
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        bar.foregroundWidget = thumb;
        bar.backgroundWidget = track;
        _view.verticalScrollBar = bar;
        _view.UpdateScrollbars();
        // The thumb's share is the visible part of the content, 300 / 1000.
        Assert.Equal(0.3f, bar.barSize, 3);

        // The pointer has to rest over the list for a frame first, so that the wheel has a view to
        // act on.
        Input.FeedMouse(Pixel(Vector2.Zero));
        World.RunFrames(1);
        Frame(() => Input.FeedScroll(new Vector2(0, -1)));
        Assert.Equal(_view.scrollWheelStep, _view.transform.localPosition.Y, 2);
        Assert.Equal(_view.scrollWheelStep / 700f, bar.value, 3);

        bar.value = 1f;
        Assert.Equal(700f, _view.transform.localPosition.Y, 2);
        // At value 1 the thumb occupies the lowest 0.3 of the track, as the bar runs from top to
        // bottom.
        Assert.Equal(new Vector4(0, 0, 1, 0.3f), thumb.drawRegion);
    }

    [Fact]
    public void With_the_spring_a_drag_past_the_start_returns_after_release()
    {
        _view.dragEffect = UIScrollView.DragEffect.MomentumAndSpring;
        // Pulling down from the first row moves the view past its start. Only a rough distance is
        // checked, then two seconds of frames let the spring bring it back.
        MouseClick(Pixel(Vector2.Zero), new Vector2(0, -200));
        Assert.True(_view.transform.localPosition.Y < -50f);
        World.RunFrames(120);
        Assert.Equal(0f, _view.transform.localPosition.Y, 1);
    }
}
