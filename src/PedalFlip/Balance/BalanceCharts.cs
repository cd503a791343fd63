using ScottPlot;

namespace PedalFlip.Balance;

/// <summary>The report's charts (ScottPlot): the margin over the bot, the payout and the flips, per layout and driver.</summary>
public static class BalanceCharts
{
    public static void Write(IReadOnlyList<BalanceResult> results, string outDir)
    {
        Chart(results, outDir, "margin.png", "Winning margin over the bot (won runs)", "seconds ahead at the finish",
            rs => rs.Where(r => r.Won && r.HasBot).Select(r => (double)r.BotGap));
        Chart(results, outDir, "payout.png", "Money paid for the level", "coins", rs => rs.Select(r => (double)r.Money));
        Chart(results, outDir, "flips.png", "Flips per level", "flips", rs => rs.Select(r => (double)r.Flips));
    }

    static void Chart(IReadOnlyList<BalanceResult> results, string outDir, string file, string title, string yLabel,
        Func<IEnumerable<BalanceResult>, IEnumerable<double>> values)
    {
        var plot = new Plot();
        var colours = new[] { Color.FromHex("#0072B2"), Color.FromHex("#009E73"), Color.FromHex("#D55E00") };
        int c = 0;
        foreach (var driver in BalanceDrivers.All)
        {
            var xs = new List<double>();
            var ys = new List<double>();
            foreach (var g in results.Where(r => r.Driver == driver.Name).GroupBy(r => r.Layout).OrderBy(g => g.Key))
            {
                var v = values(g).ToArray();
                if (v.Length == 0) continue;
                xs.Add(g.Key);
                ys.Add(v.Average());
            }
            if (xs.Count == 0) { c++; continue; }
            var line = plot.Add.Scatter(xs.ToArray(), ys.ToArray());
            line.LegendText = driver.Name;
            line.Color = colours[c++ % colours.Length];
            line.LineWidth = 2;
            line.MarkerSize = 5;
        }
        // Group boundaries every five layouts.
        for (int g = 5; g < 55; g += 5) plot.Add.VerticalLine(g - 0.5, 1, Colors.Gray.WithAlpha(0.4));
        plot.Title(title);
        plot.XLabel("layout");
        plot.YLabel(yLabel);
        plot.ShowLegend();
        plot.SavePng(Path.Combine(outDir, file), 1400, 600);
    }
}
