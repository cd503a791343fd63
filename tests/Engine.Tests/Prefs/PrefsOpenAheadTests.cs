using Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PrefsOpenAheadTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void AStoreOpenedAhead_IsTheOneEveryThreadGets_AtOnce()
    {
        using (var store = new PrefsStore(folder.Path)) store.SetInt("level", 7);
        var runtime = new EngineRuntime(folder.Path);
        runtime.OpenPrefsAhead();
        const int threads = 6;
        var got = new PrefsStore[threads];
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            got[i] = runtime.Prefs;
        })).ToArray();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        Assert.All(got, s => Assert.Same(got[0], s));
        Assert.Same(got[0], runtime.Prefs);
        Assert.Equal(7, got[0].GetInt("level"));
        runtime.Shutdown();
    }

    [Fact]
    public void AStoreOpenedAhead_AndNeverUsed_IsClosedWithTheRuntime()
    {
        var runtime = new EngineRuntime(folder.Path);
        runtime.OpenPrefsAhead();
        runtime.Shutdown();
        // The shutdown waited for the open (a first run makes the file) and closed the store: a closed store has folded
        // its log back and removed it, an open one still holds its set-up there.
        string db = Path.Combine(folder.Path, PrefsStore.FileName), log = db + "-wal";
        Assert.True(File.Exists(db), "the shutdown did not wait for the store being opened");
        Assert.True(!File.Exists(log) || new FileInfo(log).Length == 0, "the store opened ahead is still open");
        Assert.False(runtime.HasPrefsOpen);
    }
}
