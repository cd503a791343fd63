using Engine.Logging;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>The store's paths where progress could be lost: checks that cannot run, replacements that cannot be
/// written, writes that fail, leftovers of a kill, and the last-good copy's upkeep.</summary>
public sealed class PrefsFaultTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PrefsStore.FileName);
    string LastGoodPath => folder.File(PrefsStore.LastGoodFileName);

    /// <summary>A last-good copy with money 150 and level 3; the file itself has moved on to money 999.</summary>
    void WriteHistory()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 150);
        store.SetInt("level", 3);
        Assert.True(store.SaveLastGood());
        store.SetInt("money", 999);
    }

    Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(folder.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    static void AssertSameFiles(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
    }

    [Fact]
    public void APrefsFileThatIsAFolder_MovesNothing_PlaysFromTheLastGoodCopy_AndSavesNothing()
    {
        WriteHistory();
        foreach (string s in new[] { "", "-wal", "-shm" }) File.Delete(DbPath + s);
        Directory.CreateDirectory(DbPath);
        var before = Snapshot();

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.False(store.CanSave);
            Assert.Contains("is a folder", store.SaveProblem);
            Assert.Equal(150, store.GetInt("money"));
            store.SetInt("money", 151);
            Assert.Equal(151, store.GetInt("money"));
            Assert.False(store.SaveLastGood());
            Assert.Single(folder.Warnings, e => e.Level == LogLevel.Error);
        }
        Assert.True(Directory.Exists(DbPath));
        AssertSameFiles(before, Snapshot());
    }

    [Fact]
    public void ARestoreLeftHalfDoneByAKill_IsDiscarded_AndTheLastGoodCopyRestoredWhole()
    {
        WriteHistory();
        File.Delete(DbPath);
        File.WriteAllText(DbPath + ".restoring", "half a copy");

        using var store = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, store.OpenOutcome);
        Assert.Equal((150, 3), (store.GetInt("money"), store.GetInt("level")));
        Assert.False(File.Exists(DbPath + ".restoring"));
        Assert.True(store.CanSave);
    }

    [Fact]
    public void AReplacementThatCannotBeWritten_LeavesTheDamagedFileAndTheCopyWhereTheyWere()
    {
        WriteHistory();
        File.WriteAllBytes(DbPath, new byte[8192]); // damaged: not a database
        // The temporary name is taken by a folder that cannot be cleared, as a full disk refuses the copy.
        Directory.CreateDirectory(DbPath + ".restoring");
        File.WriteAllText(Path.Combine(DbPath + ".restoring", "keep"), "x");
        var before = Snapshot();

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.Null(store.DamagedCopyPath);
            Assert.False(store.CanSave);
            Assert.Equal(150, store.GetInt("money")); // played from the copy, in memory
        }
        AssertSameFiles(before, Snapshot());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void ANewStoreLeftHalfMadeByAKilledFirstRun_IsCleared_AndTheStoreMadeWhole()
    {
        File.WriteAllText(DbPath + ".new", "");
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.FirstRun, store.OpenOutcome);
            Assert.Empty(folder.Warnings);
            Assert.False(File.Exists(DbPath + ".new"));
            Assert.True(new FileInfo(DbPath).Length > 0, "a new store is never an empty file");
        }
        using var again = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, again.OpenOutcome);
    }

    [Fact]
    public void AWriteThatFailsInsideABatch_LeavesTheFileAsBeforeTheBatch_AndSaysSoOnce()
    {
        var reasons = new List<string>();
        using (var store = new PrefsStore(folder.Path))
        {
            store.SavingFailed += reasons.Add;
            store.SetInt("money", 100);
            store.SetInt("level", 1);
            store.LimitToCurrentSize();
            using (store.Batch())
            {
                store.SetInt("money", 200); // fits in its page: written, but not yet committed
                store.SetString("notes", new string('n', 20_000)); // needs pages the "disk" does not have
                store.SetInt("level", 2);
            }
            store.SetInt("money", 300);

            Assert.False(store.CanSave);
            Assert.Single(reasons);
            Assert.Single(folder.Warnings, e => e.Level == LogLevel.Error && e.Message.Contains("progress cannot be saved"));
            Assert.Equal((300, 2), (store.GetInt("money"), store.GetInt("level")));
        }
        folder.Log.Clear();
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, reopened.OpenOutcome);
        Assert.Equal((100, 1, false), (reopened.GetInt("money"), reopened.GetInt("level"), reopened.HasKey("notes")));
        Assert.True(reopened.CanSave);
    }

    [Fact]
    public void ABatch_ReachesTheFileWhole()
    {
        using (var store = new PrefsStore(folder.Path))
        using (store.Batch())
        {
            store.SetInt("money", 200);
            using (store.Batch()) store.SetInt("level", 2);
            store.DeleteKey("absent");
        }
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal((200, 2), (reopened.GetInt("money"), reopened.GetInt("level")));
    }

    [Fact]
    public void ALastGoodCopyThatCannotBeTaken_KeepsThePreviousOneByteForByte()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 150);
        Assert.True(store.SaveLastGood());
        byte[] copy = File.ReadAllBytes(LastGoodPath);
        Directory.CreateDirectory(LastGoodPath + ".tmp");
        File.WriteAllText(Path.Combine(LastGoodPath + ".tmp", "keep"), "x");
        store.SetInt("money", 300);

        Assert.False(store.SaveLastGood());
        Assert.Equal(copy, File.ReadAllBytes(LastGoodPath));
        Assert.Contains(folder.Warnings, e => e.Message.Contains("could not save the last-good copy"));
        Assert.True(store.CanSave, "a copy that could not be taken is not a lost save");

        Directory.Delete(LastGoodPath + ".tmp", recursive: true);
        Assert.True(store.SaveLastGood(), "the copy is still owed after a failed attempt");
    }

    [Fact]
    public void TheLastGoodCopy_FollowsTheStore_AndSurvivesDeletingOneKeyOfMany()
    {
        using (var store = new PrefsStore(folder.Path))
        {
            store.SetInt("money", 1);
            store.SetInt("level", 1);
            Assert.True(store.SaveLastGood());
            store.SetInt("money", 2);
            Assert.True(store.SaveLastGood());
            store.DeleteKey("level");
            Assert.True(File.Exists(LastGoodPath), "deleting one key of several keeps the last-good copy");
            Assert.True(store.SaveLastGood());
        }
        File.Delete(DbPath);
        using var restored = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, restored.OpenOutcome);
        Assert.Equal((2, false), (restored.GetInt("money"), restored.HasKey("level")));
    }

    [Fact]
    public void ListingWithoutOpening_ReadsTheFile_AndChangesNothing()
    {
        WriteHistory();
        File.WriteAllBytes(DbPath, new byte[8192]);
        var before = Snapshot();
        Assert.Null(PrefsStore.ReadEntries(folder.Path, out string? problem));
        Assert.Contains("is not a readable database", problem);
        AssertSameFiles(before, Snapshot());

        File.Delete(DbPath);
        using (var store = new PrefsStore(folder.Path)) store.SetString("name", "Ada");
        var entries = PrefsStore.ReadEntries(folder.Path, out problem);
        Assert.Null(problem);
        Assert.Equal(["level=3", "money=150", "name=Ada"], entries!.Select(e => $"{e.Key}={e.Value}"));
    }

    // Stored check values are part of every save: a change to how they are computed would make every existing
    // file fail its check after an upgrade and be moved aside.
    [Theory]
    [InlineData("CurrentLevel", 1, "integer", "7", 6040647963158078781L)]
    [InlineData("Volume", 2, "real", "0.75", -7299255006238767268L)]
    [InlineData("Variable_Name", 3, "text", "Ada", 560254082716489437L)]
    [InlineData("Nan", 2, "null", "", -7928204253352284241L)]
    [InlineData("Größe_Имя", 3, "text", "Ваня ☃", 7342007100755562960L)]
    [InlineData("picture", 3, "blob", "01FF80", -7564758527522918628L)]
    public void CheckValuesOfKnownRows_NeverChange(string key, long type, string storage, string value, long expected)
    {
        long sum = storage switch
        {
            "integer" => PrefsRowSum.OfInteger(key, type, long.Parse(value, System.Globalization.CultureInfo.InvariantCulture)),
            "real" => PrefsRowSum.OfReal(key, type, double.Parse(value, System.Globalization.CultureInfo.InvariantCulture)),
            "text" => PrefsRowSum.OfText(key, type, value),
            "blob" => PrefsRowSum.OfBlob(key, type, Convert.FromHexString(value)),
            _ => PrefsRowSum.OfNull(key, type),
        };
        Assert.Equal(expected, sum);
    }

    [Fact]
    public void ANestedBatch_ReachesTheFileOnlyWhenTheOutermostEnds()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 1);
        var outer = store.Batch();
        store.SetInt("money", 2);
        using (store.Batch()) store.SetInt("level", 2);
        Assert.Equal("1", Committed("money")); // others see only what is committed
        outer.Dispose();
        Assert.Equal(("2", "2"), (Committed("money"), Committed("level")));
        outer.Dispose(); // a second dispose ends nothing
        using (store.Batch()) store.SetInt("money", 3);
        Assert.Equal("3", Committed("money"));
    }

    [Fact]
    public void ABatchLeftOpen_IsCommittedWhenTheStoreCloses()
    {
        using (var store = new PrefsStore(folder.Path))
        {
            store.Batch();
            store.SetInt("money", 5);
        }
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal(5, reopened.GetInt("money"));
    }

    string? Committed(string key) =>
        PrefsStore.ReadEntries(folder.Path, out _)!.Where(e => e.Key == key).Select(e => e.Value).FirstOrDefault();

    [Fact]
    public void AfterOpening_TheNextCopyIsTaken_EvenWhenAnOlderCopyExists()
    {
        WriteHistory(); // the copy holds money 150, the file 999
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            Assert.True(store.SaveLastGood());
        }
        File.Delete(DbPath);
        using var restored = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, restored.OpenOutcome);
        Assert.Equal(999, restored.GetInt("money"));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void TheEndsOfTheIntRange_SurviveAReopen(int value)
    {
        using (var store = new PrefsStore(folder.Path)) store.SetInt("money", value); // a saturated balance
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal(value, reopened.GetInt("money"));
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void ARowThisStoreCannotRead_WithASoundCheckValue_IsIgnoredAndTheRestKept()
    {
        using (var store = new PrefsStore(folder.Path)) store.SetInt("money", 7);
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, type, value, sum) VALUES ('picture', 3, $blob, $sum), ('ratio', 2, 3, $intSum)";
            byte[] blob = [1, 2, 3];
            insert.Parameters.AddWithValue("$blob", blob);
            insert.Parameters.AddWithValue("$sum", PrefsRowSum.OfBlob("picture", 3, blob));
            insert.Parameters.AddWithValue("$intSum", PrefsRowSum.OfInteger("ratio", 2, 3));
            insert.ExecuteNonQuery();
        }
        using var reopened = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, reopened.OpenOutcome);
        Assert.Equal(7, reopened.GetInt("money"));
        Assert.Equal(3f, reopened.GetFloat("ratio")); // a whole float written by hand as an integer
        Assert.False(reopened.HasKey("picture"));
        Assert.Contains(folder.Warnings, e => e.Message.Contains("'picture'"));
    }

    [Fact]
    public void AnEmptyStoreBesideAnEmptyCopy_OpensAsItIs()
    {
        using (var store = new PrefsStore(folder.Path)) Assert.True(store.SaveLastGood());
        folder.Log.Clear();
        using var again = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, again.OpenOutcome);
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void AStoreInAFolderNotYetMade_MakesIt_AndAClosedStoreRefusesChanges()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        var store = new PrefsStore(nested);
        Assert.Equal(PrefsOpenOutcome.FirstRun, store.OpenOutcome);
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.DeleteKey(null!));
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.DeleteKey("k"));
        Assert.Throws<ObjectDisposedException>(() => store.DeleteAll());
        Assert.Throws<ObjectDisposedException>(() => store.Batch());
        Assert.Throws<ObjectDisposedException>(() => store.SaveLastGood());
    }

    /// <summary>The temporary name of a new store is held by a folder that cannot be cleared, as a full disk
    /// refuses the new file.</summary>
    void BlockNewStore()
    {
        Directory.CreateDirectory(DbPath + ".new");
        File.WriteAllText(Path.Combine(DbPath + ".new", "keep"), "x");
    }

    [Fact]
    public void AFirstRunThatCannotCreateItsStore_PlaysWithoutSaving_AndLeavesNoFile()
    {
        BlockNewStore();
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.Contains("a new store could not be created", store.SaveProblem);
            store.SetInt("money", 1);
            Assert.Equal(1, store.GetInt("money"));
        }
        Assert.False(File.Exists(DbPath));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADamagedFileWhoseReplacementCannotBeMade_StaysWhereItIs(bool withDamagedCopy)
    {
        WriteHistory();
        File.WriteAllBytes(DbPath, new byte[8192]);
        if (withDamagedCopy) File.WriteAllBytes(LastGoodPath, new byte[8192]);
        else File.Delete(LastGoodPath);
        BlockNewStore();
        var before = Snapshot();

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.Contains("a new store could not be created", store.SaveProblem);
            Assert.Null(store.DamagedCopyPath);
        }
        AssertSameFiles(before, Snapshot());
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }
}
