using System.Numerics;
using Torvo.Engine;

namespace Torvo.Desktop.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input state, one frame per <see cref="Feed"/> call (made during
/// the frame's input step), through the same Input.Feed* calls a real mouse and keyboard use.
/// A click presses in its frame and releases in the next; a drag presses at its start, moves in equal steps to reach
/// its end point after FRAMES frames and releases one frame later; a hold keeps the button down until its seconds of
/// frame time have passed since the press and releases in the next frame; a key is down for one frame.
/// </summary>
public sealed class InputScriptPlayer
{
    abstract record Step;
    sealed record MoveTo(Vector2 at) : Step;
    sealed record Press(Vector2 at) : Step;
    sealed record Release(Vector2 at, bool all = false) : Step;
    sealed record StartHold(Vector2 at, float seconds) : Step;
    sealed record KeyState(KeyCode key, bool down) : Step;
    sealed record Scroll(float dy) : Step;
    sealed record Shot(string file) : Step;
    sealed record ProbeStep : Step;
    sealed record QuitStep : Step;

    readonly SortedDictionary<int, List<Step>> _timeline = new();
    readonly List<(Vector2 at, float seconds, float elapsed)> _holds = new();
    readonly Action<string> _screenshot;
    readonly Action? _probe;
    Vector2 _pointer = new(0.5f, 0.5f);
    int _heldBy; // gestures still pressing (a click during a hold does not end the hold)

    /// <summary>The frame the next <see cref="Feed"/> plays (1 for the first).</summary>
    public int nextFrame { get; private set; } = 1;

    /// <summary>True once every line has been played and no hold is still down.</summary>
    public bool finished => _holds.Count == 0 && (_timeline.Count == 0 || _timeline.Keys.Max() < nextFrame);

    /// <param name="screenshot">Asked to write a picture of the current frame to the file.</param>
    /// <param name="probe">Asked to report where taps reach the car now; probe lines are ignored without it.</param>
    public InputScriptPlayer(InputScript script, Action<string> screenshot, Action? probe = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        _screenshot = screenshot ?? throw new ArgumentNullException(nameof(screenshot));
        _probe = probe;
        foreach (var e in script.events) Expand(e);
    }

    void At(int frame, Step s)
    {
        if (!_timeline.TryGetValue(frame, out var list)) _timeline[frame] = list = new List<Step>();
        list.Add(s);
    }

    void Expand(ScriptEvent e)
    {
        int f = e.frame;
        switch (e.verb)
        {
            case ScriptVerb.Down: At(f, new Press(e.point)); break;
            case ScriptVerb.Move: At(f, new MoveTo(e.point)); break;
            case ScriptVerb.Up: At(f, new Release(e.point, all: true)); break;
            case ScriptVerb.Click: At(f, new Press(e.point)); At(f + 1, new Release(e.point)); break;
            case ScriptVerb.Drag:
                At(f, new Press(e.point));
                for (int k = 1; k <= e.frames; k++) At(f + k, new MoveTo(Vector2.Lerp(e.point, e.to, (float)k / e.frames)));
                At(f + e.frames + 1, new Release(e.to));
                break;
            case ScriptVerb.Hold: At(f, new StartHold(e.point, e.seconds)); break;
            case ScriptVerb.Key: At(f, new KeyState(e.key, true)); At(f + 1, new KeyState(e.key, false)); break;
            case ScriptVerb.Scroll: At(f, new Scroll(e.scroll)); break;
            case ScriptVerb.Screenshot: At(f, new Shot(e.file)); break;
            case ScriptVerb.Probe: At(f, new ProbeStep()); break;
            case ScriptVerb.Quit: At(f, new QuitStep()); break;
        }
    }

    /// <summary>Feeds this frame's input for a window of <paramref name="width"/>×<paramref name="height"/> pixels;
    /// <paramref name="dt"/> is the frame's time step (what holds count).</summary>
    public void Feed(float dt, int width, int height)
    {
        int frame = nextFrame++;
        for (int i = _holds.Count - 1; i >= 0; i--)
        {
            var h = _holds[i];
            // Released in the frame after the one that completed the time; the tolerance lets 30 steps of 1/60 s
            // count as the full half second.
            if (h.elapsed >= h.seconds - 1e-4f)
            {
                _holds.RemoveAt(i);
                ReleaseAt(h.at);
            }
            else
            {
                h.elapsed += dt;
                _holds[i] = h;
            }
        }

        if (_timeline.Remove(frame, out var steps))
        {
            foreach (var s in steps)
            {
                switch (s)
                {
                    case MoveTo m: _pointer = m.at; break;
                    case Press p: _pointer = p.at; _heldBy++; break;
                    case Release r: ReleaseAt(r.at, r.all); break;
                    case StartHold h: _pointer = h.at; _heldBy++; _holds.Add((h.at, h.seconds, 0f)); break;
                    case KeyState k: Input.FeedKey(k.key, k.down); break;
                    case Scroll sc: Input.FeedScroll(new Vector2(0f, sc.dy)); break;
                    case Shot shot: _screenshot(shot.file); break;
                    case ProbeStep: _probe?.Invoke(); break;
                    case QuitStep: Application.Quit(); break;
                }
            }
        }

        Input.FeedMouse(ToPixels(_pointer, width, height));
        Input.FeedButton(0, _heldBy > 0);
    }

    // Gestures release their own press; an explicit "up" releases whatever is down.
    void ReleaseAt(Vector2 at, bool all = false)
    {
        _pointer = at;
        _heldBy = all ? 0 : Math.Max(0, _heldBy - 1);
    }

    /// <summary>Window fractions from the top left to engine pixels from the bottom left.</summary>
    public static Vector2 ToPixels(Vector2 fraction, int width, int height) =>
        new(fraction.X * width, (1f - fraction.Y) * height);
}
