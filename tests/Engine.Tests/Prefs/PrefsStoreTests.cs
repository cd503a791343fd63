using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

public sealed class PrefsStoreTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    PrefsStore Open() => new(folder.Path);

    // Keys that would break a store building SQL by concatenation, and values at the edges of each type.
    public static TheoryData<string> AwkwardKeys => new()
    {
        "plain",
        "",
        "it's",
        "\"quoted\"",
        "x'); DROP TABLE prefs; --",
        "a\0b",
        "Üñíçødé ключ 🔑",
        "  padded  ",
    };

    [Theory]
    [MemberData(nameof(AwkwardKeys))]
    public void Values_RoundTripThroughReopen_WithKeysStoredVerbatim(string key)
    {
        using (var store = Open())
        {
            store.SetInt(key + "/i", int.MinValue);
            store.SetFloat(key + "/f", -1.17549435E-38f);
            store.SetString(key + "/s", key + " = 'v'; --");
            Assert.Equal(int.MinValue, store.GetInt(key + "/i"));
        }
        using (var store = Open())
        {
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            Assert.Equal(int.MinValue, store.GetInt(key + "/i"));
            Assert.Equal(-1.17549435E-38f, store.GetFloat(key + "/f"));
            Assert.Equal(key + " = 'v'; --", store.GetString(key + "/s"));
            Assert.Equal([key + "/f", key + "/i", key + "/s"], store.Entries().Select(e => e.Key));
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-0f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(0.1f)]
    public void Float_KeepsItsExactBitsAcrossReopen(float value)
    {
        using (var store = Open()) store.SetFloat("f", value);
        using (var store = Open())
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("f", 123f)));
    }

    [Fact]
    public void Reads_GiveTheDefault_ForAbsentKeysAndForKeysOfAnotherType()
    {
        using var store = Open();
        store.SetInt("i", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");

        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal("", store.GetString("absent"));
        Assert.Equal(-1, store.GetInt("f", -1));
        Assert.Equal(-1, store.GetInt("s", -1));
        Assert.Equal(9f, store.GetFloat("i", 9f));
        Assert.Equal(9f, store.GetFloat("s", 9f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal("d", store.GetString("f", "d"));
    }

    [Fact]
    public void Writing_AnotherType_ReplacesTheType()
    {
        using (var store = Open())
        {
            store.SetInt("k", 5);
            store.SetString("k", "five");
        }
        using (var store = Open())
        {
            Assert.Equal("five", store.GetString("k"));
            Assert.Equal(-1, store.GetInt("k", -1));
            Assert.Equal([new PrefsEntry("k", PrefsType.String, "five")], store.Entries());
        }
    }

    [Fact]
    public void HasKeyAndDelete_TakeEffectAtOnce_AndPersist()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "3");
            Assert.True(store.HasKey("a"));
            Assert.False(store.HasKey("A"));
            store.DeleteKey("a");
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("a"));
            Assert.Equal(0, store.GetInt("a"));
        }
        using (var store = Open())
        {
            Assert.Equal(["b", "c"], store.Entries().Select(e => e.Key));
            store.DeleteAll();
            Assert.False(store.HasKey("b"));
        }
        using (var store = Open()) Assert.Equal(0, store.Count);
    }

    [Fact]
    public void Entries_ListTypeAndValueText()
    {
        using var store = Open();
        store.SetInt("level", -3);
        store.SetFloat("ratio", 0.1f);
        store.SetString("name", "Ada");

        Assert.Equal(
            [
                new PrefsEntry("level", PrefsType.Int, "-3"),
                new PrefsEntry("name", PrefsType.String, "Ada"),
                new PrefsEntry("ratio", PrefsType.Float, "0.1"),
            ],
            store.Entries());
    }

    [Theory]
    [InlineData(1L, 1L << 40, "outside the 32-bit integer range")]
    [InlineData(1L, long.MinValue, "outside the 32-bit integer range")]
    [InlineData(2L, 1e300, "outside the float range")]
    [InlineData(3L, 42L, "cannot read")]
    [InlineData(9L, 42L, "cannot read")]
    public void StoredValue_TheTypeCannotHold_ReadsAsDefault_WithAWarning(long type, object value, string warning)
    {
        using (var store = Open()) store.SetInt("other", 1);
        using (var raw = new SqliteConnection($"Data Source={folder.File(PrefsStore.FileName)};Pooling=False"))
        {
            raw.Open();
            using var insert = raw.CreateCommand();
            insert.CommandText = "INSERT INTO prefs (key, type, value, sum) VALUES ('odd', $type, $value, $sum)";
            insert.Parameters.AddWithValue("$type", type);
            insert.Parameters.AddWithValue("$value", value);
            insert.Parameters.AddWithValue("$sum", value is double d ? PrefsRowSum.OfReal("odd", type, d) : PrefsRowSum.OfInteger("odd", type, (long)value));
            insert.ExecuteNonQuery();
        }

        using (var store = Open())
        {
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            Assert.Equal(-7, store.GetInt("odd", -7));
            Assert.Equal(-7f, store.GetFloat("odd", -7f));
            Assert.False(store.HasKey("odd"));
            Assert.Equal(1, store.GetInt("other"));
            Assert.Contains(folder.Warnings, e => e.Message.Contains("'odd'") && e.Message.Contains(warning));
            store.SetInt("odd", 3);
        }
        using (var store = Open()) Assert.Equal(3, store.GetInt("odd"));
    }

    [Fact]
    public void SaveLastGood_WritesACopyWithTheCurrentValues_AndLeavesNoTemporaryFile()
    {
        using var store = Open();
        store.SetInt("money", 150);
        Assert.True(store.SaveLastGood());
        store.SetInt("money", 300);
        Assert.True(store.SaveLastGood());

        Assert.Equal([PrefsStore.FileName, PrefsStore.LastGoodFileName],
            Directory.GetFiles(folder.Path).Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal", StringComparison.Ordinal) && !n.EndsWith("-shm", StringComparison.Ordinal)).Order());
        using var copy = new SqliteConnection($"Data Source={store.LastGoodPath};Mode=ReadOnly;Pooling=False");
        copy.Open();
        using var read = copy.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = 'money'";
        Assert.Equal(300L, read.ExecuteScalar());
    }

    [Fact]
    public void SaveLastGood_ReplacesAStaleTemporaryFileLeftByAKill()
    {
        File.WriteAllText(folder.File(PrefsStore.LastGoodFileName + ".tmp"), "half a copy");
        using (var store = Open())
        {
            store.SetInt("money", 150);
            Assert.True(store.SaveLastGood());
        }
        File.Delete(folder.File(PrefsStore.FileName));
        using (var store = Open()) Assert.Equal(150, store.GetInt("money"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DeletedEntries_StayDeleted_EvenThoughTheLastGoodCopyHeldThem(bool deleteAll)
    {
        using (var store = Open())
        {
            store.SetInt("only", 1);
            store.SaveLastGood();
            if (deleteAll) store.DeleteAll();
            else store.DeleteKey("only");
        }
        using (var store = Open())
        {
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            Assert.False(store.HasKey("only"));
        }
        Assert.Empty(folder.Warnings);
    }

    [Fact]
    public void Flush_IsSafeAtAnyTime_AndWritesAfterDisposeThrow()
    {
        var store = Open();
        store.Flush();
        store.SetInt("a", 1);
        store.Flush();
        store.Flush();
        store.Dispose();
        store.Flush();
        store.Dispose();
        Assert.Equal(1, store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("a", 2));
        string wal = store.DatabasePath + "-wal";
        Assert.False(File.Exists(wal) && new FileInfo(wal).Length > 0, "dispose leaves the log folded into the file");
        using var again = Open();
        Assert.Equal(1, again.GetInt("a"));
    }

    [Fact]
    public void IntAndFloatReads_AllocateNothing()
    {
        using var store = Open();
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "x");
        long sum = store.GetInt("i") + (long)store.GetFloat("f"); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 1000; n++)
        {
            sum += store.GetInt("i") + store.GetInt("f", 2) + (long)store.GetFloat("f") + (long)store.GetFloat("absent");
            sum += store.HasKey("s") ? 1 : 0;
            sum += store.GetString("s").Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2 + 1000 * 6, sum);
    }

    [Fact]
    public void FirstRun_StartsEmpty_WithoutAWarning()
    {
        using var store = Open();
        Assert.Equal(PrefsOpenOutcome.FirstRun, store.OpenOutcome);
        Assert.Equal(0, store.Count);
        Assert.Null(store.DamagedCopyPath);
        Assert.Empty(folder.Warnings);
        Assert.Contains(folder.Log.Entries, e => e.Message.Contains("starting a new store", StringComparison.Ordinal));
    }
}
