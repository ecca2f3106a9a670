/*
 * Checks the engine view in a complete MainWorld: how much of the window the engine takes, whether
 * a light reaches its visible side, and how far one wheel notch zooms. Each test starts with
 * OpenEngineView, because the camera needs frames to settle before its pose means anything. The
 * framing test projects the engine's rendered bounds through OnScreen and judges the rectangle
 * with AssertFills, once whole and once exploded.
 */
using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Diagnostics;
using Torvo.Game.Presentation;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Presentation;

/// <summary>The engine view of the shipped scene frames the engine, and the wheel zooms by notches.</summary>
[Collection("Engine")]
public sealed class EngineFramingTests
{
    /// <summary>The box's corners on screen, as shares of the window: (left, bottom, right, top).</summary>
    static (float x0, float y0, float x1, float y1) OnScreen(Camera cam, Bounds b)
    {
        // Inverted extremes let the first corner set all four edges.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose min or max on X, Y and Z: i = 5 gives max X, min Y, max
            // Z.
            var c = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
            var s = cam.WorldToScreenPoint(c);
            x0 = MathF.Min(x0, s.X / Screen.width); x1 = MathF.Max(x1, s.X / Screen.width);
            y0 = MathF.Min(y0, s.Y / Screen.height); y1 = MathF.Max(y1, s.Y / Screen.height);
        }
        return (x0, y0, x1, y1);
    }

    // Car 3 in the garage, then its engine view once the camera has settled.
    static void OpenEngineView(MainWorld w)
    {
        DevGarage.BringIn(w.Logic, 3);
        w.Frames(30);
        w.Logic.OnClickEngine();
        w.Frames(180);
    }

    static void AssertFills((float x0, float y0, float x1, float y1) r, string what)
    {
        // One axis is enough, since the engine's proportions need not match the window's: 0.1 to
        // 0.8 across passes at 0.7, whatever the height.
        Assert.True(r.y1 - r.y0 > 0.6f || r.x1 - r.x0 > 0.6f, $"{what} takes only {r} of the window");
        Assert.True(r.x0 > -0.05f && r.y0 > -0.05f && r.x1 < 1.05f && r.y1 < 1.05f, $"{what} is cut off: {r}");
    }

    [Fact]
    public void The_engine_view_fills_the_window_with_the_engine_and_then_with_its_spread_pieces()
    {
        using var w = new MainWorld();
        OpenEngineView(w);
        var car = w.Logic.carQel!;
        var cam = CameraLogic.Instance!.mainCamera!;
        Assert.True(w.Logic.IsEngineVisible());
        AssertFills(OnScreen(cam, CameraLogic.RenderedBounds(car.engineGo!.transform)!.Value), "the engine");

        w.Logic.OnClickEngineExplode();
        w.Frames(240);
        Assert.True(car.explodePartManager!.isShowPartsOn());
        AssertFills(OnScreen(cam, CameraLogic.RenderedBounds(car.engineGo!.transform)!.Value), "the spread engine");
    }

    [Fact]
    public void The_engine_view_is_lit_from_the_viewers_side_however_the_camera_turns()
    {
        using var w = new MainWorld();
        OpenEngineView(w);
        var rig = CameraLogic.Instance!;
        var lights = new List<Light>();
        foreach (float turn in new[] { 0f, 120f, 150f })
        {
            rig.TurnAround(turn);
            w.Frames(5);
            Light.CollectActive(lights);
            // The camera looks along its forward, so the negation points back at the player; a dot
            // above 0.5 below means a light within 60 degrees of that direction.
            var toViewer = -rig.mainCamera!.transform.forward;
            // The garage's sun is off with the room; something must still light the side the player looks at.
            Assert.Contains(lights, l => l.type == LightType.Directional && l.intensity > 0.5f
                && Vector3.Dot(-l.transform.forward, toViewer) > 0.5f);
        }
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void One_wheel_notch_is_a_tenth_of_the_zoom_range_at_any_frame_rate(float dt)
    {
        using var w = new MainWorld();
        OpenEngineView(w);
        var rig = CameraLogic.Instance!;
        // A group zoom still running would change currentZoom by itself and spoil the before and
        // after comparison.
        Assert.False(rig.isZoomingToGroup);
        float before = rig.currentZoom, range = rig.minZoom - rig.maxZoom;
        EngineLoop.PollInput = () => Input.FeedScroll(new Vector2(0, 1));
        // The hook is static, so it is cleared even on failure; left set, it would feed another
        // notch on later frames.
        try { w.World.RunFrames(1, dt); }
        finally { EngineLoop.PollInput = null; }
        w.World.RunFrames(5, dt);
        Assert.Equal(before - range * 0.1f, rig.currentZoom, 3);
    }
}
