using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>The work taken off the write path: the last-good copy on the upkeep thread, and the log folded back
/// there while the store is quiet.</summary>
public sealed class PrefsUpkeepTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PrefsStore.FileName);
    string LastGoodPath => folder.File(PrefsStore.LastGoodFileName);

    /// <summary>What a recovery would bring back: the last-good copy opened in place of a lost file.</summary>
    int RestoredMoney()
    {
        foreach (string s in new[] { "", "-wal", "-shm" }) File.Delete(DbPath + s);
        using var restored = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, restored.OpenOutcome);
        return restored.GetInt("money");
    }

    [Fact]
    public void ACopyAskedFor_HoldsTheEntriesOfThatMoment_AndIsFinishedByClose()
    {
        using (var store = new PrefsStore(folder.Path))
        {
            store.SetInt("money", 5);
            Assert.True(store.RefreshLastGood());
            store.WaitForLastGood();
            var copied = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
            Assert.True(PrefsFileCheck.Check(LastGoodPath, copied).IsSound);
            Assert.Equal(5, copied["money"].Int);

            store.SetInt("money", 6);
            Assert.True(store.RefreshLastGood());
            store.SetInt("money", 7);
        }
        Assert.False(File.Exists(LastGoodPath + ".tmp"));
        Assert.Equal(6, RestoredMoney());
    }

    [Fact]
    public void ACopyOvertakenByAWrite_IsTaken_AndANewerOneIsStillOwed()
    {
        using (var store = new PrefsStore(folder.Path))
        {
            store.SetInt("money", 1);
            var job = store.Snapshot();
            store.SetInt("money", 2);
            Assert.True(store.TakeQueuedCopy(job));
            Assert.True(store.SaveLastGood());
        }
        Assert.Equal(2, RestoredMoney());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACopyOvertakenByTheRemovalOfEveryEntry_IsDropped(bool deleteAll)
    {
        using (var store = new PrefsStore(folder.Path))
        {
            store.SetInt("money", 1);
            var job = store.Snapshot();
            if (deleteAll) store.DeleteAll();
            else store.DeleteKey("money");
            Assert.False(store.TakeQueuedCopy(job));
            Assert.False(File.Exists(LastGoodPath), "a copy of deleted entries would bring them back");
            Assert.False(File.Exists(LastGoodPath + ".tmp"));
        }
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, reopened.OpenOutcome);
        Assert.False(reopened.HasKey("money"));
    }

    [Fact]
    public void ACopyNoLongerOwed_IsNotTakenAgain()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 1);
        var job = store.Snapshot();
        Assert.True(store.SaveLastGood());
        byte[] copy = File.ReadAllBytes(LastGoodPath);
        Assert.False(store.TakeQueuedCopy(job));
        Assert.Equal(copy, File.ReadAllBytes(LastGoodPath));
    }

    public static TheoryData<string> Refusals => new() { "unavailable", "stopped saving", "batch", "closed" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ACopyIsRefused_WhenItCouldNotBeTrue(string why)
    {
        if (why == "unavailable") Directory.CreateDirectory(DbPath);
        var store = new PrefsStore(folder.Path);
        store.SetInt("money", 1);
        if (why == "stopped saving")
        {
            store.LimitToCurrentSize();
            store.SetString("notes", new string('n', 20_000)); // needs pages the "disk" does not have
            Assert.False(store.CanSave);
        }
        if (why == "closed") store.Dispose();
        using (why == "batch" ? store.Batch() : default)
        {
            // A copy now would hold what the file does not: half a batch, or writes that failed.
            Assert.False(store.RefreshLastGood());
            if (why != "closed") Assert.False(store.SaveLastGood());
        }
        store.WaitForLastGood();
        store.Dispose();
        Assert.False(File.Exists(LastGoodPath));
    }

    /// <summary>Polls until <paramref name="done"/> holds, for at most 20 s (a loaded machine is slow, never wrong).</summary>
    static void Eventually(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, what);
            Thread.Sleep(50);
        }
    }

    /// <summary>The main file alone (as a copy without its log) holds money = <paramref name="money"/>.</summary>
    bool MainFileHolds(int money)
    {
        string alone = Path.Combine(folder.Path, "alone");
        Directory.CreateDirectory(alone);
        File.Copy(DbPath, Path.Combine(alone, PrefsStore.FileName), overwrite: true);
        var entries = PrefsStore.ReadEntries(alone, out _);
        return entries is not null && entries.Any(e => e.Key == "money" && e.Value == money.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AQuietStore_FoldsItsLogBack_AndTheNextWritesReuseTheLogsBytes()
    {
        using var store = new PrefsStore(folder.Path);
        for (int i = 1; i <= PrefsUpkeep.QuietCheckpointCommits + 6; i++) store.SetInt("money", i);
        Eventually(() => MainFileHolds(PrefsUpkeep.QuietCheckpointCommits + 6), "the log is folded back once the store is quiet");

        long logLength = new FileInfo(DbPath + "-wal").Length;
        Assert.True(logLength > 0);
        for (int i = 0; i < 20; i++) store.SetInt("money", -i);
        Assert.Equal(logLength, new FileInfo(DbPath + "-wal").Length); // started again from its head: no write made it longer
        Assert.False(MainFileHolds(-19), "a write alone never folds the log back");
    }

    [Fact]
    public void Flush_FoldsAFewWritesBackOnceTheStoreIsQuiet()
    {
        using var store = new PrefsStore(folder.Path);
        Eventually(() => store.LogPrepared, "the log is given room at open");
        for (int i = 1; i <= 3; i++) store.SetInt("money", i);
        Assert.False(MainFileHolds(3), "three writes alone are left in the log");
        store.Flush();
        Eventually(() => MainFileHolds(3), "a flush folds the log back once the store is quiet");
    }

    [Fact]
    public void AStoreJustOpened_HasRoomInItsLogForABurstOfWrites()
    {
        using var store = new PrefsStore(folder.Path);
        Eventually(() => store.LogPrepared, "the log is given room at open");
        long logLength = new FileInfo(DbPath + "-wal").Length;
        Assert.True(logLength >= PrefsUpkeep.QuietCheckpointCommits * 4096L);
        for (int i = 1; i <= 20; i++) store.SetInt("money", i);
        Assert.Equal(logLength, new FileInfo(DbPath + "-wal").Length);
        Assert.Equal(20, store.GetInt("money"));
    }
}
