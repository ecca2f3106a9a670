using System.Globalization;
using System.Numerics;
using Torvo.Engine;

namespace Torvo.Desktop.Scripting;

public enum ScriptVerb { Down, Move, Up, Click, Drag, Hold, Key, Scroll, Screenshot, Probe, Quit }

/// <summary>One line of an input script. Points are fractions of the window, origin at the top left.</summary>
public sealed record ScriptEvent(int line, int frame, ScriptVerb verb)
{
    public Vector2 point { get; init; }
    /// <summary>The end point of a drag.</summary>
    public Vector2 to { get; init; }
    /// <summary>Frames a drag takes to reach its end point.</summary>
    public int frames { get; init; }
    public float seconds { get; init; }
    public KeyCode key { get; init; }
    public float scroll { get; init; }
    public string file { get; init; } = "";
}

/// <summary>A script line the player cannot run; names the line.</summary>
public sealed class InputScriptException(string source, int line, string problem)
    : Exception($"{source} line {line}: {problem}")
{
    public int line { get; } = line;
}

/// <summary>
/// A parsed input script: lines of "FRAME VERB ARGS", "#" starts a comment. Frames count from 1, the first frame of
/// the run. Verbs: down X Y, move X Y, up X Y, click X Y, drag X1 Y1 X2 Y2 FRAMES, hold X Y SECONDS, key NAME,
/// scroll DY, screenshot FILE, probe (prints where a tap reaches each unit of the car, for writing scripts), quit.
/// X and Y are fractions of the window (0..1) from its top-left corner.
/// </summary>
public sealed class InputScript
{
    /// <summary>The last frame a line may name (about 19 days at 60 frames a second).</summary>
    public const int MaxFrame = 100_000_000;
    /// <summary>The most frames one drag may take, and the most frames all drags of a script may take together.</summary>
    public const int MaxDragFrames = 36_000, MaxTotalDragFrames = 1_000_000;
    /// <summary>The longest hold, in seconds.</summary>
    public const float MaxHoldSeconds = 600f;
    /// <summary>The most lines a script may hold.</summary>
    public const int MaxLines = 100_000;

    public IReadOnlyList<ScriptEvent> events { get; }

