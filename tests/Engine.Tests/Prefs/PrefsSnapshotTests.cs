using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>A level's end asks for a last-good copy: its snapshot fills the entries of a copy already taken instead
/// of a new dictionary of every entry, and the copy still holds the entries of its own moment.</summary>
[Collection(Engine.Tests.Physics.AllocationCollection.Name)]
public sealed class PrefsSnapshotTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ASnapshot_FillsTheEntriesOfACopyAlreadyTaken_AndCopiesItsOwnMoment()
    {
        using (var store = new PrefsStore(folder.Path))
        {
            for (int i = 0; i < 100; i++) store.SetInt("k" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), i);
            store.SetInt("money", 1);
            var first = store.Snapshot();
            Assert.True(store.TakeQueuedCopy(first));
            store.SetInt("money", 7);

            long before = GC.GetAllocatedBytesForCurrentThread();
            var second = store.Snapshot();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Same(first.Entries, second.Entries);
            Assert.InRange(allocated, 0, 128); // the job's record, not 101 entries again
            Assert.Equal(101, second.Entries.Count);
            Assert.Equal(7, second.Entries["money"].Int);
            // A snapshot taken while the other's copy is still out gets entries of its own.
            var third = store.Snapshot();
            Assert.NotSame(second.Entries, third.Entries);
            store.SetInt("money", 9);
            Assert.Equal(7, second.Entries["money"].Int);
            Assert.True(store.TakeQueuedCopy(second));
            Assert.True(store.TakeQueuedCopy(third)); // still owed (money 9 came after it): it holds its own moment too
        }
        foreach (string s in new[] { "", "-wal", "-shm" }) File.Delete(folder.File(PrefsStore.FileName) + s);
        using var restored = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, restored.OpenOutcome);
        Assert.Equal(7, restored.GetInt("money"));
        Assert.Equal(42, restored.GetInt("k42"));
    }
}
