using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PrefsKillTests : IDisposable
{
    const int Trials = 20;
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A child process writes keys and reports each one after its write returned, taking a last-good
    /// copy every tenth write; it is SIGKILLed at a random moment. Every reported key must be in the store when
    /// it is reopened, in this process and by the next child, which carries on in the same folder (so each trial
    /// also reopens a killed store), and the last-good copy must never be left half written.</summary>
    [Fact]
    public void EveryWriteThatReturned_SurvivesAKill()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "prefs-kill-probe", "PrefsKillProbe.dll");
        Assert.True(File.Exists(probe), $"probe not built at {probe}");
        var random = new Random(12345);
        int next = 0;
        for (int trial = 0; trial < Trials; trial++)
        {
            var reported = RunAndKill(probe, next, delayMs: random.Next(0, 120));
            Assert.NotEmpty(reported);
            Assert.Equal(Enumerable.Range(next, reported.Count), reported);

            using var store = new PrefsStore(folder.Path);
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            for (int i = 0; i < next + reported.Count; i++)
                Assert.True(store.GetInt("k" + i, -1) == i * 3 + 1, $"trial {trial}: k{i} reads {store.GetInt("k" + i, -1)}");
            next += reported.Count;
            string? copyProblem = File.Exists(store.LastGoodPath) ? PrefsFileCheck.Check(store.LastGoodPath, []).Problem : null;
            Assert.True(copyProblem is null, $"trial {trial}: the last-good copy {copyProblem}");
        }
        Assert.Empty(folder.Warnings);
    }

    List<int> RunAndKill(string probe, int first, int delayMs)
    {
        // The muxer that runs this test host, when the CLI says which; else whatever "dotnet" is on the PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder.Path);
        start.ArgumentList.Add(first.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var lines = new BlockingCollection<string>();
        using var child = Process.Start(start)!;
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        child.BeginOutputReadLine();
        try
        {
            // Kill only once writes are under way, at a random point among them.
            Assert.True(lines.TryTake(out string? firstLine, TimeSpan.FromSeconds(30)), "probe wrote nothing");
            Thread.Sleep(delayMs);
            child.Kill();
            child.WaitForExit();
            lines.CompleteAdding();
            // A kill can cut the last line short: only dot-terminated lines are reports.
            return new[] { firstLine! }.Concat(lines)
                .Where(l => l.EndsWith('.'))
                .Select(l => int.Parse(l.TrimEnd('.'), System.Globalization.CultureInfo.InvariantCulture))
                .ToList();
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }
}
