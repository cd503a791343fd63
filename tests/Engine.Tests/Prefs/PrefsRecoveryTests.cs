using Engine.Logging;
using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

public sealed class PrefsRecoveryTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PrefsStore.FileName);
    string LastGoodPath => folder.File(PrefsStore.LastGoodFileName);

    /// <summary>A store whose last-good copy holds money = 150 and 120 filler entries (pages full of cells, so
    /// bytes flipped mid-page land in live data), while the file itself has moved on to money = 999.</summary>
    void WriteHistory()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 150);
        store.SetString("name", "Ada's car");
        store.SetFloat("ratio", 0.25f);
        for (int i = 0; i < 120; i++) store.SetString($"filler{i:000}", new string((char)('a' + i % 26), 40));
        store.SaveLastGood();
        store.SetInt("money", 999);
        store.SetInt("later", 1);
    }

    static void Damage(string path, string how)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "garbage":
                new Random(7).NextBytes(bytes);
                break;
            case "truncated":
                Array.Resize(ref bytes, bytes.Length / 2 + 100);
                break;
            case "flipped":
                // 16 bytes in the middle of every page after the first (the header page stays intact).
                for (int page = 4096; page + 4096 <= bytes.Length; page += 4096)
                    for (int i = 0; i < 16; i++) bytes[page + 2040 + i] ^= 0x5A;
                break;
            case "value-bit-flipped":
                // One bit inside a stored text: the b-tree stays well formed, so only the row check sees it.
                int at = bytes.AsSpan().IndexOf("Ada's car"u8);
                Assert.True(at > 0);
                bytes[at] ^= 0x20;
                break;
            case "zero-length":
                bytes = [];
                break;
            case "rows-wiped":
            case "table-dropped":
                using (var raw = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    raw.Open();
                    using var command = raw.CreateCommand();
                    command.CommandText = how == "rows-wiped" ? "DELETE FROM prefs" : "DROP TABLE prefs";
                    command.ExecuteNonQuery();
                }
                return;
            case "deleted":
                File.Delete(path);
                return;
            default:
                throw new ArgumentException(how);
        }
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [InlineData("garbage", "is not a readable database")]
    [InlineData("truncated", "")]
    [InlineData("flipped", "")]
    [InlineData("value-bit-flipped", "has a damaged entry")]
    [InlineData("zero-length", "is empty (0 bytes)")]
    [InlineData("rows-wiped", "holds no entries while the last-good copy does")]
    [InlineData("table-dropped", "has no prefs table")]
    [InlineData("deleted", "is missing")]
    public void DamagedFile_WithLastGoodCopy_IsMovedAside_AndTheCopyRestored(string how, string problem)
    {
        WriteHistory();
        Damage(DbPath, how);
        byte[]? damaged = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.RestoredLastGood, store.OpenOutcome);
            Assert.Equal(150, store.GetInt("money"));
            Assert.Equal("Ada's car", store.GetString("name"));
            Assert.Equal(0.25f, store.GetFloat("ratio"));
            Assert.Equal(123, store.Count);
            Assert.False(store.HasKey("later"));

            var warning = Assert.Single(folder.Warnings);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"'{DbPath}' {problem}", warning.Message);
            Assert.Contains(LastGoodPath, warning.Message);
            AssertKeptAside(store, damaged, warning);
            store.SetInt("money", 151);
        }
        AssertSoundAfterwards(money: 151);
    }

    [Theory]
    [InlineData("garbage", "is not a readable database")]
    [InlineData("flipped", "")]
    [InlineData("zero-length", "is empty (0 bytes)")]
    [InlineData("table-dropped", "has no prefs table")]
    public void DamagedFile_WithoutLastGoodCopy_IsMovedAside_AndTheStoreStartsEmpty(string how, string problem)
    {
        WriteHistory();
        File.Delete(LastGoodPath);
        Damage(DbPath, how);
        byte[] damaged = File.ReadAllBytes(DbPath);

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.StartedEmpty, store.OpenOutcome);
            Assert.Equal(0, store.Count);
            var warning = Assert.Single(folder.Warnings);
            Assert.Contains($"'{DbPath}' {problem}", warning.Message);
            Assert.Contains("no last-good copy", warning.Message);
            AssertKeptAside(store, damaged, warning);
            store.SetInt("money", 1);
        }
        AssertSoundAfterwards(money: 1);
    }

    [Fact]
    public void DamagedFile_AndDamagedLastGoodCopy_BothMovedAside_AndTheStoreStartsEmpty()
    {
        WriteHistory();
        Damage(DbPath, "garbage");
        Damage(LastGoodPath, "flipped");
        byte[] badCopy = File.ReadAllBytes(LastGoodPath);

        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.StartedEmpty, store.OpenOutcome);
            Assert.Equal(0, store.Count);
            var warning = Assert.Single(folder.Warnings);
            Assert.Contains("the last-good copy", warning.Message);
            Assert.False(File.Exists(LastGoodPath));
            string copyAside = Assert.Single(Directory.GetFiles(folder.Path, PrefsStore.LastGoodFileName + ".damaged-*"));
            Assert.Equal(badCopy, File.ReadAllBytes(copyAside));
            Assert.Contains(copyAside, warning.Message);
            store.SetInt("money", 2);
        }
        AssertSoundAfterwards(money: 2);
    }

    [Fact]
    public void LogFilesOfADamagedFile_MoveAsideWithIt()
    {
        WriteHistory();
        using (var store = new PrefsStore(folder.Path)) { }
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        File.WriteAllBytes(DbPath + "-shm", [4, 5, 6]);
        Damage(DbPath, "garbage");

        using var opened = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.RestoredLastGood, opened.OpenOutcome);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(opened.DamagedCopyPath + "-wal"));
        Assert.True(File.Exists(opened.DamagedCopyPath + "-shm"), "the log's index goes with it (its bytes are the reader's to rebuild)");
    }

    void AssertKeptAside(PrefsStore store, byte[]? damaged, LogEntry warning)
    {
        if (damaged is null)
        {
            Assert.Null(store.DamagedCopyPath);
            return;
        }
        string aside = Assert.IsType<string>(store.DamagedCopyPath);
        Assert.Equal(folder.Path, Path.GetDirectoryName(aside));
        Assert.StartsWith(PrefsStore.FileName + ".damaged-", Path.GetFileName(aside));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(aside, warning.Message);
    }

    // The recovered store is a sound file: it takes writes and the next open finds nothing wrong.
    void AssertSoundAfterwards(int money)
    {
        folder.Log.Clear();
        using var store = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
        Assert.Equal(money, store.GetInt("money"));
        Assert.Empty(folder.Warnings);
    }
}
