/*
 * Checks that a test process started on a virtual X server was moved to a private one, and that
 * PrivateDisplay.IsVirtual rejects displays it cannot tie to a running Xvfb. The attribute skips
 * the first check elsewhere.
 */
namespace Torvo.Desktop.Tests;

/// <summary>Runs only when the tests were started on a virtual X server (xvfb-run).</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        // Tests the inherited display, not the current variable, because PrivateDisplay.Start has
        // already replaced DISPLAY by the time tests are discovered.
        if (PrivateDisplay.inherited is not { Length: > 0 } d || !PrivateDisplay.IsVirtual(d)) Skip = "not started on a virtual X server";
    }
}

public sealed class PrivateDisplayTests
{
    [VirtualDisplayFact]
    public void Started_on_a_shared_virtual_server_the_tests_open_their_windows_on_one_of_their_own()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.Equal(PrivateDisplay.display, own);
        Assert.NotEqual(PrivateDisplay.inherited, own);
        var cookie = Environment.GetEnvironmentVariable("XAUTHORITY")!;
        // The cookie admits clients to the server, so only its owner may read or write the file.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(cookie));
    }

    [Theory]
    [InlineData("localhost:0", false)]
    [InlineData(":not-a-number", false)]
    [InlineData(":987654", false)] // no such server
    public void Only_a_local_display_with_a_running_xvfb_counts_as_virtual(string display, bool expected) =>
        Assert.Equal(expected, PrivateDisplay.IsVirtual(display));
}
