/*
 * Drives GameInput with scripted frames and checks the events it raises and the values its static
 * queries return. The abstract fixture owns the world, the component under test and one list per
 * event; the two sealed classes choose touch or mouse through Platform.isMobile and supply
 * PointAt, so the shared widget test runs once in each mode. A test calls Fingers or Mouse, which
 * set up input and run one frame, and then reads the lists or the queries. The events and the
 * platform flag are static, so Dispose has to undo what the constructor did.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Engine.UI;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Presentation;

/// <summary>Feeds the engine's input state frame by frame and records what <see cref="GameInput"/> raises.</summary>
public abstract class GameInputFixture : IDisposable
{
    protected readonly TestWorld World = TestWorld.Create();
    protected readonly GameInput Input;
    protected readonly List<(Vector2 pos, int id)> Downs = new(), Ups = new();
    protected readonly List<(Vector2 from, Vector2 to, int id)> Drags = new();
    protected readonly List<float> Rotates = new(), Zooms = new();
    /// <summary>
    /// Input to feed while the next frame polls. PollInput replays it inside RunFrames, so it must
    /// be filled before the frame and emptied after it.
    /// </summary>
    readonly List<Action> _thisFrame = new();

    /// <summary>
    /// The field initialiser has already created World when this body runs. The platform flag is
    /// set before GameInput is added, so the component meets the right mode from its first frame.
    /// </summary>
    protected GameInputFixture(bool mobile)
    {
        Platform.isMobile = mobile;
        EngineLoop.PollInput = () => { foreach (var feed in _thisFrame) feed(); };
        Input = new GameObject("input").AddComponent<GameInput>();
        GameInput.PointerDown += OnDown;
        GameInput.PointerUp += OnUp;
        GameInput.PointerDrag += OnDrag;
        GameInput.RotateGesture += OnRotate;
        GameInput.ZoomGesture += OnZoom;
    }

    /// <summary>
    /// The handlers are named methods, not lambdas, so that Dispose can remove the same delegates
    /// from the static events.
    /// </summary>
    void OnDown(Vector2 p, int id) => Downs.Add((p, id));
    void OnUp(Vector2 p, int id) => Ups.Add((p, id));
    void OnDrag(Vector2 a, Vector2 b, int id) => Drags.Add((a, b, id));
    void OnRotate(float a) => Rotates.Add(a);
    void OnZoom(float d) => Zooms.Add(d);

    /// <summary>One frame in which exactly these fingers touch (others lift), plus any cancelled fingers.</summary>
    protected void Fingers(params (int id, float x, float y)[] fingers) => FingersAndCancel(fingers, []);

    /// <summary>
    /// Both lists are queued and played in one frame, touches before cancellations. Emptying the
    /// queue afterwards keeps a later direct World.RunFrames call from feeding the same fingers
    /// again.
    /// </summary>
    protected void FingersAndCancel((int id, float x, float y)[] fingers, int[] cancelled)
    {
        _thisFrame.Clear();
        foreach (var (id, x, y) in fingers) _thisFrame.Add(() => Torvo.Engine.Input.FeedTouch(id, new Vector2(x, y)));
        foreach (var id in cancelled) _thisFrame.Add(() => Torvo.Engine.Input.FeedTouchCancel(id));
        World.RunFrames(1);
        _thisFrame.Clear();
    }

    /// <summary>
    /// Position and button are fed before the frame starts, while scroll goes through the poll
    /// queue and so arrives during the frame. A zero scroll queues nothing.
    /// </summary>
    protected void Mouse(float x, float y, bool held, float scroll = 0f)
    {
        Torvo.Engine.Input.FeedMouse(new Vector2(x, y));
        Torvo.Engine.Input.FeedButton(0, held);
        _thisFrame.Clear();
        if (scroll != 0f) _thisFrame.Add(() => Torvo.Engine.Input.FeedScroll(new Vector2(0f, scroll)));
        World.RunFrames(1);
        _thisFrame.Clear();
    }

    /// <summary>One frame with the pointer (a finger, or the mouse with its button up) at this screen position.</summary>
    protected abstract void PointAt(float x, float y);

    /// <summary>
    /// The widget has no offset from the root, so the screen centre falls inside its 200 by 100
    /// area and the point (10, 10) falls outside. xUnit runs this inherited test in both derived
    /// classes.
    /// </summary>
    [Fact]
    public void The_pointer_over_a_widget_is_over_the_UI()
    {
        var root = UIRoot.Create();
        var button = new GameObject("button", root.transform).AddComponent<UIWidget>();
        button.SetDimensions(200, 100);
        UIHitArea.AddTo(button.gameObject);

        PointAt(Screen.width / 2f, Screen.height / 2f);
        Assert.True(GameInput.GetOverUI());
        PointAt(10, 10);
        Assert.False(GameInput.GetOverUI());
    }

    protected void ClearEvents()
    {
        Downs.Clear(); Ups.Clear(); Drags.Clear(); Rotates.Clear(); Zooms.Clear();
    }

    protected static (int, float, float) At(int id, Vector2 p) => (id, p.X, p.Y);

    /// <summary>
    /// Adds horizontal and vertical steps separately, which equals the distance travelled when a
    /// drag keeps to one axis: nine one-pixel steps give 9. A diagonal would read longer than its
    /// straight line.
    /// </summary>
    protected static float DragLength(IEnumerable<(Vector2 from, Vector2 to, int id)> drags) =>
        drags.Sum(d => MathF.Abs(d.to.X - d.from.X) + MathF.Abs(d.to.Y - d.from.Y));

    /// <summary>
    /// The static events outlive this object, so handlers left attached would go on recording input
    /// from later tests. The platform flag goes back to false for the same reason.
    /// </summary>
    public void Dispose()
    {
        GameInput.PointerDown -= OnDown;
        GameInput.PointerUp -= OnUp;
        GameInput.PointerDrag -= OnDrag;
        GameInput.RotateGesture -= OnRotate;
        GameInput.ZoomGesture -= OnZoom;
        Platform.isMobile = false;
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters here because the
/// input state, the events and the platform flag are static.
/// </summary>
[Collection("Engine")]
public sealed class GameInputTouchTests : GameInputFixture
{
    public GameInputTouchTests() : base(mobile: true) { }

    protected override void PointAt(float x, float y) => Fingers((0, x, y));

    /// <summary>
    /// Degrees run counter-clockwise from +x, matching GameInput.Angle: radius 200 at 90 degrees
    /// gives the centre plus (0, 200).
    /// </summary>
    static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return centre + radius * new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>
    /// Each report is the current angle minus a stored one that lags behind. From a start of 30 the
    /// angles are 32, 34, 36 and 38; the reports are 32 − 30, 34 − 30, 36 − 32 and 38 − 34, hence
    /// 2, 4, 4, 4.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(357f)] // crosses the +x axis: 357 → 359 → 1 must read +2, not −358
    public void A_steady_twist_reports_the_first_frame_then_two_frame_spans(float startAngle)
    {
        var a = new Vector2(500, 500);
        Fingers(At(0, a), At(1, OnCircle(a, 200, startAngle)));
        // The first frame with two fingers has nothing to compare with, so it raises no event and
        // just stores the angle and the spread as the baseline.
        Assert.Empty(Rotates);
        Assert.Empty(Zooms);
        Assert.Equal(startAngle, Input.previousAngle, 2);
        Assert.Equal(200f, Input.previousZoom, 2);

        for (int i = 1; i <= 4; i++) Fingers(At(0, a), At(1, OnCircle(a, 200, startAngle + 2f * i)));

        Assert.Equal(new[] { 2f, 4f, 4f, 4f }, Rotates.Select(r => MathF.Round(r, 2)));
        // One finger still, the other moving: zoom runs in the same frames, here with no change in spread.
        Assert.Equal(4, Zooms.Count);
        Assert.All(Zooms, z => Assert.Equal(0f, z, 2));
    }

    [Fact]
    public void A_pinch_reports_the_change_in_spread_positive_apart()
    {
        // The fingers stay level, so the spread is the difference in x: 200, 210, 220, then 210.
        Fingers((0, 400, 300), (1, 600, 300));
        Fingers((0, 395, 300), (1, 605, 300));
        Fingers((0, 390, 300), (1, 610, 300));
        Fingers((0, 395, 300), (1, 605, 300));

        // 210 − 200; 220 − 200 (two-frame span); 210 − 210.
        Assert.Equal(new[] { 10f, 20f, 0f }, Zooms.Select(z => MathF.Round(z, 2)));
        // The angle stays at 0 here, yet a rotate event comes with each of the three moving
        // frames, as zoom does in the twist test.
        Assert.Equal(3, Rotates.Count);
    }

    [Fact]
    public void Two_still_fingers_raise_nothing_and_keep_the_stored_gesture()
    {
        // The second frame moves finger 1, so the stored angle and spread hold real values before
        // the still frames begin.
        Fingers((0, 100, 100), (1, 300, 100));
        Fingers((0, 100, 100), (1, 300, 140));
        float angle = Input.previousAngle, zoom = Input.previousZoom;
        // Drops the events of the setup movement, so the empty lists below speak for the still
        // frames alone.
        ClearEvents();

        Fingers((0, 100, 100), (1, 300, 140));
        Fingers((0, 100, 100), (1, 300, 140));

        Assert.Empty(Rotates);
        Assert.Empty(Zooms);
        Assert.Equal(angle, Input.previousAngle);
        Assert.Equal(zoom, Input.previousZoom);
    }

    [Fact]
    public void Three_fingers_are_no_gesture_but_every_moving_finger_drags()
    {
        Fingers((0, 100, 100), (1, 200, 100), (2, 300, 100));
        // Finger 1 keeps its place and must be missing from Drags; fingers 0 and 2 move and are
        // reported in that order.
        Fingers((0, 110, 100), (1, 200, 100), (2, 300, 120));

        Assert.Empty(Rotates);
        Assert.Empty(Zooms);
        Assert.Equal(new[] { (new Vector2(100, 100), new Vector2(110, 100), 0), (new Vector2(300, 100), new Vector2(300, 120), 2) }, Drags);
        // With three fingers the gesture baseline is not stored either, so both values keep their
        // initial 0.
        Assert.Equal(0f, Input.previousAngle);
        Assert.Equal(0f, Input.previousZoom);
    }

    [Fact]
    public void Fingers_go_down_drag_and_lift_with_their_ids_and_queries_follow_touch_zero()
    {
        // Id 3 is the one finger on the screen, which shows that the queries take the first touch
        // by index while the events carry the finger's own id.
        Fingers((3, 50, 60));
        Assert.Equal(new[] { (new Vector2(50, 60), 3) }, Downs);
        Assert.True(GameInput.GetDown());
        // In the frame of the touch GetDown is true and IsDown still false; IsDown takes over from
        // the next frame. The mouse differs: there both are true in the press frame.
        Assert.False(GameInput.IsDown());
        Assert.False(GameInput.GetUp());
        Assert.Equal(new Vector3(50, 60, 0), GameInput.GetPosition());

        Fingers((3, 50, 60));
        Assert.False(GameInput.GetDown());
        Assert.True(GameInput.IsDown());
        Assert.False(GameInput.IsDeltaPosition());

        Fingers((3, 58, 60));
        Assert.True(GameInput.IsDown());
        Assert.True(GameInput.IsDeltaPosition());
        Assert.Equal(new[] { (new Vector2(50, 60), new Vector2(58, 60), 3) }, Drags);

        // An empty call lifts the finger. PointerUp carries the last reported position, (58, 60).
        Fingers();
        Assert.Equal(new[] { (new Vector2(58, 60), 3) }, Ups);
        Assert.True(GameInput.GetUp());

        // No finger at all still reads as "up", frames after the release.
        Fingers();
        Fingers();
        Assert.True(GameInput.GetUp());
        Assert.False(GameInput.IsDown());
        Assert.False(GameInput.IsDeltaPosition());
        Assert.Equal(Vector3.Zero, GameInput.GetPosition());
        // GetUp goes on reading true without a finger, but the event was raised once, at the
        // release.
        Assert.Single(Ups);
    }

    [Fact]
    public void A_cancelled_touch_reads_as_up_but_raises_no_pointer_up()
    {
        Fingers((0, 10, 10));
        // Finger 0 is left out of the touches and cancelled in the same frame. The query treats
        // that as up, whereas code waiting for PointerUp hears nothing.
        FingersAndCancel([], [0]);

        Assert.Equal(TouchPhase.Canceled, Torvo.Engine.Input.GetTouch(0).phase);
        Assert.True(GameInput.GetUp());
        Assert.Empty(Ups);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void A_drag_reports_exactly_the_distance_the_finger_travelled(int pixels)
    {
        // The finger's slot still holds where it lifted last time; a new touch must not drag from there.
        Fingers((0, 900, 900));
        Fingers();
        Fingers((0, 100, 100));
        // One pixel per frame, so a dropped or doubled step would change the sum. A drag starting
        // from the old (900, 900) would add 1600 to it.
        for (int i = 1; i <= pixels; i++) Fingers((0, 100 + i, 100));
        Fingers();

        Assert.Equal(pixels, DragLength(Drags));
        Assert.Equal(new Vector2(100, 100), Drags[0].from);
    }

    /// <summary>
    /// Id 12 must behave like a low id: one drag from its first report to its second, then an up at
    /// the last position.
    /// </summary>
    [Fact]
    public void A_finger_id_past_the_slot_table_drags_from_its_own_last_report()
    {
        Fingers((12, 100, 100));
        Fingers((12, 107, 103));
        Fingers();

        Assert.Equal(new[] { (new Vector2(100, 100), new Vector2(107, 103), 12) }, Drags);
        Assert.Equal(new[] { (new Vector2(107, 103), 12) }, Ups);
    }

    [Fact]
    public void Delta_queries_are_rescaled_to_the_frame_length()
    {
        // Sets the current frame to 1/60 s. The touch reports over 1/30 s, so its delta is
        // multiplied by (1/60) / (1/30) = 0.5 and (6, -4) becomes (3, -2).
        World.RunFrames(1, 1f / 60f);
        var slowReport = new Touch { deltaPosition = new Vector2(6, -4), deltaTime = 1f / 30f };
        var scaled = GameInput.FixedTouchDelta(slowReport);
        Assert.Equal(3f, scaled.X, 4);
        Assert.Equal(-2f, scaled.Y, 4);

        Fingers((0, 100, 100));
        Fingers((0, 106, 96));
        // In touch mode the result is the touch's own delta and the argument plays no part. With
        // no finger down it is zero, even for the argument (5, 5, 0) below.
        Assert.Equal(new Vector3(6, -4, 0), GameInput.GetDeltaPos(Vector3.Zero));
        Fingers();
        Fingers();
        Assert.Equal(Vector3.Zero, GameInput.GetDeltaPos(new Vector3(5, 5, 0)));
    }

    /// <summary>
    /// Frame time over report time is unusable in these cases: a division by zero, NaN, a ratio of
    /// 0 that would wipe out the delta, and 0 / 0. The delta must come back as it went in.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0f)]
    [InlineData(1f / 60f, float.NaN)]
    [InlineData(1f / 60f, float.PositiveInfinity)]
    [InlineData(0f, 0f)]
    public void A_touch_without_a_usable_time_ratio_keeps_its_delta(float frameTime, float reportTime)
    {
        World.RunFrames(1, frameTime);
        var t = new Touch { deltaPosition = new Vector2(5, 7), deltaTime = reportTime };
        Assert.Equal(new Vector2(5, 7), GameInput.FixedTouchDelta(t));
    }

    /// <summary>
    /// Results lie on a 0 to 360 scale, not −180 to 180: the direction (1, -1) is 315, not −45. The
    /// non-zero start point shows that the difference of the points counts, not their positions.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 45)]
    [InlineData(0, 1, 90)]
    [InlineData(-1, 0, 180)]
    [InlineData(0, -1, 270)]
    [InlineData(1, -1, 315)]
    public void Angle_counts_counter_clockwise_from_plus_x(float x, float y, float expected)
    {
        var from = new Vector2(10, 20);
        Assert.Equal(expected, GameInput.Angle(from, from + new Vector2(x, y)), 3);
    }
}

[Collection("Engine")]
public sealed class GameInputMouseTests : GameInputFixture
{
    public GameInputMouseTests() : base(mobile: false) { }

    protected override void PointAt(float x, float y) => Mouse(x, y, held: false);

    /// <summary>
    /// Unlike touch, which is silent while nothing moves, mouse mode raises both events each frame
    /// with 0. A listener must accept zero values.
    /// </summary>
    [Fact]
    public void Rotate_and_zoom_are_raised_every_frame_even_when_nothing_happens()
    {
        Mouse(100, 100, held: false);
        Mouse(100, 100, held: false);
        Assert.Equal(new[] { 0f, 0f }, Rotates);
        Assert.Equal(new[] { 0f, 0f }, Zooms);
    }

    [Fact]
    public void Arrow_keys_turn_at_the_rotation_speed_the_left_key_winning_and_scroll_zooms()
    {
        // The right key is not released before the second frame, so that frame has both arrows
        // down and the negative, left-hand turn wins.
        Torvo.Engine.Input.FeedKey(KeyCode.RightArrow, true);
        Mouse(0, 0, held: false, scroll: 1.5f);
        Torvo.Engine.Input.FeedKey(KeyCode.LeftArrow, true);
        Mouse(0, 0, held: false, scroll: -1f);
        Torvo.Engine.Input.FeedKey(KeyCode.RightArrow, false);
        Torvo.Engine.Input.FeedKey(KeyCode.LeftArrow, false);

        Assert.Equal(2, Rotates.Count);
        // A turn of 100 degrees per second over a 1/60 s frame. Zoom is four times the scroll: 1.5
        // gives 6 and −1 gives −4.
        Assert.Equal(100f / 60f, Rotates[0], 4);
        Assert.Equal(-100f / 60f, Rotates[1], 4);
        Assert.Equal(new[] { 6f, -4f }, Zooms);
    }

    [Fact]
    public void The_button_goes_down_drags_only_when_the_mouse_moves_and_goes_up()
    {
        // A frame with the button up puts the mouse at (200, 200) first, so the press itself
        // involves no movement.
        Mouse(200, 200, held: false);
        Mouse(200, 200, held: true);
        Assert.Equal(new[] { (new Vector2(200, 200), 0) }, Downs);
        Assert.True(GameInput.GetDown());
        Assert.True(GameInput.IsDown());

        Mouse(200, 200, held: true);
        Mouse(200, 200, held: true);
        Assert.Empty(Drags);
        Assert.False(GameInput.GetDown());

        Mouse(204, 197, held: true);
        Assert.Equal(new[] { (new Vector2(200, 200), new Vector2(204, 197), 0) }, Drags);

        Mouse(204, 197, held: false);
        Assert.Equal(new[] { (new Vector2(204, 197), 0) }, Ups);
        Assert.True(GameInput.GetUp());
        Assert.False(GameInput.IsDown());

        // Moving with the button up is no drag.
        Mouse(300, 300, held: false);
        Assert.Single(Drags);
        Assert.False(GameInput.GetUp());
        Assert.Equal(new Vector3(300, 300, 0), GameInput.GetPosition());
    }

    [Theory]
    [InlineData(9)]
    [InlineData(10)]
    public void A_drag_reports_exactly_the_distance_the_mouse_travelled(int pixels)
    {
        // The mouse wanders with the button up first: the drag must start from where it went down.
        Mouse(10, 10, held: false);
        Mouse(400, 300, held: false);
        Mouse(400, 300, held: true);
        // The mouse moves down the y axis one pixel per frame. The release happens where the last
        // step ended, so it adds no distance.
        for (int i = 1; i <= pixels; i++) Mouse(400, 300 - i, held: true);
        Mouse(400, 300 - pixels, held: false);

        Assert.Equal(pixels, DragLength(Drags));
        Assert.Equal(new Vector2(400, 300), Drags[0].from);
    }

    [Fact]
    public void IsDeltaPosition_compares_with_the_position_seen_by_its_last_call()
    {
        Mouse(50, 50, held: false);
        // The query stores the position it sees in mLastPosition, a static field. This first
        // result depends on whatever was stored before, so it is discarded and the call just sets
        // the baseline.
        GameInput.IsDeltaPosition();
        Assert.False(GameInput.IsDeltaPosition());

        // A shift of 0.0005 pixels stays within the tolerance and counts as no movement.
        Mouse(50.0005f, 50, held: false);
        Assert.False(GameInput.IsDeltaPosition());
        Mouse(51, 50, held: false);
        Assert.True(GameInput.IsDeltaPosition());
        // The call above already stored (51, 50), so asking twice in one frame gives true, then
        // false.
        Assert.False(GameInput.IsDeltaPosition());
        Assert.Equal(new Vector3(51, 50, 0), GameInput.mLastPosition);
        // In mouse mode the argument is subtracted from the current position: 51 − 50 = 1 and 50 −
        // 52 = −2. Its z of 9 is ignored.
        Assert.Equal(new Vector3(1, -2, 0), GameInput.GetDeltaPos(new Vector3(50, 52, 9)));
    }

    [Fact]
    public void The_pointer_is_carried_into_the_world_by_the_main_camera()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var box = new GameObject("box");
        box.transform.position = new Vector3(1, 2, 5);

        // Projecting the box onto the screen and pointing there must lead back to the box's own
        // position, since the drag keeps the object's depth.
        var onBox = cam.WorldToScreenPoint(box.transform.position);
        Mouse(onBox.X, onBox.Y, held: true);
        AssertNear(box.transform.position, GameInput.GetDragPosition(box));

        // The screen centre at the box's depth: on the view axis, 15 units ahead.
        Mouse(Screen.width / 2f, Screen.height / 2f, held: true);
        AssertNear(new Vector3(0, 0, 5), GameInput.GetDragPosition(box));
        // The world position takes the camera's own z (−10) as the depth: 10 units behind it.
        AssertNear(new Vector3(0, 0, -20), GameInput.GetWorldPosition());
    }

    /// <summary>
    /// With no camera to convert through, the drag query returns the object's current position and
    /// the world query returns zero, rather than throwing.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_a_dragged_object_stays_put()
    {
        var box = new GameObject("box");
        box.transform.position = new Vector3(1, 2, 5);
        Mouse(10, 10, held: true);
        Assert.Equal(box.transform.position, GameInput.GetDragPosition(box));
        Assert.Equal(Vector3.Zero, GameInput.GetWorldPosition());
    }

    /// <summary>
    /// Going to screen space and back costs some float precision, so positions are compared by
    /// distance.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
