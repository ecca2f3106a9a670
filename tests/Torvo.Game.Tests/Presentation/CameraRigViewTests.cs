/*
 * Checks the picture itself: boxes standing for a car and its engine are projected through the
 * rig's cameras and have to lie inside the viewport. AssertBoxInView does this for the eight
 * corners that Corners yields, and the tests first bring the camera to the starting view, the
 * tutorial views or the photo view. The second class builds the rig inside a scene load, to show
 * that a view set there is still in force once the rig is running.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Presentation;

namespace Torvo.Game.Tests.Presentation;

/// <summary>The rig's framing: a car-sized box at the car's place is in full view from the views the game uses.</summary>
[Collection("Engine")]
public sealed class CameraRigViewTests : IDisposable
{
    // A car of the catalogue: 4.2 m long (along X, front at +X), 1.75 m wide, roof at 1.45 m.
    static readonly Vector3 CarHalfSize = new(2.1f, 0.7f, 0.875f);
    /// <summary>
    /// With a half height of 0.7 the box reaches from 0.05 to 1.45 above the floor.
    /// </summary>
    static readonly Vector3 CarBoxCenter = new(WorkshopRoom.CarCenter.X, 0.75f, WorkshopRoom.CarCenter.Z);
    // Where its engine stands: the front 1.5 m, under the hood.
    static readonly Vector3 EngineHalfSize = new(0.75f, 0.45f, 0.65f);
    /// <summary>
    /// The centre lies 2.1 − 0.85 = 1.25 ahead of the car's, so the engine box spans 0.5 to 2.0
    /// along X and ends 0.1 short of the front.
    /// </summary>
    static readonly Vector3 EngineBoxCenter = CarBoxCenter + new Vector3(CarHalfSize.X - 0.85f, 0f, 0f);

    readonly CameraRigFixture _f = new(tutorialState: 0);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The box is convex, so when all eight corners are in view the rest of it is too.
    /// </summary>
    static IEnumerable<Vector3> Corners(Vector3 center, Vector3 half)
    {
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in new[] { -1f, 1f })
                foreach (var sz in new[] { -1f, 1f })
                    yield return center + half * new Vector3(sx, sy, sz);
    }

    static void AssertCarInView(Camera cam, string view) => AssertBoxInView(cam, view, CarBoxCenter, CarHalfSize);

    static void AssertBoxInView(Camera cam, string view, Vector3 center, Vector3 half)
    {
        foreach (var corner in Corners(center, half))
        {
            var v = cam.WorldToViewportPoint(corner);
            // Depth is tested as well because a point behind the camera can still give X and Y
            // within range. The 0.02 leaves a margin of two percent at each edge.
            Assert.True(v.Z > cam.nearClipPlane && v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f,
                $"{view}: car corner {corner} falls outside the picture at {v}");
        }
    }

    [Fact]
    public void The_starting_view_shows_the_whole_car_and_settles_without_a_jump()
    {
        var start = _f.Cam.position;
        _f.Frames(1);
        CameraRigFixture.Near(start, _f.Cam.position, 1e-3f);
        _f.Drag(1f, 0f); // body mode puts the pivot on the segment: it already stands there
        CameraRigFixture.Near(start, _f.Cam.position, 0.02f);

        AssertCarInView(_f.Rig.mainCamera, "start");
    }

    [Theory]
    [InlineData(1.3f, 1.9f, -2.57f, false)] // the exploded engine, from the front right
    [InlineData(-3.53f, 1.08f, -4.44f, true)] // the repaired car, from the right side
    public void The_tutorial_views_around_the_cars_centre_show_the_engine_and_the_car(float x, float y, float z, bool wholeCar)
    {
        // The pivot comes first: placing it shifts the camera target along, which would spoil a
        // camera position set before it.
        _f.Logic.SetPivotPos(WorkshopRoom.CarCenter, hard: true, offset: false);
        _f.Logic.SetTargetCameraPos(new Vector3(x, y, z));
        _f.Logic.SetGroupCameraZoom(CameraLogic.BodyGroupName);
        // 120 frames are 3.75 s, time for the smoothing to bring the camera to within 0.15 of the
        // view.
        _f.Frames(120);

        Assert.True(Vector3.Distance(new Vector3(x, y, z), _f.Cam.position) < 0.15f, $"camera at {_f.Cam.position}");
        AssertBoxInView(_f.Rig.mainCamera, $"view from ({x}, {y}, {z})", EngineBoxCenter, EngineHalfSize);
        if (wholeCar) AssertCarInView(_f.Rig.mainCamera, $"view from ({x}, {y}, {z})");
    }

    [Fact]
    public void The_photo_camera_frames_the_whole_car_in_the_picture()
    {
        var cam = _f.Rig.renderTextCamera;
        // Set to the picture's 4:3 shape, as the aspect decides how much fits sideways.
        cam.aspect = 512f / 384f;
        AssertCarInView(cam, "list picture");
        Assert.Equal(CameraRigBuilder.CarContainerPosition, _f.Rig.carContainer.position);
    }
}

[Collection("Engine")]
public sealed class CameraRigSceneTests
{
    [Fact]
    public void A_view_framed_while_the_scene_is_being_built_survives_the_rig_waking_up()
    {
        using var w = Torvo.Engine.Testing.TestWorld.Create();
        CameraRigBuilder.Rig? rig = null;
        var target = new Vector3(-3.53f, 1.08f, -4.44f);
        // This runs during the load, before the rig wakes up. Waking must keep the pivot and
        // target set here instead of going back to its own starting view.
        SceneManager.RegisterScene("rig-only", () =>
        {
            rig = CameraRigBuilder.Build(null);
            rig.cameraLogic.SetPivotPos(WorkshopRoom.CarCenter, hard: true, offset: false);
            rig.cameraLogic.SetTargetCameraPos(target);
        });

        SceneManager.LoadSceneNow("rig-only");
        w.RunFrames(60, CameraRigFixture.Dt);

        Assert.Same(rig!.cameraLogic, CameraLogic.Instance);
        CameraRigFixture.Near(WorkshopRoom.CarCenter, rig.cameraLogic.pivot!.position);
        CameraRigFixture.Near(target, rig.mainCamera.transform.position, 0.05f);
    }
}
