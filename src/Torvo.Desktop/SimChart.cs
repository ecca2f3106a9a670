/*
 * Draws one solid money line on the left axis and one dashed tools line on the right axis for each
 * simulation result, both against played hours, then saves the picture to the given path.
 */
using Torvo.Game.Simulation;

namespace Torvo.Desktop;

/// <summary>Money and tools level over played hours, one line per policy, as a PNG (drawn off screen, no window).</summary>
public static class SimChart
{
    public static void Write(IReadOnlyList<SimResult> results, string path, int width = 1200, int height = 800)
    {
        ArgumentNullException.ThrowIfNull(results);
        var plot = new ScottPlot.Plot();
        plot.Title("Money and tools level over played hours");
        plot.XLabel("played hours");
        plot.YLabel("money");
        plot.Axes.Right.Label.Text = "tools level";
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < results.Count; i++)
        {
            var r = results[i];
            if (r.Curve.Count == 0) continue;
            // Indexed by position in the results, so a result skipped for its empty curve still
            // uses up its colour and the others keep theirs.
            var color = palette.GetColor(i);
            double[] xs = r.Curve.Select(p => p.PlayedHour).ToArray();
            var money = plot.Add.ScatterLine(xs, r.Curve.Select(p => (double)p.Money).ToArray());
            money.Color = color;
            money.LineWidth = 2;
            money.LegendText = r.Policy.Name + " money";
            var tools = plot.Add.ScatterLine(xs, r.Curve.Select(p => (double)p.ToolsLevel).ToArray());
            // A level holds until the next sample and then jumps; a slanted line would show levels
            // between whole numbers.
            tools.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
            tools.Color = color;
            tools.LineWidth = 2;
            tools.LinePattern = ScottPlot.LinePattern.Dashed;
            tools.LegendText = r.Policy.Name + " tools";
            tools.Axes.YAxis = plot.Axes.Right;
        }
        // Fixed range, so levels 0 to 4 sit at the same height in every chart, whatever the runs
        // reached.
        plot.Axes.SetLimitsY(-0.2, 4.5, plot.Axes.Right);
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.Bottom.Min = 0;
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, width, height);
    }
}
