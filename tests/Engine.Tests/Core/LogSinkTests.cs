using System.Globalization;
using Engine.Logging;

namespace Engine.Tests.Core;

/// <summary>A log line is an event in a frame (a level's end, a new best): the sinks put it together in a buffer
/// of their own, so once that buffer is big enough a line builds nothing.</summary>
[Collection(Engine.Tests.Physics.AllocationCollection.Name)]
public sealed class LogSinkTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "pedalflip-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void FileSink_WritesStampedLines_AndOnceWarmAllocatesNothing()
    {
        var path = Path.Combine(folder, "game.log");
        using (var sink = new FileLogSink(path))
        {
            sink.Write(new LogEntry(LogLevel.Information, "warming up", 0));
            string longer = new('x', 600);
            sink.Write(new LogEntry(LogLevel.Warning, longer, 0));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) sink.Write(new LogEntry(LogLevel.Error, "Exception in Update of Car", 0));
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(52, lines.Length);
        (string Stamp, string Text)[] split = [.. lines.Select(l => (l[..l.IndexOf(' ')], l[(l.IndexOf(' ') + 1)..]))];
        Assert.Equal("[info] warming up", split[0].Text);
        Assert.Equal("[warn] " + new string('x', 600), split[1].Text);
        Assert.All(split[2..], l => Assert.Equal("[error] Exception in Update of Car", l.Text));
        Assert.All(split, l => Assert.Equal(DateTimeKind.Utc,
            DateTime.ParseExact(l.Stamp, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).Kind));
    }

    [Fact]
    public void ConsoleSink_WritesTaggedLines()
    {
        var before = Console.Out;
        var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            var sink = new ConsoleLogSink();
            sink.Write(new LogEntry(LogLevel.Information, "Level 3 completed", 0));
            sink.Write(new LogEntry(LogLevel.Debug, "not shown", 0));
            sink.Write(new LogEntry(LogLevel.Information, new string('y', 400), 0));
        }
        finally { Console.SetOut(before); }
        var lines = captured.ToString().Split(Environment.NewLine);
        Assert.Contains("[info] Level 3 completed", lines);
        Assert.Contains("[info] " + new string('y', 400), lines);
        Assert.DoesNotContain(lines, l => l.Contains("not shown", StringComparison.Ordinal));
    }
}
