/*
 * Feeds one frame of device state into the engine's Input. Poll sends the mouse, then keys, typed
 * characters and touches, taking the key pairs from the static table Keys. The only state that
 * changes between calls is Fingers, the ids of the touches fed by the previous call, which lets a
 * loss of focus cancel them. Both y flips depend on the caller passing the window's current
 * height.
 */
using System.Numerics;
using Raylib_cs;
using Torvo.Engine;

namespace Torvo.Desktop.Host;

/// <summary>
/// Copies the window's mouse, wheel, keys, typed text and (where Raylib reports them) touches into the engine's
/// input state. Raylib's origin is the top left; the engine's is the bottom left.
/// </summary>
internal static class RaylibInput
{
    static readonly (KeyCode engine, KeyboardKey raylib)[] Keys = BuildKeys();
    static readonly HashSet<int> Fingers = new();

    static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Plus, KeyboardKey.KpAdd), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        };
        // Steps both enums together, which relies on F1 to F12, the letters and the digits being
        // consecutive in each: i = 2 pairs F3 with F3.
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    public static void Poll(int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // At height 720 a mouse y of 100 becomes 620.
        Input.FeedMouse(new Vector2(m.X, screenHeight - m.Y));
        Input.FeedButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.FeedButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.FeedButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.FeedScroll(wheel);

        // Sends up as well as down states. It comes before the shifted = check, which only feeds
        // true, so the keypad's state is not sent after it.
        foreach (var (engine, raylib) in Keys) Input.FeedKey(engine, Raylib.IsKeyDown(raylib));
        // The numeric keypad's plus counts as well as the main keyboard's "=/+" key.
        if (Raylib.IsKeyDown(KeyboardKey.Equal) && (Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift)))
            Input.FeedKey(KeyCode.Plus, true);

        // Empties Raylib's queue, which returns 0 at its end, so several characters typed in one
        // frame all arrive. Surrogate values are dropped because ConvertFromUtf32 throws on them;
        // a code point above 0xFFFF becomes a two-char string.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) Input.FeedText(char.ConvertFromUtf32(c));

        int touches = Raylib.GetTouchPointCount();
        if (!Raylib.IsWindowFocused())
        {
            // The window lost the fingers it had: they end as cancelled, not as a tap.
            foreach (int id in Fingers) Input.FeedTouchCancel(id);
            // Cleared so that the next unfocused poll does not cancel the same ids again.
            Fingers.Clear();
            return;
        }
        // Rebuilt from the touches below, so a finger lifted since the last poll is not cancelled
        // later.
        Fingers.Clear();
        if (touches > 0)
        {
            Input.touchSupported = true;
            for (int i = 0; i < touches; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                int id = Raylib.GetTouchPointId(i);
                Input.FeedTouch(id, new Vector2(p.X, screenHeight - p.Y));
                Fingers.Add(id);
            }
        }
    }
}
