/*
 * Checks how command-line text becomes options and how a refusal reaches the shell. Two tests read
 * the parsed record directly, the theory feeds bad lines and looks for part of the exception
 * message, and the last goes through Program.Main for the exit code and the stderr text. That last
 * test swaps the process-wide Console.Error and has to put it back.
 */
using Torvo.Desktop.Cli;

namespace Torvo.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsReadWithSpaceOrEqualsForm()
    {
        var o = CommandLine.Parse([
            "--headless", "--frames", "600", "--data-dir=/tmp/d", "--screenshot", "shot.png", "--stats",
            "--input-script", "play.txt", "--seed=-42", "--dev-churn", "--dev-garage", "3",
            "--window=2560x1080", "--dev-warehouse", "250",
        ]);
        Assert.True(o.Headless);
        Assert.Equal(600, o.Frames);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.True(o.Stats);
        Assert.Equal("play.txt", o.InputScript);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.DevChurn);
        Assert.Equal(3, o.DevGarage);
        Assert.Equal(250, o.DevWarehouse);
        Assert.Equal((2560, 1080), o.Window);
        Assert.Null(o.CheckPng);
    }

    [Fact]
    public void NoArgumentsIsAPlainWindowedRunThatIsNeverSeeded()
    {
        var o = CommandLine.Parse([]);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Null(o.DataDir);
        Assert.Null(o.Window);
    }

    /// <summary>
    /// The word after an option is not taken as its value when it starts with two dashes, so
    /// "--frames --headless" lacks a value, while the "-1" in "--dev-garage -1" is read and fails
    /// the range check.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames needs a whole number, not 'abc'")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames 1.5", "whole number")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--headless --headless", "given twice")]
    [InlineData("frames", "unexpected argument 'frames'")]
    [InlineData("-h", "unexpected argument '-h'")]
    [InlineData("--dev-garage -1", "car id of 0 or more")]
    [InlineData("--window 1024", "a size such as 1024x768")]
    [InlineData("--window 320x200", "at least 640x360")]
    [InlineData("--window -1024x768", "a size such as")]
    public void BadCommandLinesAreRefusedWithAMessage(string line, string expected)
    {
        // Splitting on single spaces means no case can hold an argument with a space inside;
        // "--data-dir=" stays one argument with nothing after the equals sign.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void UnknownOptionExitsWithCodeTwoBeforeAnythingRuns()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The finally restores stderr even when the assertion throws; otherwise later tests would
        // write into this StringWriter.
        try { Assert.Equal(2, Program.Main(["--no-such-option"])); }
        finally { Console.SetError(old); }
        Assert.Contains("unknown option '--no-such-option'", err.ToString());
    }
}
