/*
 * Checks two things the desktop host derives from text: the quality level that CommandLine.Parse
 * reads, and the start data that WindowBackend.BrowserLaunch builds for a url. The tests only
 * inspect the returned start data and launch no browser themselves.
 */
using Torvo.Desktop.Cli;
using Torvo.Desktop.Host;

namespace Torvo.Desktop.Tests;

/// <summary>What the desktop adds to the options and the house advertisement: the quality option and the browser launch.</summary>
public class OptionsHostTests
{
    [Theory]
    [InlineData("low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("high", 2)]
    [InlineData("2", 2)]
    public void The_quality_option_names_a_level(string value, int level) =>
        Assert.Equal(level, CommandLine.Parse(["--quality", value]).Quality);

    [Fact]
    public void An_unknown_quality_is_a_usage_error()
    {
        // A bad value must surface as CommandLineException, and its message has to list the
        // accepted words.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--quality", "ultra"]));
        Assert.Contains("low, medium or high", e.Message);
    }

    [Theory]
    [InlineData("https://store.example/app?id=1&x=2")]
    [InlineData("https://store.example/a b;rm -rf ~")]
    public void A_web_address_goes_to_the_platforms_opener_as_one_argument_without_a_shell(string url)
    {
        var start = WindowBackend.BrowserLaunch(url)!;
        Assert.False(start.UseShellExecute);
        // The expected text is the Uri's escaped form: the space in "a b" becomes %20, and ";rm
        // -rf ~" stays inside the same last argument.
        Assert.Equal(new Uri(url).AbsoluteUri, start.ArgumentList[^1]);
        Assert.DoesNotContain(start.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("store.example/app")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_not_opened(string url) => Assert.Null(WindowBackend.BrowserLaunch(url));
}
