/*
 * Feeds text to InputScript.Parse and checks the events that come back, without playing them.
 * Valid lines are compared field by field, then the order of events is checked, and malformed
 * lines must raise an InputScriptException that carries the line number and the file name. The
 * last test covers a limit on the whole script rather than on one line.
 */
using System.Numerics;
using Torvo.Desktop.Scripting;
using Torvo.Engine;

namespace Torvo.Desktop.Tests;

public class InputScriptParserTests
{
    /// <summary>
    /// Fails unless the line yields exactly one event, so a line that is silently dropped is
    /// noticed.
    /// </summary>
    static ScriptEvent One(string line) => Assert.Single(InputScript.Parse(line).events);

    /// <summary>
    /// The rows also show that verbs ignore case, that tabs and runs of spaces separate words, and
    /// that a # starts a comment after the arguments.
    /// </summary>
    [Theory]
    [InlineData("1 down 0.25 0.75", ScriptVerb.Down, 1, 0.25f, 0.75f)]
    [InlineData("12 move 0 1", ScriptVerb.Move, 12, 0f, 1f)]
    [InlineData("3 UP 1 0", ScriptVerb.Up, 3, 1f, 0f)]
    [InlineData("  7   click   0.5   0.5   # centre", ScriptVerb.Click, 7, 0.5f, 0.5f)]
    [InlineData("9\thold\t0.1 0.2 0.5", ScriptVerb.Hold, 9, 0.1f, 0.2f)]
    public void PointerLinesReadFramePointAndVerb(string line, ScriptVerb verb, int frame, float x, float y)
    {
        var e = One(line);
        Assert.Equal(verb, e.verb);
        Assert.Equal(frame, e.frame);
        Assert.Equal(new Vector2(x, y), e.point);
    }

    [Fact]
    public void EachVerbKeepsItsArguments()
    {
        var s = InputScript.Parse("""
            # a small session
            10 drag 0.1 0.2 0.9 0.8 30
            20 hold 0.5 0.5 0.75
            30 key Escape
            31 key left
            32 key a
            33 key 7
            40 scroll -2.5
            50 screenshot shots/after click.png
            60 quit

            """);
        var e = s.events;
        // The comment line and the blank line make no events, which leaves nine.
        Assert.Equal(9, e.Count);
        Assert.Equal((new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.8f), 30), (e[0].point, e[0].to, e[0].frames));
        Assert.Equal(0.75f, e[1].seconds);
        // Key names ignore case, and some are short forms: "left" gives LeftArrow and "7" gives
        // Alpha7.
        Assert.Equal([KeyCode.Escape, KeyCode.LeftArrow, KeyCode.A, KeyCode.Alpha7], e.Skip(2).Take(4).Select(x => x.key));
        Assert.Equal(-2.5f, e[6].scroll);
        // The file name is the rest of the line, so a space inside it is kept.
        Assert.Equal("shots/after click.png", e[7].file);
        Assert.Equal(ScriptVerb.Quit, e[8].verb);
    }

    [Fact]
    public void LinesOutOfOrderPlayByFrameKeepingSameFrameOrder()
    {
        var s = InputScript.Parse("5 move 0 0\n2 key a\n5 move 1 1\n1 key b");
        Assert.Equal([1, 2, 5, 5], s.events.Select(e => e.frame));
        // The two events of frame 5 keep their order in the text, x = 0 before x = 1. An unstable
        // sort could swap a move and a click meant for the same frame.
        Assert.Equal([0f, 1f], s.events.Where(e => e.frame == 5).Select(e => e.point.X));
    }

    [Theory]
    [InlineData("click 0.5 0.5", 1, "is not a frame number")]
    [InlineData("0 click 0.5 0.5", 1, "frame numbers start at 1")]
    [InlineData("-3 click 0.5 0.5", 1, "is not a frame number")]
    [InlineData("4 tap 0.5 0.5", 1, "unknown verb 'tap'")]
    [InlineData("4 3 0.5 0.5", 1, "unknown verb '3'")]
    [InlineData("4", 1, "expected 'FRAME VERB ...'")]
    [InlineData("4 click 0.5", 1, "takes 2 arguments, got 1")]
    [InlineData("4 click 0.5 0.5 0.5", 1, "takes 2 arguments, got 3")]
    [InlineData("4 click 1.5 0.5", 1, "outside the window")]
    [InlineData("4 move -0.1 0.5", 1, "outside the window")]
    [InlineData("4 click x 0.5", 1, "X 'x' is not a number")]
    [InlineData("4 click 0.5 NaN", 1, "is not a number")]
    [InlineData("4 drag 0 0 1 1 0", 1, "at least 1")]
    [InlineData("4 drag 0 0 1 1 2.5", 1, "at least 1")]
    [InlineData("4 hold 0.5 0.5 0", 1, "more than 0")]
    [InlineData("4 key Hyper", 1, "unknown key 'Hyper'")]
    [InlineData("4 key None", 1, "unknown key 'None'")]
    [InlineData("4 scroll", 1, "takes 1 argument, got 0")]
    [InlineData("4 screenshot", 1, "needs a FILE")]
    [InlineData("4 quit now", 1, "takes 0 arguments")]
    [InlineData("4 probe all", 1, "probe takes 0 arguments")]
    [InlineData("# fine\n\n2 click 0 0\n3 clik 0 0", 4, "unknown verb 'clik'")]
    [InlineData("1 drag 0 0 1 1 20000000", 1, "at most 36000")]
    [InlineData("1 drag 0 0 1 1 200000000", 1, "at most 36000")]
    [InlineData("100000001 click 0.5 0.5", 1, "beyond the last frame")]
    [InlineData("1 hold 0.5 0.5 1e9", 1, "at most 600")]
    [InlineData("1 hold,screenshot 0.5 0.5 1", 1, "unknown verb 'hold,screenshot'")]
    [InlineData("2 up,click 0.5 0.5", 1, "unknown verb 'up,click'")]
    [InlineData("1 key A,B", 1, "unknown key 'A,B'")]
    [InlineData("1 key 65", 1, "unknown key '65'")]
    public void MalformedLinesNameTheirLineNumber(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));
        Assert.Equal(line, e.line);
        Assert.StartsWith($"play.txt line {line}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void The_drags_of_a_script_are_bounded_together()
    {
        string text = string.Concat(Enumerable.Range(1, 28).Select(i => $"{i} drag 0 0 1 1 36000\n"));
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));
        Assert.Equal(28, e.line);
        Assert.Contains("more than 1000000 frames together", e.Message);
        Assert.Equal(27, InputScript.Parse(string.Concat(Enumerable.Range(1, 27).Select(i => $"{i} drag 0 0 1 1 36000\n"))).events.Count);
    }
}
