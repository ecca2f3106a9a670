/*
 * Plays parsed scripts through InputScriptPlayer and reads the result back from the engine's
 * Input, as game code would. Load hooks the player into EngineLoop.PollInput, so each Frame call
 * feeds it once with that frame's time and the screen size. Every test therefore loads its script
 * first and then steps frame by frame, since presses and releases are visible for a single frame
 * only.
 */
using System.Numerics;
using Torvo.Desktop.Scripting;
using Torvo.Engine;
using Torvo.Engine.Testing;

namespace Torvo.Desktop.Tests;

/// <summary>The player drives the engine's real input state; the test world's screen is 1920×1080.</summary>
[Collection("Engine")]
public sealed class InputScriptPlayerTests : IDisposable
{
    readonly TestWorld _world = TestWorld.Create();
    /// <summary>
    /// Screenshot and probe requests are recorded with the frame they came in, in place of a real
    /// capture.
    /// </summary>
    readonly List<(int frame, string file)> _shots = new();
    readonly List<int> _probes = new();
    InputScriptPlayer _player = null!;

    void Load(string script)
    {
        _player = new InputScriptPlayer(InputScript.Parse(script), f => _shots.Add((Time.frameCount, f)), () => _probes.Add(Time.frameCount));
        // The lambda reads the field on each poll, so the player must be assigned before the first
        // frame runs.
        EngineLoop.PollInput = () => _player.Feed(Time.unscaledDeltaTime, Screen.width, Screen.height);
    }

    void Frame(float dt = TestWorld.Dt) => _world.RunFrames(1, dt);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ClickPressesInItsFrameAndReleasesInTheNext()
    {
        Load("3 click 0.25 0.5");
        Frame(); Frame();
        Assert.False(Input.GetMouseButton(0));
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        // A quarter of 1920 is 480, and half of 1080 is 540.
        Assert.Equal(new Vector3(480, 540, 0), Input.mousePosition);
        Frame();
        // The release comes one frame after the press, and only then does the player count as
        // finished.
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(_player.finished);
        Frame();
        Assert.False(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void DragMovesInEqualStepsHeldAndReleasesAFrameAfterArriving()
    {
        // Frame 1 presses at the start point, frames 2 to 5 each move a quarter of the way, 480
        // pixels right and 270 down, and frame 6 releases. The list index is the frame number
        // minus one.
        Load("1 drag 0 0 1 1 4");
        var seen = new List<(Vector3 pos, bool held, bool up)>();
        for (int i = 0; i < 7; i++)
        {
            Frame();
            seen.Add((Input.mousePosition, Input.GetMouseButton(0), Input.GetMouseButtonUp(0)));
        }
        Assert.Equal(new Vector3(0, 1080, 0), seen[0].pos);   // top left
        Assert.Equal(new Vector3(480, 810, 0), seen[1].pos);
        Assert.Equal(new Vector3(960, 540, 0), seen[2].pos);
        Assert.Equal(new Vector3(1920, 0, 0), seen[4].pos);   // bottom right after 4 frames
        Assert.All(seen.Take(5), s => Assert.True(s.held));
        Assert.True(seen[5].up);
        Assert.Equal(new Vector3(1920, 0, 0), seen[5].pos);
        Assert.False(seen[6].held);
    }

    [Theory]
    [InlineData(1f / 60f, 32)] // 30 further frames make the half second; released on the one after
    [InlineData(0.1f, 7)]
    [InlineData(0.3f, 4)]  // a coarse step overshoots rather than cutting the hold short
    public void HoldLastsItsSecondsOfFrameTime(float dt, int releaseFrame)
    {
        // The frame of the press does not count towards the half second. At 0.1 s, frames 2 to 6
        // add up to 0.5 and frame 7 releases; at 0.3 s, frames 2 and 3 reach 0.6 and frame 4
        // releases.
        Load("1 hold 0.5 0.5 0.5");
        float heldFor = 0;
        int upAt = -1;
        for (int f = 1; f <= 40 && upAt < 0; f++)
        {
            Frame(dt);
            // Leaves out the press frame, to match how the hold is timed. If no release comes
            // within 40 frames, upAt stays -1 and the test fails.
            if (Input.GetMouseButtonUp(0)) upAt = f;
            else if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) heldFor += Time.deltaTime;
        }
        Assert.Equal(releaseFrame, upAt);
        Assert.True(heldFor >= 0.5f - 1e-4f, $"held for {heldFor} s");
    }

    [Fact]
    public void KeyIsDownForOneFrameThenReleased()
    {
        // Two keys in the same frame, to show that one does not delay or replace the other.
        Load("2 key Escape\n2 key F11");
        Frame();
        Assert.False(Input.GetKey(KeyCode.Escape));
        Frame();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKeyDown(KeyCode.F11));
        Frame();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
        Frame();
        Assert.False(Input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void ScrollScreenshotProbeAndQuitHappenInTheirFrames()
    {
        Load("2 scroll 3\n4 screenshot a.png\n4 probe\n5 quit");
        Frame();
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Frame();
        Assert.Equal(new Vector2(0, 3), Input.mouseScrollDelta);
        Frame();
        // The scroll amount lasts for its own frame and is zero again in the next.
        Assert.Equal(Vector2.Zero, Input.mouseScrollDelta);
        Frame();
        Assert.Equal([(4, "a.png")], _shots);
        Assert.Equal([4], _probes);
        Assert.False(Application.quitRequested);
        Frame();
        // The test world keeps stepping by itself, so the quit shows only as a request flag.
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void DownMoveUpTrackThePointerAndAHoldSurvivesAClickInsideIt()
    {
        // The hold starts in frame 10 and lasts a second. The click inside it presses in frame 12
        // and would release in frame 13, the last frame played, where the button must still be
        // down.
        Load("1 down 0.5 0.5\n2 move 0.75 0.25\n3 up 0.75 0.25\n10 hold 0 0 1\n12 click 1 1");
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Frame();
        Assert.Equal(new Vector3(1440, 810, 0), Input.mousePosition);
        Assert.True(Input.GetMouseButton(0));
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        for (int f = 4; f <= 13; f++) Frame();
        Assert.True(Input.GetMouseButton(0), "the click's release must not end the hold");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(1f, 1f, 1280f, 0f)]
    [InlineData(0.5f, 0.25f, 640f, 540f)]
    public void FractionsFromTheTopLeftBecomePixelsFromTheBottomLeft(float fx, float fy, float px, float py)
    {
        // Y is flipped because scripts measure from the top and the engine from the bottom: 0.25
        // down a height of 720 gives 0.75 × 720 = 540.
        Assert.Equal(new Vector2(px, py), InputScriptPlayer.ToPixels(new Vector2(fx, fy), 1280, 720));
    }
}
