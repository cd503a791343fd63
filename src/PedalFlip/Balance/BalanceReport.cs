using System.Globalization;
using System.Text;

namespace PedalFlip.Balance;

/// <summary><c>PedalFlip balance</c>: every chosen layout played headless by the careful, the good and the
/// reckless driver, N seeded runs each, with a progress bar; then a table on the terminal, <c>balance.csv</c> and
/// three charts in the output folder, flags for layouts out of line, and a summary by group of five: how often the
/// good driver wins (the target is 60–90 %) and whether the margin shrinks from group to group.</summary>
public static class BalanceReport
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public sealed record Summary(IReadOnlyList<BalanceResult> Results, IReadOnlyList<string> Flags, IReadOnlyList<string> Groups);

    public static int Run(int first, int last, int runs, string outDir, TextWriter output, IReadOnlyList<BalanceDrivers.Driver>? drivers = null)
    {
        var summary = Collect(first, last, runs, output, drivers);
        Directory.CreateDirectory(outDir);
        WriteCsv(summary.Results, Path.Combine(outDir, "balance.csv"));
        BalanceCharts.Write(summary.Results, outDir);
        PrintTable(summary.Results, output);
        output.WriteLine();
        foreach (var g in summary.Groups) output.WriteLine(g);
        output.WriteLine();
        if (summary.Flags.Count == 0) output.WriteLine("No layout flagged.");
        foreach (var f in summary.Flags) output.WriteLine("FLAG " + f);
        output.WriteLine(string.Create(C, $"Wrote {Path.Combine(outDir, "balance.csv")}, margin.png, payout.png and flips.png"));
        return 0;
    }

    public static Summary Collect(int first, int last, int runs, TextWriter? progress, IReadOnlyList<BalanceDrivers.Driver>? drivers = null)
    {
        drivers ??= BalanceDrivers.All;
        var results = new List<BalanceResult>();
        int total = (last - first + 1) * drivers.Count * runs, done = 0;
        for (int layout = first; layout <= last; layout++)
            foreach (var driver in drivers)
                for (int run = 1; run <= runs; run++)
                {
                    results.Add(BalanceRun.Play(layout, driver, run));
                    done++;
                    progress?.Write(Bar(done, total, string.Create(C, $"layout {layout} {driver.Name} run {run}")));
                }
        progress?.WriteLine();
        return new Summary(results, Flag(results), Groups(results));
    }

    static string Bar(int done, int total, string what)
    {
        const int width = 30;
        int filled = total == 0 ? width : done * width / total;
        return string.Create(C, $"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} {what,-28}");
    }

    static double Rate(IEnumerable<BalanceResult> runs, Func<BalanceResult, bool> what)
    {
        int n = 0, k = 0;
        foreach (var r in runs) { n++; if (what(r)) k++; }
        return n == 0 ? 0 : (double)k / n;
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    static double MeanOr(IEnumerable<BalanceResult> runs, Func<BalanceResult, double> value, double none = double.NaN)
    {
        double sum = 0;
        int n = 0;
        foreach (var r in runs) { sum += value(r); n++; }
        return n == 0 ? none : sum / n;
    }

    /// <summary>The good driver's mean winning margin over the bot on a layout (NaN when it never won there).</summary>
    public static double GoodMargin(IReadOnlyList<BalanceResult> results, int layout) =>
        MeanOr(results.Where(r => r.Layout == layout && r.Driver == "good" && r.Won && r.HasBot), r => r.BotGap);

    static List<string> Flag(IReadOnlyList<BalanceResult> results)
    {
        var flags = new List<string>();
        var layouts = results.Select(r => r.Layout).Distinct().Order().ToArray();
        foreach (int l in layouts)
        {
            var good = results.Where(r => r.Layout == l && r.Driver == "good").ToList();
            var careful = results.Where(r => r.Layout == l && r.Driver == "careful").ToList();
            if (good.Any(r => !r.Completed)) flags.Add(string.Create(C, $"layout {l}: the good driver did not reach an outcome in {BalanceRun.MaxSeconds:0} s in {good.Count(r => !r.Completed)} of {good.Count} runs"));
            if (good.Count > 0 && good.All(r => r.Completed && !r.Won) && good[0].HasBot) flags.Add(string.Create(C, $"layout {l}: the good driver lost every run"));
            if (careful.Count > 0 && careful[0].HasBot && careful.All(r => !r.Won)) flags.Add(string.Create(C, $"layout {l}: the careful driver always loses"));
            double m = GoodMargin(results, l);
            var near = layouts.Where(o => o != l && Math.Abs(o - l) <= 2).Select(o => GoodMargin(results, o)).Where(v => !double.IsNaN(v)).ToArray();
            if (!double.IsNaN(m) && near.Length >= 2)
            {
                double mid = near.Order().ElementAt(near.Length / 2);
                if (Math.Abs(m - mid) > Math.Max(2.0, Math.Abs(mid) * 0.6))
                    flags.Add(string.Create(C, $"layout {l}: the good driver's margin {m:0.0} s is out of line with its neighbours' {mid:0.0} s"));
            }
        }
        return flags;
    }

    static List<string> Groups(IReadOnlyList<BalanceResult> results)
    {
        var lines = new List<string>();
        double? previous = null, previousWin = null;
        bool rising = true;
        foreach (var group in results.GroupBy(r => r.Layout / 5).OrderBy(g => g.Key))
        {
            var good = group.Where(r => r.Driver == "good" && r.HasBot).ToList();
            if (good.Count == 0) { lines.Add(string.Create(C, $"group {group.Key + 1} (layouts {group.Key * 5}-{group.Key * 5 + 4}): no bot")); continue; }
            double win = Rate(good, r => r.Won);
            // The median: one run whose bot was held up somewhere would make the mean say nothing.
            double margin = Median(good.Where(r => r.Won).Select(r => (double)r.BotGap));
            string verdict = win < 0.6 ? "too hard" : win > 0.9 ? "too easy" : "in 60-90 %";
            if (previous is { } p && margin > p + 0.1) rising = false;
            if (previousWin is { } w && win > w + 0.1) rising = false;
            previous = margin;
            previousWin = win;
            lines.Add(string.Create(C, $"group {group.Key + 1} (layouts {group.Key * 5}-{group.Key * 5 + 4}): good driver wins {win:P0} ({verdict}), median margin {margin:0.00} s, careful wins {Rate(group.Where(r => r.Driver == "careful" && r.HasBot), r => r.Won):P0}, reckless wins {Rate(group.Where(r => r.Driver == "reckless" && r.HasBot), r => r.Won):P0}"));
        }
        lines.Add(rising
            ? "Difficulty rises from group to group (the good driver's win rate and median margin never grow by more than 10 points or 0.1 s)."
            : "Difficulty does not rise steadily: some group's win rate or median margin is larger than the one before.");
        return lines;
    }

    static void PrintTable(IReadOnlyList<BalanceResult> results, TextWriter o)
    {
        o.WriteLine("layout driver   finished won   time s  bot gap s  flips combo  money  roofs fetches");
        foreach (var g in results.GroupBy(r => (r.Layout, r.Driver)))
        {
            var rs = g.ToList();
            o.WriteLine(string.Create(C, $"{g.Key.Layout,6} {g.Key.Driver,-8} {Rate(rs, r => r.Completed),8:P0} {Rate(rs, r => r.Won),4:P0} {MeanOr(rs.Where(r => r.Completed), r => r.FinishTime, 0),7:0.00} {MeanOr(rs.Where(r => r.Won && r.HasBot), r => r.BotGap, 0),10:0.0} {MeanOr(rs, r => r.Flips),6:0.0} {MeanOr(rs, r => r.BestCombo),5:0.0} {MeanOr(rs, r => r.Money),6:0} {MeanOr(rs, r => r.RoofLandings),6:0.0} {MeanOr(rs, r => r.Fetches),7:0.0}"));
        }
    }

    static void WriteCsv(IReadOnlyList<BalanceResult> results, string path)
    {
        var sb = new StringBuilder("layout,driver,run,finished,won,finish_time_s,bot_gap_s,has_bot,flips,best_combo,money,roof_landings,fetches,lead_m,bot_car\n");
        foreach (var r in results)
            sb.Append(string.Create(C, $"{r.Layout},{r.Driver},{r.Run},{(r.Completed ? 1 : 0)},{(r.Won ? 1 : 0)},{r.FinishTime:0.000},{r.BotGap:0.000},{(r.HasBot ? 1 : 0)},{r.Flips},{r.BestCombo},{r.Money},{r.RoofLandings},{r.Fetches},{r.Lead:0.00},{r.BotCar}\n"));
        File.WriteAllText(path, sb.ToString());
    }
}
