using System.Numerics;
using Torvo.Engine;
using Torvo.Game.Content.Scenes;
using Torvo.Game.Diagnostics;
using Torvo.Game.Presentation;
using Torvo.Game.Tests.Scenes;

namespace Torvo.Game.Tests.Presentation;

/// <summary>The garage camera of the shipped scene stays in the room and in its pitch limits whatever the pointer does.</summary>
[Collection("Engine")]
public sealed class CameraLimitsTests
{
    // Script fractions: from the window's top-left corner.
    static Vector2 Px(float x, float y) => new(x * Screen.width, (1f - y) * Screen.height);

    static void AssertInRoom(CameraLogic rig, string when)
    {
        var cam = rig.mainCamTransf!.position;
        var lo = WorkshopRoom.InsideMin;
        var hi = WorkshopRoom.InsideMax;
        Assert.True(cam.X > lo.X && cam.X < hi.X && cam.Y > lo.Y && cam.Y < hi.Y && cam.Z > lo.Z && cam.Z < hi.Z,
            $"{when}: the camera at {cam} is outside the room {lo}–{hi}");
        float pitch = rig.mainCamTransf.localEulerAngles.X;
        if (pitch > 180f) pitch -= 360f;
        Assert.InRange(pitch, rig.minAngleBody - 0.01f, rig.maxAngleBody + 0.01f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, -20)] // zoomed out as far as the wheel goes
    public void A_vertical_drag_keeps_the_camera_under_the_ceiling(bool car, int wheel)
    {
        using var w = new MainWorld();
        if (car) DevGarage.BringIn(w.Logic, 3);
        w.Frames(60);
        var rig = CameraLogic.Instance!;
        EngineLoop.PollInput = () => Input.FeedScroll(new Vector2(0, wheel));
        try { w.Frames(1); }
        finally { EngineLoop.PollInput = null; }
        if (wheel != 0) Assert.Equal(rig.minZoom, rig.currentZoom, 3);
        w.Frames(30);

        foreach (var (from, to) in new[] { (0.2f, 0.95f), (0.95f, 0.05f), (0.05f, 0.95f) })
        {
            Input.FeedMouse(Px(0.5f, from));
            Input.FeedButton(0, true);
            w.Frames(1);
            for (int i = 1; i <= 20; i++)
            {
                Input.FeedMouse(Px(0.5f, from + (to - from) * i / 20f));
                w.Frames(1);
                AssertInRoom(rig, $"drag {from}→{to}, step {i}");
            }
            Input.FeedButton(0, false);
            for (int i = 0; i < 60; i++)
            {
                w.Frames(1);
                AssertInRoom(rig, $"after the drag {from}→{to}");
            }
        }
        // The view still reaches its top limit under the ceiling: the drag was not simply ignored.
        Assert.True(rig.mainCamTransf!.position.Y > 2.5f, $"the camera at {rig.mainCamTransf.position} never climbed");
    }
}
