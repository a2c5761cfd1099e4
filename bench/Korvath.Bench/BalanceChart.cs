/*
 * Turns the simulated level results into one PNG, adding each series to a single plot and then
 * setting titles and limits before saving. A level's x is its position in the results list plus
 * one, so the list must already be in map order, and a run of only some worlds still starts at 1.
 */
using ScottPlot;

namespace Korvath.Bench;

/// <summary>
/// The balance chart: the reference player's win rate per level (left axis, boss levels marked),
/// the newcomer's on the first world, and the mean match length (right axis), with a line between
/// worlds, as a 1600 x 700 PNG.
/// </summary>
public static class BalanceChart
{
    public static void Write(IReadOnlyList<BalanceSimulator.LevelResult> results, string path, int referenceAim, int newcomerAim)
    {
        var plot = new Plot();
        plot.Font.Set("DejaVu Sans");
        double[] xs = Enumerable.Range(1, results.Count).Select(i => (double)i).ToArray();
        var win = plot.Add.Scatter(xs, results.Select(r => (double)r.WinRate).ToArray());
        win.LegendText = $"win rate, reference player (aim {referenceAim}, earned kit)";
        win.LineWidth = 2;
        win.MarkerSize = 4;
        win.Color = Colors.RoyalBlue;

        // Levels without newcomer runs have a NaN rate, so they are dropped before plotting.
        var first = results.Where(r => r.NewcomerRuns > 0).ToArray();
        if (first.Length > 0)
        {
            // The x comes from the full list, not the filtered one, to line up with the reference
            // curve. IndexOf compares records by value, which finds the right entry as long as no
            // two results are equal.
            var nx = first.Select(r => (double)(results.ToList().IndexOf(r) + 1)).ToArray();
            var newcomer = plot.Add.Scatter(nx, first.Select(r => (double)r.NewcomerRate).ToArray());
            newcomer.LegendText = $"win rate, newcomer (aim {newcomerAim}), first world";
            newcomer.LineWidth = 2;
            newcomer.LinePattern = LinePattern.Dashed;
            newcomer.Color = Colors.SeaGreen;
            newcomer.MarkerSize = 3;
        }

        // The index is paired before filtering, so each diamond sits on its level's point of the
        // win-rate line.
        var bosses = results.Select((r, i) => (r, i)).Where(t => t.r.Boss).ToArray();
        if (bosses.Length > 0)
        {
            var b = plot.Add.ScatterPoints(bosses.Select(t => (double)(t.i + 1)).ToArray(), bosses.Select(t => (double)t.r.WinRate).ToArray());
            b.LegendText = "boss level";
            b.MarkerShape = MarkerShape.FilledDiamond;
            b.MarkerSize = 10;
            b.Color = Colors.Crimson;
        }

        var length = plot.Add.Scatter(xs, results.Select(r => (double)r.MeanSeconds).ToArray());
        length.LegendText = "mean match length (s, right axis)";
        // Seconds need their own scale; on the left axis they would be read as percentages.
        length.Axes.YAxis = plot.Axes.Right;
        length.Color = Colors.DarkOrange.WithAlpha(0.8);
        length.LineWidth = 1.5f;
        length.MarkerSize = 0;

        for (int i = 1; i < results.Count; i++)
            if (results[i].World != results[i - 1].World)
            {
                // Entry i is drawn at i + 1 and the one before it at i, so i + 0.5 falls between
                // them: with 20 levels in the first world, the line stands at 20.5.
                var line = plot.Add.VerticalLine(i + 0.5);
                line.Color = Colors.Gray.WithAlpha(0.5);
                line.LinePattern = LinePattern.Dotted;
            }

        plot.Title("Campaign balance: every level of the level map, simulated");
        plot.XLabel("level (worlds of 20 levels, in order)");
        plot.YLabel("win rate (%)");
        plot.Axes.Right.Label.Text = "match length (s)";
        // The room above 100 keeps markers of levels won every time from being cut at the top
        // edge.
        plot.Axes.SetLimitsY(0, 105);
        plot.Axes.SetLimitsX(0, results.Count + 1);
        plot.Axes.Right.Min = 0;
        plot.Legend.Alignment = Alignment.LowerLeft;
        plot.ShowLegend();
        plot.SavePng(path, 1600, 700);
    }
}
