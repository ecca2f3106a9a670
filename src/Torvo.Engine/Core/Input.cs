using System.Numerics;

namespace Torvo.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame. Positions are pixels, origin bottom-left.</summary>
public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public float deltaTime;
    public TouchPhase phase;
    public int tapCount;
}

public enum KeyCode
{
    None, Escape, Tab, Return, Space, Backspace, Delete, LeftArrow, RightArrow, UpArrow, DownArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Plus, Minus, Home, End, PageUp, PageDown,
}

/// <summary>
/// The input state of the current frame. The host feeds what its devices (or a replayed script) hold during
/// step 2 of the frame; this class derives the down/up edges, touch phases and deltas, so the game cannot
/// tell a script from a hand.
/// </summary>
public static class Input
{
    const int Buttons = 3;
    static readonly bool[] Held = new bool[Buttons], WasHeld = new bool[Buttons];
    static readonly HashSet<KeyCode> Keys = new(), PrevKeys = new(), PressedThisFrame = new();
    static readonly HashSet<KeyCode> FedKeys = new(), FedPresses = new();
    static readonly Dictionary<int, Touch> Fingers = new();
    static readonly Dictionary<int, Vector2> FedTouches = new();
    static readonly HashSet<int> FedCancels = new();
    static Touch[] _touches = Array.Empty<Touch>();
    static Vector2 _fedScroll;
    static Vector3 _fedMouse;
    static readonly bool[] FedButtons = new bool[Buttons];

    public static Vector3 mousePosition { get; private set; }
    public static Vector2 mouseScrollDelta { get; private set; }
    public static bool mousePresent { get; set; } = true;
    public static bool touchSupported { get; set; }
    public static bool multiTouchEnabled { get; set; } = true;
    public static int touchCount => _touches.Length;
    public static Touch[] touches => _touches;
    public static Touch GetTouch(int index) => _touches[index];
    public static bool anyKeyDown => PressedThisFrame.Count > 0 || Enumerable.Range(0, Buttons).Any(GetMouseButtonDown);
    /// <summary>Text typed this frame, for text fields.</summary>
    public static string inputString { get; private set; } = "";
    static string _fedText = "";

    public static bool GetMouseButton(int button) => button is >= 0 and < Buttons && Held[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < Buttons && Held[button] && !WasHeld[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < Buttons && !Held[button] && WasHeld[button];
    public static bool GetKey(KeyCode key) => Keys.Contains(key);
    public static bool GetKeyDown(KeyCode key) => PressedThisFrame.Contains(key);
    public static bool GetKeyUp(KeyCode key) => PrevKeys.Contains(key) && !Keys.Contains(key);

    // ---- the host's side ----

    /// <summary>Where the pointer is, in pixels from the bottom-left corner.</summary>
    public static void FeedMouse(Vector2 position) => _fedMouse = new Vector3(position, 0);
    public static void FeedButton(int button, bool held) { if (button is >= 0 and < Buttons) FedButtons[button] = held; }
    public static void FeedScroll(Vector2 delta) => _fedScroll += delta;
    public static void FeedKey(KeyCode key, bool held) { if (held) FedKeys.Add(key); else FedKeys.Remove(key); }
    /// <summary>A press that lasted less than a frame (still seen as down this frame).</summary>
    public static void FeedKeyPress(KeyCode key) => FedPresses.Add(key);
    public static void FeedText(string text) => _fedText += text;
    /// <summary>A finger touching at this position this frame; fingers not fed again end.</summary>
    public static void FeedTouch(int fingerId, Vector2 position) => FedTouches[fingerId] = position;
    /// <summary>The system took a touching finger away (focus lost, gesture claimed): it reports Canceled this frame, then ends.</summary>
    public static void FeedTouchCancel(int fingerId) => FedCancels.Add(fingerId);

    internal static void BeginFrame()
    {
        FedTouches.Clear();
        FedCancels.Clear();
        _fedScroll = Vector2.Zero;
        _fedText = "";
        FedPresses.Clear();
    }

    internal static void EndPoll()
    {
        Array.Copy(Held, WasHeld, Buttons);
        Array.Copy(FedButtons, Held, Buttons);
        mousePosition = _fedMouse;
        mouseScrollDelta = _fedScroll;
        inputString = _fedText;

        PrevKeys.Clear();
        PrevKeys.UnionWith(Keys);
        Keys.Clear();
        Keys.UnionWith(FedKeys);
        PressedThisFrame.Clear();
        foreach (var k in Keys) if (!PrevKeys.Contains(k)) PressedThisFrame.Add(k);
        foreach (var k in FedPresses) PressedThisFrame.Add(k);

        UpdateTouches();
    }

    static void UpdateTouches()
    {
        // The mouse path has no fingers at all: keep that frame free of allocations.
        if (Fingers.Count == 0 && FedTouches.Count == 0 && FedCancels.Count == 0)
        {
            if (_touches.Length != 0) _touches = Array.Empty<Touch>();
            return;
        }
        float dt = Time.unscaledDeltaTime;
        foreach (var id in Fingers.Keys.ToArray())
            if (Fingers[id].phase is TouchPhase.Ended or TouchPhase.Canceled) Fingers.Remove(id);
        var list = new List<Touch>();
        foreach (var (id, old) in Fingers.ToArray())
        {
            if (FedCancels.Contains(id))
            {
                var t = old;
                t.deltaPosition = Vector2.Zero;
                t.deltaTime = dt;
                t.phase = TouchPhase.Canceled;
                Fingers[id] = t;
            }
            else if (FedTouches.TryGetValue(id, out var pos))
            {
                var t = old;
                t.deltaPosition = pos - old.position;
                t.position = pos;
                t.deltaTime = dt;
                t.phase = t.deltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                Fingers[id] = t;
            }
            else
            {
                var t = old;
                t.deltaPosition = Vector2.Zero;
                t.deltaTime = dt;
                t.phase = TouchPhase.Ended;
                Fingers[id] = t;
            }
        }
        foreach (var (id, pos) in FedTouches)
            if (!Fingers.ContainsKey(id))
                Fingers[id] = new Touch { fingerId = id, position = pos, deltaTime = dt, phase = TouchPhase.Began, tapCount = 1 };
        foreach (var t in Fingers.Values.OrderBy(t => t.fingerId)) list.Add(t);
        _touches = list.ToArray();
    }

    internal static void Reset()
    {
        Array.Clear(Held); Array.Clear(WasHeld); Array.Clear(FedButtons);
        Keys.Clear(); PrevKeys.Clear(); PressedThisFrame.Clear(); FedKeys.Clear(); FedPresses.Clear();
        Fingers.Clear(); FedTouches.Clear(); FedCancels.Clear();
        _touches = Array.Empty<Touch>();
        _fedScroll = Vector2.Zero; _fedMouse = Vector3.Zero; _fedText = "";
        mousePosition = Vector3.Zero; mouseScrollDelta = Vector2.Zero; inputString = "";
    }
}
