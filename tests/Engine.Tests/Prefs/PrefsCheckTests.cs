using Engine.Prefs;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Prefs;

/// <summary>The start-up check's verdicts (a check that cannot run is never damage), the check of a new copy
/// against what it must hold, and reads that leave the folder as they found it.</summary>
public sealed class PrefsCheckTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose()
    {
        PrefsFiles.FailStep = null;
        folder.Dispose();
    }

    string DbPath => folder.File(PrefsStore.FileName);

    void Raw(string sql)
    {
        using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    void Make(string how)
    {
        switch (how)
        {
            case "sound":
                using (var store = new PrefsStore(folder.Path))
                {
                    store.SetInt("money", 5);
                    store.SetString("name", "Ada");
                }
                break;
            case "missing":
            case "cannot run":
                if (how == "cannot run") Make("sound");
                break;
            case "folder":
                Directory.CreateDirectory(DbPath);
                break;
            case "empty":
                File.WriteAllBytes(DbPath, []);
                break;
            case "zeros":
                File.WriteAllBytes(DbPath, new byte[8192]);
                break;
            case "no table":
                Raw("CREATE TABLE other (x)");
                break;
            case "key not text":
                Make("sound");
                Raw("INSERT INTO prefs (key, type, value, sum) VALUES (x'01', 1, 1, 0)");
                break;
            case "bad sum":
                Make("sound");
                Raw("UPDATE prefs SET sum = sum + 1 WHERE key = 'money'");
                break;
            default:
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("sound", "Sound", null, 2)]
    [InlineData("missing", "CannotRun", "is missing", 0)]
    [InlineData("folder", "CannotRun", "is a folder, not a file", 0)]
    [InlineData("cannot run", "CannotRun", "could not be checked", 0)]
    [InlineData("empty", "Damaged", "is empty (0 bytes)", 0)]
    [InlineData("zeros", "Damaged", "is not a readable database", 0)]
    [InlineData("no table", "Damaged", "has no prefs table", 0)]
    [InlineData("key not text", "Damaged", "has a damaged entry (a key that is not text)", 1)]
    [InlineData("bad sum", "Damaged", "has a damaged entry (its check value does not match)", 1)]
    public void TheCheck_TellsDamageFromACheckThatCannotRun(string how, string verdict, string? problem, long rows)
    {
        Make(how);
        if (how == "cannot run") PrefsFiles.FailStep = (step, path) => step == "check";
        var read = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        var check = PrefsFileCheck.Check(DbPath, read);
        Assert.Equal(verdict, check.Verdict.ToString());
        if (problem is null) Assert.Null(check.Problem);
        else Assert.StartsWith(problem, check.Problem);
        Assert.True(check.Rows >= rows, $"{check.Rows} rows read");
        Assert.Equal(verdict == "Sound" ? 2 : 0, read.Count); // only a sound file fills the entries
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCheck_LeavesTheFolderAsItFoundIt(bool emptyLog)
    {
        Make("sound");
        if (emptyLog) File.WriteAllBytes(DbPath + "-wal", []);
        var before = Directory.GetFiles(folder.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
        Assert.True(PrefsFileCheck.Check(DbPath, []).IsSound);
        var after = Directory.GetFiles(folder.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);
        Assert.Equal(before.Keys.Order(), after.Keys.Order()); // no -shm made, no -wal removed: a full disk or a read-only folder reads the same
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }

    static Dictionary<string, PrefsValue> Entries(params (string Key, object Value)[] entries)
    {
        var d = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            d[key] = value switch
            {
                int i => new PrefsValue(PrefsType.Int, i, 0f, null),
                float f => new PrefsValue(PrefsType.Float, 0, f, null),
                _ => new PrefsValue(PrefsType.String, 0, 0f, (string)value),
            };
        }
        return d;
    }

    public static TheoryData<string, string?> Copies => new()
    {
        { "same", null },
        { "a key short", "the new copy holds 1 entries, not 2" },
        { "a key more", "the new copy holds 3 entries, not 2" },
        { "a key renamed", "the new copy differs at 'name'" },
        { "a value changed", "the new copy differs at 'money'" },
        { "a type changed", "the new copy differs at 'money'" },
        { "damaged", "the new copy is not a readable database" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void ANewCopy_MustHoldExactlyWhatItWasTakenFrom(string how, string? problem)
    {
        var expected = Entries(("money", 5), ("name", "Ada"));
        var written = how switch
        {
            "same" => Entries(("money", 5), ("name", "Ada")),
            "a key short" => Entries(("money", 5)),
            "a key more" => Entries(("money", 5), ("name", "Ada"), ("level", 2)),
            "a key renamed" => Entries(("money", 5), ("Name", "Ada")),
            "a value changed" => Entries(("money", 6), ("name", "Ada")),
            "a type changed" => Entries(("money", 5f), ("name", "Ada")),
            _ => null,
        };
        string path = folder.File("copy.db");
        if (written is null) File.WriteAllBytes(path, new byte[8192]);
        else PrefsFiles.WriteCopy(path, written, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value, sum INTEGER NOT NULL) WITHOUT ROWID",
            "INSERT INTO prefs (key, type, value, sum) VALUES ($key, $type, $value, $sum)");
        string? found = PrefsStore.CopyProblem(path, expected);
        if (problem is null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }

    [Fact]
    public void ListingAFolderWithoutAStore_ListsNothing_AndAFolderInItsPlaceIsSaidSo()
    {
        Assert.Equal([], PrefsStore.ReadEntries(folder.Path, out string? problem));
        Assert.Null(problem);
        Assert.False(File.Exists(DbPath), "listing creates nothing");

        Directory.CreateDirectory(DbPath);
        Assert.Null(PrefsStore.ReadEntries(folder.Path, out problem));
        Assert.Contains("is a folder, not a file", problem);
    }
}
