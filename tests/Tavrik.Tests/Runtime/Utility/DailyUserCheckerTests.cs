/*
 * Checks how a daily-visit component tells a new day from a repeat and counts days in a row. The
 * theory replays several game starts, each in its own HeadlessHost over one shared temporary
 * folder, so what one start saves is what the next one reads. DailyUserChecker.Clock has to be set
 * before AddComponent, because NewDay and RepeatingDays are read as soon as that call returns. The
 * other tests cover day numbering and the path that stores a hand-set count.
 */
using Engine;
using Engine.Hosting;
using Tavrik.Runtime.Utility;

namespace Tavrik.Tests.Runtime.Utility;

public class DailyUserCheckerTests
{
    // Runs on the given local dates, one game start each; "new" and the stored counts after each start.
    [Theory]
    [InlineData("2026-12-25T10:00", "new 1")]
    [InlineData("2026-12-25T10:00 2026-12-25T23:59", "new 1|same 1")]
    [InlineData("2026-12-25T23:59 2026-12-26T00:01", "new 1|new 2")]            // just past midnight is the next day
    [InlineData("2026-12-25T10:00 2026-12-26T10:00 2026-12-27T09:00", "new 1|new 2|new 3")]
    [InlineData("2026-12-25T10:00 2026-12-27T10:00", "new 1|new 0")]             // a skipped day starts again from 0
    [InlineData("2026-12-25T10:00 2026-12-27T10:00 2026-12-28T10:00", "new 1|new 0|new 1")]
    [InlineData("2026-12-25T10:00 2026-12-26T10:00 2026-12-24T10:00 2026-12-25T10:00", "new 1|new 2|same 2|new 3")] // clock moved back
    public void Tracker_CountsDaysInARow(string runs, string expected)
    {
        // Every case expects "new 1" first, which needs an empty store, so the folder name must
        // not be shared between cases.
        var folder = Path.Combine(Path.GetTempPath(), "tavrik-daily-" + Guid.NewGuid().ToString("N"));
        var results = new List<string>();
        var dates = runs.Split(' ').Select(s => DateTime.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        DateTime? storedDay = null;
        foreach (var date in dates)
        {
            using var host = new HeadlessHost(folder);
            DailyUserChecker.Clock = () => date;
            var checker = new GameObject("Daily").AddComponent<DailyUserChecker>();
            results.Add((checker.NewDay ? "new " : "same ") + checker.RepeatingDays);
            // The stored day follows the clock even when it moves back. In the last case the 24th
            // replaces the 26th, so the 25th is one day on and gives "new 3".
            Assert.Equal(DailyUserChecker.DayNumber(date), Preferences.GetInt(DailyUserChecker.LAST_DAY_KEY, -1));
            storedDay = date;
        }
        Assert.Equal(expected, string.Join("|", results));
        Assert.NotNull(storedDay);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void DayNumber_CountsWholeDaysFromTheSecondOfFebruary2020()
    {
        Assert.Equal(0, DailyUserChecker.DayNumber(new DateTime(2020, 2, 2, 23, 0, 0)));
        Assert.Equal(1, DailyUserChecker.DayNumber(new DateTime(2020, 2, 3, 0, 0, 1)));
        // The span contains 29 February 2020, hence 366 and not 365.
        Assert.Equal(366, DailyUserChecker.DayNumber(new DateTime(2021, 2, 2)));
    }

    [Fact]
    public void OverrideData_StoresTheGivenCount()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Daily");
        // The object stays inactive while the fields are set, so activation is the first time the
        // component acts on them.
        go.SetActive(false);
        var checker = go.AddComponent<DailyUserChecker>();
        checker.overrideData = true;
        checker.repeatingDays = 5;
        checker.newDay = true;
        go.SetActive(true);
        Assert.Equal(5, Preferences.GetInt(DailyUserChecker.REPEATING_DAYS_KEY));
        Assert.True(checker.NewDay);
        // The override path writes the count but leaves the last day unwritten.
        Assert.False(Preferences.HasKey(DailyUserChecker.LAST_DAY_KEY));
    }
}
