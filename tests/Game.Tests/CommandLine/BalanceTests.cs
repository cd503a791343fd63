using PedalFlip.Balance;

namespace Game.Tests.CommandLine;

/// <summary>The balance report plays real levels with its three drivers and writes what it found.</summary>
[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class BalanceTests
{
    [Fact]
    public void Report_PlaysEachDriver_WritesTheCsvAndCharts_AndSummarisesTheGroup()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pedalflip-balance-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, BalanceReport.Run(5, 6, 1, dir, output));
            var csv = File.ReadAllLines(Path.Combine(dir, "balance.csv"));
            Assert.Equal(1 + 2 * BalanceDrivers.All.Length, csv.Length);
            Assert.All(csv.Skip(1), line => Assert.Equal("1", line.Split(',')[7]));
            foreach (var chart in new[] { "margin.png", "payout.png", "flips.png" })
                Assert.True(new FileInfo(Path.Combine(dir, chart)).Length > 1000, chart);
            var text = output.ToString();
            Assert.Contains("group 2 (layouts 5-9): good driver wins", text);
            Assert.Contains("[##############################] 6/6", text);
            // The careful driver flips no more than the reckless one over the same layouts.
            var flips = csv.Skip(1).Select(l => l.Split(',')).GroupBy(f => f[1]).ToDictionary(g => g.Key, g => g.Sum(f => int.Parse(f[8], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.True(flips["careful"] <= flips["reckless"], $"careful {flips["careful"]} flips, reckless {flips["reckless"]}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("good", "good")]
    [InlineData("reckless, careful", "careful,reckless")]
    [InlineData("careful,good,reckless", "careful,good,reckless")]
    [InlineData("fast", null)]
    [InlineData("good,", "good")]
    [InlineData("", null)]
    public void Drivers_AreChosenByName_InTheReportsOrder(string names, string? chosen) =>
        Assert.Equal(chosen, BalanceDrivers.Parse(names) is { } d ? string.Join(",", d.Select(x => x.Name)) : null);
}