    InputScript(List<ScriptEvent> events) { this.events = events; }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, $"cannot be read ({e.Message})");
        }
        return Parse(text, Path.GetFileName(path));
    }

    public static InputScript Parse(string text, string source = "input script")
    {
        var list = new List<ScriptEvent>();
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        long dragFrames = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int hash = raw.IndexOf('#', StringComparison.Ordinal);
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            if (list.Count >= MaxLines) throw new InputScriptException(source, i + 1, $"a script may hold at most {MaxLines} lines");
            var e = ParseLine(line, i + 1, source);
            // Drags are played frame by frame, so their frames are what a script costs before it starts.
            dragFrames += e.frames;
            if (dragFrames > MaxTotalDragFrames)
                throw new InputScriptException(source, i + 1, $"the drags of this script take more than {MaxTotalDragFrames} frames together");
            list.Add(e);
        }
        // Lines may come in any order; same-frame lines keep their order.
        return new InputScript(list.OrderBy(e => e.frame).ToList());
    }

    static ScriptEvent ParseLine(string line, int n, string source)
    {
        InputScriptException Bad(string problem) => new(source, n, problem);
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw Bad($"expected 'FRAME VERB ...', got '{line}'");
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw Bad($"'{parts[0]}' is not a frame number");
        if (frame < 1) throw Bad("frame numbers start at 1 (the first frame of the run)");
        if (frame > MaxFrame) throw Bad($"frame {frame} is beyond the last frame a script may name ({MaxFrame})");
        // Letters only: the enum parser would also take "up,click" or a number.
        if (!parts[1].All(char.IsAsciiLetter) || !Enum.TryParse(parts[1], ignoreCase: true, out ScriptVerb verb))
            throw Bad($"unknown verb '{parts[1]}' (down, move, up, click, drag, hold, key, scroll, screenshot, probe, quit)");
        var args = parts[2..];
        var e = new ScriptEvent(n, frame, verb);

        void Count(int expected, string form)
        {
            if (args.Length != expected) throw Bad($"{form} takes {expected} argument{(expected == 1 ? "" : "s")}, got {args.Length}");
        }
        float Number(int i, string what)
        {
            if (!float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Bad($"{what} '{args[i]}' is not a number");
            return v;
        }
        Vector2 Point(int i)
        {
            float x = Number(i, "X"), y = Number(i + 1, "Y");
            if (x < 0 || x > 1 || y < 0 || y > 1) throw Bad($"point ({args[i]}, {args[i + 1]}) is outside the window (fractions 0..1)");
            return new Vector2(x, y);
        }

        switch (verb)
        {
            case ScriptVerb.Down or ScriptVerb.Move or ScriptVerb.Up or ScriptVerb.Click:
                Count(2, $"{verb.ToString().ToLowerInvariant()} X Y");
                return e with { point = Point(0) };
            case ScriptVerb.Drag:
            {
                Count(5, "drag X1 Y1 X2 Y2 FRAMES");
                if (!int.TryParse(args[4], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1 || frames > MaxDragFrames)
                    throw Bad($"drag FRAMES '{args[4]}' must be a whole number of at least 1 and at most {MaxDragFrames}");
                return e with { point = Point(0), to = Point(2), frames = frames };
            }
            case ScriptVerb.Hold:
            {
                Count(3, "hold X Y SECONDS");
                float s = Number(2, "SECONDS");
                if (s <= 0 || s > MaxHoldSeconds) throw Bad($"hold SECONDS must be more than 0 and at most {MaxHoldSeconds}, not {args[2]}");
                return e with { point = Point(0), seconds = s };
            }
            case ScriptVerb.Key:
                Count(1, "key NAME");
                if (!KeyNames.TryParse(args[0], out var key)) throw Bad($"unknown key '{args[0]}'");
                return e with { key = key };
            case ScriptVerb.Scroll:
                Count(1, "scroll DY");
                return e with { scroll = Number(0, "DY") };
            case ScriptVerb.Screenshot:
            {
                // The file name is the rest of the line, so it may contain spaces.
                int at = line.IndexOf(parts[1], StringComparison.Ordinal) + parts[1].Length;
                string file = line[at..].Trim();
                if (file.Length == 0) throw Bad("screenshot needs a FILE");
                return e with { file = file };
            }
            default:
                Count(0, verb.ToString().ToLowerInvariant());
                return e;
        }
    }
}

/// <summary>Key names a script may use: the engine's key names, single letters and digits, and a few short forms.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = KeyCode.LeftArrow, ["Right"] = KeyCode.RightArrow, ["Up"] = KeyCode.UpArrow, ["Down"] = KeyCode.DownArrow,
        ["Enter"] = KeyCode.Return, ["Esc"] = KeyCode.Escape, ["Shift"] = KeyCode.LeftShift, ["Ctrl"] = KeyCode.LeftControl,
        ["Control"] = KeyCode.LeftControl, ["Alt"] = KeyCode.LeftAlt, ["PgUp"] = KeyCode.PageUp, ["PgDn"] = KeyCode.PageDown,
        ["Del"] = KeyCode.Delete,
    };

    public static bool TryParse(string name, out KeyCode key)
    {
        key = KeyCode.None;
        // Letters and digits only: the enum parser would also take "A,B" (a combination) or a number.
        if (string.IsNullOrEmpty(name) || !name.All(char.IsAsciiLetterOrDigit)) return false;
        if (Aliases.TryGetValue(name, out key)) return true;
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) { key = KeyCode.Alpha0 + (name[0] - '0'); return true; }
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) { key = KeyCode.A + (char.ToUpperInvariant(name[0]) - 'A'); return true; }
        if (char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None) return true;
        key = KeyCode.None;
        return false;
    }
}
