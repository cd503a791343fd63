using System.Text.Json;
using Engine.Hosting;
using Engine.Services;

namespace Engine.Tests.Services;

public class LocalEventLogTests
{
    static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Analytics_AppendsOneJsonLinePerCall_AndKeepsTheCallsInOrder()
    {
        using var host = new HeadlessHost();
        var analytics = LocalAnalytics.InDataFolder(host.DataFolder);
        analytics.LevelStarted(1);
        analytics.CustomEvent("Speed \"Upgraded\"", 3);
        analytics.LevelFailed(2);
        analytics.LevelCompleted(4);

        Assert.Equal(
            [new ServiceCall("LevelStarted", null, 1), new ServiceCall("CustomEvent", "Speed \"Upgraded\"", 3),
             new ServiceCall("LevelFailed", null, 2), new ServiceCall("LevelCompleted", null, 4)],
            analytics.Calls);

        var lines = Lines(Path.Combine(host.DataFolder, LocalAnalytics.FileName));
        Assert.Equal(["LevelStarted", "CustomEvent", "LevelFailed", "LevelCompleted"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal([1, 3, 2, 4], lines.Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal("Speed \"Upgraded\"", lines[1].GetProperty("name").GetString());
        Assert.All(lines, l => Assert.True(l.GetProperty("timestamp").TryGetDateTime(out _)));
    }

    [Fact]
    public void Attribution_AppendsTheTokens_AcrossInstances()
    {
        using var host = new HeadlessHost();
        LocalAttribution.InDataFolder(host.DataFolder).TrackEvent("abc123");
        var second = LocalAttribution.InDataFolder(host.DataFolder); // a later launch appends
        second.TrackEvent("def456");

        Assert.Equal([new ServiceCall("TrackEvent", "def456", null)], second.Calls);
        var lines = Lines(Path.Combine(host.DataFolder, LocalAttribution.FileName));
        Assert.Equal(["abc123", "def456"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.All(lines, l => Assert.False(l.TryGetProperty("level", out _)));
    }

    [Fact]
    public void UnwritableFile_KeepsTheGameGoing_AndStillRecords()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "missing-folder", LocalAnalytics.FileName);
        var analytics = new LocalAnalytics(path);
        analytics.LevelStarted(1);
        analytics.LevelStarted(2);
        Assert.Equal(2, analytics.Calls.Count);
        Assert.Equal(1, host.Log.Count("missing-folder", Engine.Logging.LogLevel.Warning));
    }
}
