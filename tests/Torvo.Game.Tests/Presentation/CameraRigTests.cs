/*
 * Tests the camera rig in a small simulated world, one frame at a time. CameraRigFixture builds
 * the world, save, user interface and rig; the test classes then call CameraLogic or feed input,
 * run frames of 1/32 s and read back camera, pivot and zoom. The orbit tests cover drags, pitch
 * limits, pivot moves and curves, the zoom tests cover group, scripted, wheel and pinch zooms, and
 * the last class covers the idle circling. The fixture writes static state such as the platform
 * flag and the log sinks, so it has to be disposed after each test.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Engine.Testing;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Core;
using Torvo.Game.Presentation;
using Torvo.Game.Screens;
using Torvo.Game.Workshop;

namespace Torvo.Game.Tests.Presentation;

/// <summary>
/// The garage rig as the scene builds it, a window manager whose garage backdrop is on show, a new save with the
/// tutorial done, and (on request) a game controller with a car whose touch and rust-spot state the test sets.
/// </summary>
public sealed class CameraRigFixture : IDisposable
{
    public const float Dt = 1f / 32f; // exact in binary, and inside the rig's smoothing clamp

    public TestWorld World { get; } = TestWorld.Create();
    public CameraRigBuilder.Rig Rig { get; }
    public CameraLogic Logic => Rig.cameraLogic;
    public GameObject Workshop { get; }
    public FakeCar? Car { get; private set; }
    public readonly List<(LogLevel level, string text)> Logs = new();
    readonly Action<LogLevel, string> _sink;

    /// <summary>
    /// The defaults leave the idle circling able to start. Tests that measure camera movement from
    /// another cause pass tutorialState 0, which keeps the circling's gate shut.
    /// </summary>
    public CameraRigFixture(int tutorialState = 100, bool cameraRotate = true)
    {
        // The delegate is kept in a field because Dispose has to hand the very same one to
        // RemoveSink.
        _sink = (l, m) => Logs.Add((l, m));
        Log.AddSink(_sink);
        Platform.isMobile = false;
        var save = PersistenceData.Instance.SaveData;
        save.TutorialState = tutorialState;
        save.CameraRotate = cameraRotate;
        var ui = new GameObject("UI").AddComponent<UIManager>();
        Workshop = new GameObject("Workshop");
        ui.Workshop = Workshop;
        Rig = CameraRigBuilder.Build(null);
    }

    /// <summary>A game controller (its start-up work left out) with a car in the garage.</summary>
    public FakeCar AddCar(bool withRigInterface = true)
    {
        // Disabled before the first frame runs, so the controller's own start-up doesn't take
        // part; the rig still finds currentCar on it.
        var controller = new GameObject("GameLogic").AddComponent<GameLogic>();
        controller.enabled = false;
        var car = new GameObject("Car");
        controller.currentCar = car;
        // With withRigInterface false the car has no ICameraRigCar and the result is null despite
        // its type, so the caller must discard it.
        Car = withRigInterface ? car.AddComponent<FakeCar>() : null;
        return Car!;
    }

    public Transform Cam => Rig.mainCamera.transform;
    public Transform Pivot => Logic.pivot!;

    public void Frames(int n) => World.RunFrames(n, Dt);

    /// <summary>A drag of (dx, dy) pixels from the middle of the screen, as the touch input raises it.</summary>
    public void Drag(float dx, float dy)
    {
        var from = new Vector2(Screen.width / 2f, Screen.height / 2f);
        Logic.OnPointerDrag(from, from + new Vector2(dx, dy), 0);
    }

    /// <summary>The camera's bearing around the pivot, degrees in the ground plane.</summary>
    public float Bearing()
    {
        // The result wraps at ±180°, so two bearings have to be compared through DeltaAngle: from
        // 179° to −179° is 2°, not −358°.
        var d = Cam.position - Pivot.position;
        return MathF.Atan2(d.Z, d.X) * Mathf.Rad2Deg;
    }

    /// <summary>The camera's pitch, positive looking down.</summary>
    public float Pitch()
    {
        // Euler angles come back as 0 to 360, so a camera looking 10° up reads 350 and is folded
        // to −10.
        float x = Cam.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }

    /// <summary>Puts the camera at a pitch around the pivot at the present zoom, and makes that its target.</summary>
    public void PlaceCamera(float pitchDegrees, float bearingDegrees = 0f)
    {
        // The camera is set back from the pivot against its viewing direction: pitch 20 puts it
        // above the pivot looking down, bearing 90 puts it on the −X side looking along +X.
        var dir = Vector3.Transform(-Vector3.UnitZ, Quat.Euler(pitchDegrees, bearingDegrees, 0f));
        Cam.position = Pivot.position + dir * Logic.currentZoom;
        Cam.LookAt(Pivot.position);
        // Without the new target, the next frame's smoothing would pull the camera back towards
        // the old one.
        Logic.SetTargetCameraPos(Cam.position);
    }

    public static float DeltaAngle(float from, float to) => Mathf.DeltaAngle(from, to);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        // The sink and the platform flag are static and outlive the world, so they are put back
        // here for the next test.
        Log.RemoveSink(_sink);
        Platform.isMobile = false;
        World.Dispose();
    }
}

/// <summary>The car controller as the rig sees it.</summary>
public sealed class FakeCar : MonoBehaviour, ICameraRigCar
{
    /// <summary>
    /// Plain fields behind the interface's read-only properties, so a test can change the touch or
    /// the selected spot between frames.
    /// </summary>
    public bool touch;
    public DirtInfo? dirt;
    public bool isTouch => touch;
    public DirtInfo? selectedDirt => dirt;
}

/// <summary>
/// xUnit doesn't run classes of the same collection in parallel, which matters because input, log
/// and platform flag are static.
/// </summary>
[Collection("Engine")]
public sealed class CameraRigOrbitTests : IDisposable
{
    readonly CameraRigFixture _f = new(tutorialState: 0);

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(40f)]
    [InlineData(-40f)]
    public void A_drag_with_no_car_orbits_half_a_turn_per_screen_width_and_keeps_the_distance(float dx)
    {
        // Engine mode: body mode would also slide the pivot during the drag and so disturb the
        // measured angle.
        _f.Logic.SetClampMove(false);
        _f.Frames(1);
        float before = _f.Bearing();

        _f.Drag(dx, 0f);

        // Dragging right lowers the bearing, hence the minus sign. On a screen 1920 px wide, for
        // example, 40 px would give 40 / 1920 × 180 = 3.75°.
        float turned = -CameraRigFixture.DeltaAngle(before, _f.Bearing());
        Assert.Equal(dx / Screen.width * 180f, turned, 0.05f);
        // Checked before another frame runs: the drag moves camera and target together, leaving
        // the smoothing nothing to catch up.
        Assert.Equal(_f.Cam.position, _f.Logic.cameraTargetPos);
        _f.Frames(1);
        Assert.Equal(_f.Logic.currentZoom, Vector3.Distance(_f.Cam.position, _f.Pivot.position), 3);
        Assert.True(Vec3.Angle(_f.Cam.forward, _f.Pivot.position - _f.Cam.position) < 0.1f, "the camera faces the pivot");
    }

    [Fact]
    public void A_mouse_drag_reaches_the_rig_through_the_touch_input()
    {
        new GameObject("input").AddComponent<GameInput>();
        _f.Logic.SetClampMove(false);
        // The mouse is placed with the button still up, then pressed in the next frame, so the
        // drag starts at x = 900 and the later move counts as exactly 96 px.
        Input.FeedMouse(new Vector2(900f, 500f));
        _f.Frames(1);
        Input.FeedButton(0, true);
        _f.Frames(1);
        float before = _f.Bearing();

        Input.FeedMouse(new Vector2(996f, 500f));
        _f.Frames(1);

        Assert.Equal(96f / Screen.width * 180f, -CameraRigFixture.DeltaAngle(before, _f.Bearing()), 0.1f);
    }

    /// <summary>
    /// The situations a drag can meet. A car blocks orbiting unless it reports a touch and has no
    /// spot selected; a car without the rig interface can't report one, so it blocks too.
    /// </summary>
    public enum Gate { NoCar, CarTouched, CarUntouched, CarTouchedWithSpot, CarWithoutController, GroupZoom }

    [Theory]
    [InlineData(Gate.NoCar, true)]
    [InlineData(Gate.CarTouched, true)]
    [InlineData(Gate.CarUntouched, false)]
    [InlineData(Gate.CarTouchedWithSpot, false)]
    [InlineData(Gate.CarWithoutController, false)]
    [InlineData(Gate.GroupZoom, false)]
    public void Drags_orbit_only_without_a_car_or_while_a_touch_on_the_car_runs_and_never_during_a_group_zoom(Gate gate, bool orbits)
    {
        switch (gate)
        {
            case Gate.CarTouched: _f.AddCar().touch = true; break;
            case Gate.CarUntouched: _f.AddCar(); break;
            case Gate.CarTouchedWithSpot:
                var car = _f.AddCar();
                car.touch = true;
                car.dirt = new GameObject("DecalDirt_0").AddComponent<DirtInfo>();
                break;
            case Gate.CarWithoutController: _f.AddCar(withRigInterface: false); break;
            case Gate.GroupZoom: _f.Logic.SetGroupCameraZoom(CameraLogic.EngineGroupName); break;
        }
        _f.Frames(1);
        // No frame runs between this reading and the comparison, so smoothing or a running zoom
        // can't be mistaken for the effect of the drag.
        var before = _f.Cam.position;

        _f.Drag(200f, 80f);

        Assert.Equal(orbits, Vector3.Distance(before, _f.Cam.position) > 0.1f);
    }

    [Fact]
    public void A_drag_during_a_group_zoom_waits_for_the_zoom_to_complete()
    {
        _f.Logic.SetGroupCameraZoom(CameraLogic.EngineGroupName);
        _f.Frames(1);
        _f.Drag(300f, 0f);
        Assert.True(_f.Logic.isZoomingToGroup);

        // The 600 frames bound the wait at 18.75 s of game time, so a zoom that never ends fails
        // the test instead of hanging it.
        Assert.True(_f.World.RunUntil(() => !_f.Logic.isZoomingToGroup, 600, CameraRigFixture.Dt));
        var before = _f.Cam.position;
        _f.Drag(300f, 0f);
        Assert.True(Vector3.Distance(before, _f.Cam.position) > 0.5f);
    }

    [Fact]
    public void Body_mode_slides_the_pivot_towards_the_end_of_the_car_nearest_the_camera()
    {
        // Both ends are read as values before anything moves, and later serve as the fixed places
        // to compare the pivot with.
        var back = _f.Logic.pivotBack!.position;
        var front = _f.Logic.pivotFront!.position;

        // Walk the camera round to the rear (looking along +X), then round to the front.
        _f.PlaceCamera(20f, 90f);
        _f.Frames(1);
        // One pixel is enough to make the rig place the pivot afresh, while the camera hardly
        // turns from where it was put.
        _f.Drag(1f, 0f);
        Assert.True(Vector3.Distance(_f.Pivot.position, back) < 0.25f, $"pivot {_f.Pivot.position} should be near the back end {back}");

        _f.PlaceCamera(20f, -90f);
        _f.Frames(1);
        _f.Drag(1f, 0f);
        Assert.True(Vector3.Distance(_f.Pivot.position, front) < 0.25f, $"pivot {_f.Pivot.position} should be near the front end {front}");
        Assert.Equal(_f.Pivot.position, _f.Logic.pivotTargetPos);
    }

    [Theory]
    [InlineData(60f, 4f)]   // finger up: the camera sinks and looks up, down to the low limit
    [InlineData(-60f, 70f)] // finger down: the camera climbs to the high limit
    public void Body_mode_holds_the_pitch_within_its_limits_and_the_camera_above_the_floor_line(float dyPerDrag, float limit)
    {
        _f.Frames(1);
        // Forty drags of 60 px add up to 2400 px, meant to run well into the limit. The range is
        // asserted after each frame, so a brief overshoot on the way fails as well.
        for (int i = 0; i < 40; i++)
        {
            _f.Drag(5f, dyPerDrag);
            _f.Frames(1);
            Assert.InRange(_f.Pitch(), 4f - 0.01f, 70f + 0.01f);
            Assert.True(_f.Cam.position.Y >= _f.Logic.minClampMove - 1e-4f, $"camera at height {_f.Cam.position.Y}");
        }
        Assert.Equal(limit, _f.Pitch(), 0.5f);
    }

    [Theory]
    [InlineData(80f, 79.5f)]
    [InlineData(71f, 70.5f)]
    [InlineData(30f, 30f)]
    [InlineData(1f, 1.5f)]
    [InlineData(-10f, -9.5f)] // looking up is brought back over the low limit, not the long way round
    public void Body_mode_returns_the_pitch_to_its_limits_by_half_a_degree_per_frame(float start, float afterOneFrame)
    {
        // A high pivot so that every start pitch keeps the camera above the floor line.
        _f.Logic.SetPivotPos(new Vector3(-2.2f, 4f, -0.7f), hard: true, offset: false);
        _f.PlaceCamera(start);

        _f.Frames(1);

        // From 80° the excess over 70 shrinks by 0.5 to 79.5, and 1° rises to 1.5; 30° lies inside
        // and stays. The −10° case reads 350 as a raw Euler angle, and comparing that with 70
        // would send the camera the wrong way.
        Assert.Equal(afterOneFrame, _f.Pitch(), 0.05f);
        // The target has to follow the correction, or smoothing would work against it in the next
        // frame.
        CameraRigFixture.Near(_f.Cam.position, _f.Logic.cameraTargetPos);
    }

    [Theory]
    [InlineData(-100f)] // finger down: looking further down
    [InlineData(100f)]  // finger up: looking further up
    public void Engine_mode_stops_the_pitch_before_straight_down_or_up(float dy)
    {
        _f.Logic.SetClampMove(false);
        _f.Logic.SetPivotPos(new Vector3(-2.2f, 4f, -0.7f), hard: true, offset: false);
        _f.PlaceCamera(20f);
        _f.Frames(1);
        // Degrees turned by one drag. The pitch may stop up to one such step short of the limit,
        // so the assertions below allow that much on the inner side and nothing beyond the limit.
        float step = MathF.Abs(dy) / Screen.height * _f.Logic.rotationSpeed;

        for (int i = 0; i < 60; i++)
        {
            _f.Drag(0f, dy);
            _f.Frames(1);
        }

        // Read raw, without the folding done in Pitch(), so minAngleEngine is compared on the 0 to
        // 360 scale, where looking up lies below 360.
        float pitch = _f.Cam.eulerAngles.X;
        if (dy < 0) Assert.InRange(pitch, _f.Logic.maxAngleEngine - step, _f.Logic.maxAngleEngine);
        else Assert.InRange(pitch, _f.Logic.minAngleEngine, _f.Logic.minAngleEngine + step);
    }

    [Fact]
    public void The_smoothing_step_runs_after_every_other_late_update()
    {
        _f.Frames(1);
        // The probe throws the camera far away in its own LateUpdate. If the rig ran before it,
        // the camera would end the frame hundreds of units from the pivot.
        new GameObject("probe").AddComponent<CameraThrower>().target = _f.Cam;

        _f.Frames(1);

        Assert.Equal(_f.Logic.currentZoom, Vector3.Distance(_f.Cam.position, _f.Pivot.position), 3);
        Assert.True(_f.Cam.position.Z < 10f, "the rig put the camera back after the probe threw it away");
    }

    /// <summary>
    /// Works in the same phase as the smoothing step, so the order between the two alone decides
    /// where the camera ends up.
    /// </summary>
    sealed class CameraThrower : MonoBehaviour
    {
        public Transform? target;
        public override void LateUpdate() => target!.position = new Vector3(0f, 50f, 500f);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Placing_the_pivot_keeps_the_camera_offset_and_in_engine_mode_glides_there(bool hard, bool offset)
    {
        _f.Logic.SetClampMove(false);
        _f.Frames(1);
        var camBefore = _f.Cam.position;
        var pivotBefore = _f.Pivot.position;
        // An arbitrary small shift on all three axes, so that a mixed-up or dropped axis shows.
        var selection = pivotBefore + new Vector3(0.6f, -0.2f, 0.4f);
        var expected = offset ? selection + _f.Logic.bodyPivotPos : selection;

        _f.Logic.SetPivotPos(selection, hard, offset);

        CameraRigFixture.Near(expected, _f.Logic.pivotTargetPos);
        // The camera target moves by the selection's shift alone. bodyPivotPos is added to the
        // pivot but not to the camera, even when offset is true.
        CameraRigFixture.Near(camBefore + (selection - pivotBefore), _f.Logic.cameraTargetPos);
        // A hard placement moves the pivot within the call; a soft one sets only its target, and
        // the 60 frames (1.875 s) below bring it there.
        CameraRigFixture.Near(hard ? expected : pivotBefore, _f.Pivot.position);
        _f.Frames(60);
        CameraRigFixture.Near(expected, _f.Pivot.position, 1e-3f);
    }

    [Fact]
    public void The_camera_travels_along_a_set_curve_and_leaving_it_keeps_the_distance_it_reached()
    {
        var spline = new GameObject("curve").AddComponent<BezierSpline>();
        // Four control points make a single cubic segment.
        spline.points = [new(-2f, 2f, -6f), new(0f, 2f, -6f), new(2f, 2f, -4f), new(3f, 2f, -2f)];
        _f.Logic.SetSpline(spline);

        _f.Frames(90);

        // The parameter runs backwards from the end and wraps into [0, 1).
        float expectedT = Mathf.Repeat(90 * CameraRigFixture.Dt * _f.Logic.splineSpeed, 1f);
        Assert.Equal(expectedT, _f.Logic.splineTimer, 4);
        CameraRigFixture.Near(spline.GetPoint(expectedT), _f.Logic.cameraTargetPos, 1e-3f);
        // The tolerance is far wider than for the target because the camera trails the moving
        // point through smoothing.
        CameraRigFixture.Near(spline.GetPoint(expectedT), _f.Cam.position, 0.3f);

        float distance = Vector3.Distance(_f.Cam.position, _f.Pivot.position);
        // Leaving the curve takes the present distance as both current and target zoom, so the
        // camera neither jumps nor starts to zoom.
        _f.Logic.SetSpline(null);
        Assert.Null(_f.Logic.currentSpline);
        Assert.Equal(distance, _f.Logic.currentZoom, 4);
        Assert.Equal(distance, _f.Logic.targetZoom, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Render_settings_follow_the_view(bool isEngine)
    {
        // Setting the opposite view first makes sure the values checked below come from the second
        // call and not from the starting state.
        _f.Logic.SetRenderSettings(!isEngine);
        _f.Logic.SetRenderSettings(isEngine);

        Assert.Equal(!isEngine, _f.Rig.mainCamera.GetComponent<CameraRigGrading>()!.enabled);
        Assert.Equal(!isEngine, _f.Rig.mainCamera.useOcclusionCulling);
        Assert.Equal(isEngine ? 0.75f : 1f, RenderSettings.reflectionIntensity);
    }

    [Fact]
    public void A_rig_missing_its_scene_objects_says_so_and_stays_still()
    {
        var go = new GameObject("bare rig");
        // The object is inactive while the component is added, so the rig wakes only at
        // SetActive(true), where it misses its pivot, logs an error and disables itself.
        go.SetActive(false);
        var bare = go.AddComponent<CameraLogic>();
        go.SetActive(true);

        Assert.False(bare.enabled);
        Assert.Contains(_f.Logs, l => l.level == LogLevel.Error && l.text.Contains("carPivot", StringComparison.Ordinal));
        // These calls and the two frames have no assertion after them: an exception from the
        // disabled rig would fail the test.
        bare.SetPivotPos(Vector3.One, true, true);
        bare.OnPointerDrag(Vector2.Zero, new Vector2(50f, 50f), 0);
        _f.Frames(2);
    }
}

/// <summary>
/// These tests use tutorialState 0 as well, so the distance is changed by zooming and not by idle
/// circling.
/// </summary>
[Collection("Engine")]
public sealed class CameraRigZoomTests : IDisposable
{
    readonly CameraRigFixture _f = new(tutorialState: 0);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Three ways of choosing the target show here. Engine and body groups hold the present
    /// distance within their limits: 4 becomes 3 for the engine, 0.8 becomes 3 for the body. A name
    /// containing DecalDirt gives 1 from near and far alike. The lower-case bodycontainer doesn't
    /// match the body group, as case counts, and gets the limits 3 to 5 with target 4.
    /// </summary>
    [Theory]
    [InlineData("EngineContainer", 4f, 0.5f, 3f, 3f)]
    [InlineData("EngineContainer", 2f, 0.5f, 3f, 2f)]
    [InlineData("BodyContainer", 4f, 3f, 5.5f, 4f)]
    [InlineData("BodyContainer", 0.8f, 3f, 5.5f, 3f)]
    [InlineData("Hood_DecalDirt_3", 4.5f, 0.8f, 1.5f, 1f)]
    [InlineData("DecalDirt", 1.2f, 0.8f, 1.5f, 1f)]
    [InlineData("bodycontainer", 2f, 3f, 5f, 4f)]
    public void A_group_zoom_picks_the_groups_limits_and_lands_exactly_on_its_distance(string group, float from, float closest, float farthest, float target)
    {
        _f.Logic.currentZoom = from;

        _f.Logic.SetGroupCameraZoom(group);

        // The names run against the distances: maxZoom is the closest distance and minZoom the
        // farthest.
        Assert.Equal((closest, farthest, target), (_f.Logic.maxZoom, _f.Logic.minZoom, _f.Logic.targetZoom));
        Assert.True(_f.Logic.isZoomingToGroup);
        Assert.True(_f.World.RunUntil(() => !_f.Logic.isZoomingToGroup, 600, CameraRigFixture.Dt));
        // Exact equality is intended. The zoom closes a fraction of the gap per frame, so it has
        // to snap to the target at the end for this to hold.
        Assert.Equal(target, _f.Logic.currentZoom);
        // One more frame lets the camera take up the final distance.
        _f.Frames(1);
        Assert.Equal(target, Vector3.Distance(_f.Cam.position, _f.Pivot.position), 3);
    }

    [Fact]
    public void Scripted_zooms_widen_the_limits_and_an_engine_part_zoom_never_backs_off()
    {
        // A scripted zoom opens the limits to 0.3 and 5 whatever the group was; a request of 7
        // pushes the far limit out to 7 instead of being cut to 5.
        _f.Logic.SetTargetCameraZoom(1.5f);
        Assert.Equal((0.3f, 5f, 1.5f), (_f.Logic.maxZoom, _f.Logic.minZoom, _f.Logic.targetZoom));
        _f.Logic.SetTargetCameraZoom(7f);
        Assert.Equal((0.3f, 7f, 7f), (_f.Logic.maxZoom, _f.Logic.minZoom, _f.Logic.targetZoom));

        // The engine part zoom aims at the smaller of 1 and the present distance: 0.6 stays, 2.5
        // comes in to 1.
        _f.Logic.currentZoom = 0.6f;
        _f.Logic.SetEngineElementCameraZoom();
        Assert.Equal(0.6f, _f.Logic.targetZoom);
        _f.Logic.currentZoom = 2.5f;
        _f.Logic.SetEngineElementCameraZoom();
        Assert.Equal(1f, _f.Logic.targetZoom);
    }

    [Theory]
    [InlineData(true, false, true)]   // body mode asked for mid-zoom: engine mode until the zoom ends
    [InlineData(false, false, false)] // engine mode asked for mid-zoom: at once
    public void Switching_the_mode_during_a_group_zoom(bool val, bool duringZoom, bool afterZoom)
    {
        // Starts in the opposite mode, so the request made during the zoom is a real change.
        _f.Logic.SetClampMove(!val);
        _f.Logic.SetGroupCameraZoom(CameraLogic.EngineGroupName);

        _f.Logic.SetClampMove(val);
        _f.Frames(1);

        // A request for body mode is held back but remembered, since the mode turns on by itself
        // once the zoom ends. A request for engine mode doesn't wait.
        Assert.Equal(duringZoom, _f.Logic.isClampMove);
        Assert.True(_f.World.RunUntil(() => !_f.Logic.isZoomingToGroup, 600, CameraRigFixture.Dt));
        Assert.Equal(afterZoom, _f.Logic.isClampMove);
    }

    [Theory]
    [InlineData("BodyContainer", 3f, 5.5f)]
    [InlineData("EngineContainer", 0.5f, 3f)]
    [InlineData("Door_DecalDirt_1", 0.8f, 1.5f)]
    public void The_scroll_wheel_zooms_within_the_groups_limits(string group, float closest, float farthest)
    {
        _f.Logic.SetGroupCameraZoom(group);
        // The zoom has to be over first, because the wheel has no effect while it runs.
        Assert.True(_f.World.RunUntil(() => !_f.Logic.isZoomingToGroup, 600, CameraRigFixture.Dt));
        float scroll = 0f;
        // The hook reads the captured variable anew at each poll, so assigning scroll later
        // changes the wheel without replacing the hook.
        EngineLoop.PollInput = () => Input.FeedScroll(new Vector2(0f, scroll));

        scroll = 1f; // wheel forward: closer
        _f.Frames(1);
        // The second half covers a first step that already lands on the close limit.
        Assert.True(_f.Logic.currentZoom < _f.Logic.targetZoom || _f.Logic.currentZoom == closest);
        // 400 frames are 12.5 s of steady scrolling, and the exact comparison after them shows
        // that the distance is clamped at the limit.
        _f.Frames(400);
        Assert.Equal(closest, _f.Logic.currentZoom);

        scroll = -1f;
        _f.Frames(400);
        Assert.Equal(farthest, _f.Logic.currentZoom);
    }

    [Fact]
    public void Scroll_is_ignored_while_a_group_zoom_runs()
    {
        _f.Logic.SetGroupCameraZoom(CameraLogic.EngineGroupName);
        EngineLoop.PollInput = () => Input.FeedScroll(new Vector2(0f, 50f));

        _f.Frames(1);

        // One step of the zoom alone: 4 towards 3 by 5 / 32 = 0.15625 gives 3.84375. A wheel value
        // of 50 would show clearly if it were added.
        Assert.Equal(Mathf.Lerp(4f, 3f, CameraRigFixture.Dt * 5f), _f.Logic.currentZoom, 5);
    }

    [Theory]
    [InlineData(false, 50f, 4.68171f)] // fingers 100 px further apart: 5 − 100 / 1080 × (1/32 s) × 110
    [InlineData(false, -30f, 5f)]      // fingers pinched together: farther, held at the limit
    [InlineData(true, 50f, 4.84375f)]  // during a group zoom only the zoom moves: 5 → 4 at (1/32 s) × 5
    public void A_two_finger_pinch_on_a_touch_device_changes_the_distance(bool duringGroupZoom, float spreadEach, float expected)
    {
        Platform.isMobile = true;
        _f.Logic.currentZoom = 5f;
        (Vector2 a, Vector2 b) fingers = (new(900f, 540f), new(1020f, 540f));
        // The hook sends whatever fingers holds at the time, so both touches stay down while the
        // test moves them.
        EngineLoop.PollInput = () =>
        {
            Input.FeedTouch(0, fingers.a);
            Input.FeedTouch(1, fingers.b);
        };
        // The first frame gives the rig a finger distance to compare with. Without it the next
        // frame would have no earlier spread to measure from.
        _f.Frames(1);
        if (duringGroupZoom) _f.Logic.SetGroupCameraZoom("Wheel");
        float zoomBefore = _f.Logic.currentZoom;

        // Both fingers move by spreadEach, so the gap changes by twice that: 120 px becomes 220
        // for 50, and 60 for −30.
        fingers = (fingers.a - new Vector2(spreadEach, 0f), fingers.b + new Vector2(spreadEach, 0f));
        _f.Frames(1);

        Assert.Equal(5f, zoomBefore);
        Assert.Equal(expected, _f.Logic.currentZoom, 4);
    }
}

/// <summary>
/// Each test makes its own fixture with using, because the tutorial state and the rotation option
/// differ between cases.
/// </summary>
[Collection("Engine")]
public sealed class CameraRigAutoRotationTests
{
    /// <summary>
    /// Has to stay the inverse of CameraRigFixture.Dt, or the second counts below turn into wrong
    /// frame counts.
    /// </summary>
    const int FramesPerSecond = 32;

    /// <summary>
    /// The gate needs the option on and a tutorial state of at least 50: 50 circles, 49 does not.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true)]
    [InlineData(true, 50, true)]
    [InlineData(false, 100, false)]
    [InlineData(true, 49, false)]
    public void The_camera_circles_by_itself_five_seconds_after_the_last_car_touch_with_the_option_on_and_the_tutorial_done(
        bool option, int tutorialState, bool circles)
    {
        using var f = new CameraRigFixture(tutorialState, option);
        var car = f.AddCar();
        car.touch = true;
        // While the touch lasts, the timer is held at its full delay instead of counting down.
        f.Frames(10);
        Assert.Equal(CameraLogic.IdleDelay, f.Logic.idleTimer);

        car.touch = false;
        float bearing = f.Bearing();
        // 159 frames are 4.97 s, one frame short of the five-second delay, so the camera must
        // still stand.
        f.Frames(5 * FramesPerSecond - 1);
        Assert.Equal(bearing, f.Bearing(), 3);

        // The 64 frames reach about 6.97 s after the touch. Roughly two seconds of them are
        // circling, which gives the speed of about 2 expected below.
        f.Frames(2 * FramesPerSecond);
        Assert.Equal(circles, MathF.Abs(CameraRigFixture.DeltaAngle(bearing, f.Bearing())) > 0.5f);
        if (!circles)
        {
            Assert.Equal(0f, f.Logic.autoRotationSpeed);
            return;
        }
        // Speeds up one degree per second, per second, to five.
        Assert.InRange(f.Logic.autoRotationSpeed, 1.9f, 2.1f);
        f.Frames(5 * FramesPerSecond);
        // The speed grows by 1/32 per frame and may pass 5 by one such step before it stops
        // growing, hence the upper bound.
        Assert.InRange(f.Logic.autoRotationSpeed, 5f, 5f + 1f / FramesPerSecond);
        Assert.True(f.Cam.position.Y >= f.Logic.minClampMove);
    }

    [Fact]
    public void A_new_touch_stops_the_circling_and_restarts_the_idle_countdown()
    {
        using var f = new CameraRigFixture();
        var car = f.AddCar();
        f.Frames(FramesPerSecond);
        Assert.True(f.Logic.autoRotationSpeed > 0f, "circling from the start: no touch yet");

        car.touch = true;
        f.Frames(1);
        // The touch clears the speed at once, so circling later has to build up from zero again.
        Assert.Equal((0f, CameraLogic.IdleDelay), (f.Logic.autoRotationSpeed, f.Logic.idleTimer));

        car.touch = false;
        car.dirt = new GameObject("DecalDirt_2").AddComponent<DirtInfo>();
        float bearing = f.Bearing();
        // Ten seconds is twice the idle delay, so the countdown alone can't explain why the camera
        // stands still.
        f.Frames(10 * FramesPerSecond);
        Assert.Equal(bearing, f.Bearing(), 3); // a selected rust spot holds it too
    }

    [Fact]
    public void Forced_circling_starts_at_once_and_ignores_a_failed_gate()
    {
        using var f = new CameraRigFixture(tutorialState: 0);
        f.Logic.forceAutoRotate = true;
        // A value other than zero shows two things: a failed gate leaves the timer alone, and
        // forced circling starts without waiting for it to run down.
        f.Logic.idleTimer = 5f;
        f.Frames(FramesPerSecond);
        // The tutorial is not done: the gate fails, and forcing keeps the idle values rather than resetting them.
        Assert.Equal((5f, 0f), (f.Logic.idleTimer, f.Logic.autoRotationSpeed));

        // Opening the gate is the only change. After one second the speed is about 1 while the
        // timer still reads 5.
        PersistenceData.Instance.SaveData.TutorialState = 100;
        f.Frames(FramesPerSecond);
        Assert.Equal(5f, f.Logic.idleTimer);
        Assert.InRange(f.Logic.autoRotationSpeed, 0.9f, 1.1f);
    }
}
