/*
 * Runs the sim command in-process through SimCommand.Run, passing string writers for its two
 * output streams, and checks the exit code, the text and the files it leaves.
 */
using Torvo.Desktop.Imaging;

namespace Torvo.Desktop.Tests;

[Collection("Engine")]
public sealed class SimCommandTests
{
    [Fact]
    public void A_run_writes_the_table_the_chart_and_the_summary()
    {
        // Only a unique name is made here; the command itself has to create the folder, hence the
        // Exists check before the clean-up.
        string dir = Path.Combine(Path.GetTempPath(), "torvo-simcmd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = SimCommand.Run(["sim", "--cars", "2", "--seed", "7", "--policy", "flipper,thrifty", "--out", dir], stdout, stderr);
            Assert.True(code == 0, stderr.ToString());
            var lines = File.ReadAllLines(Path.Combine(dir, "cars.csv"));
            // One header line plus two policies with two cars each.
            Assert.Equal(5, lines.Length);
            Assert.StartsWith("policy,car_index,played_hour,car_id,car,level,barn_price", lines[0], StringComparison.Ordinal);
            Assert.Equal(2, lines.Count(l => l.StartsWith("thrifty,", StringComparison.Ordinal)));
            Assert.True(PngCheck.CheckFile(Path.Combine(dir, "money.png")).ok, "the chart is not a PNG with content");
            string summary = stdout.ToString();
            Assert.Contains("== flipper: 2 cars", summary, StringComparison.Ordinal);
            Assert.Contains("hours to tools level: 1:", summary, StringComparison.Ordinal);
            // The summary file must equal the console text up to the first "wrote ". If that
            // marker is missing, IndexOf gives −1 and the slice throws, which fails the test too.
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "summary.txt")), summary[..summary.IndexOf("wrote ", StringComparison.Ordinal)]);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("--cars", "0")]
    [InlineData("--hours", "-1")]
    [InlineData("--policy", "reckless")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--tuning", "/no/such/tuning.json")]
    public void Bad_arguments_are_usage_errors_before_anything_runs(string option, string value)
    {
        var stderr = new StringWriter();
        // Bad values, an unknown option and a missing tuning file all share exit code 2.
        Assert.Equal(2, SimCommand.Run(["sim", option, value], new StringWriter(), stderr));
        Assert.StartsWith("torvo sim: ", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Help_prints_the_usage_and_runs_nothing()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, SimCommand.Run(["sim", "--help"], stdout, new StringWriter()));
        // Trim drops the line end after the usage text.
        Assert.Equal(SimCommand.Usage, stdout.ToString().Trim());
    }
}
