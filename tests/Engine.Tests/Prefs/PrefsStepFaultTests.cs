using Engine.Logging;
using Engine.Prefs;

namespace Engine.Tests.Prefs;

/// <summary>Every file step of opening, recovering and copying, made to fail one at a time as a full or broken disk
/// would: nothing saved is lost, every file stays as it was, and the next start with a working disk recovers.</summary>
public sealed class PrefsStepFaultTests : IDisposable
{
    readonly PrefsTestFolder folder = new();

    public void Dispose()
    {
        PrefsFiles.FailStep = null;
        folder.Dispose();
    }

    string DbPath => folder.File(PrefsStore.FileName);
    string LastGoodPath => folder.File(PrefsStore.LastGoodFileName);

    /// <summary>A last-good copy with money 150; the file itself has moved on to money 999.</summary>
    void WriteHistory()
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 150);
        Assert.True(store.SaveLastGood());
        store.SetInt("money", 999);
    }

    void Arrange(string scene)
    {
        switch (scene)
        {
            case "sound": // a sound file beside its copy
                WriteHistory();
                break;
            case "damaged": // a damaged file beside a sound copy
                WriteHistory();
                File.WriteAllBytes(DbPath, new byte[8192]);
                break;
            case "damaged, empty copy": // a copy taken before anything was written
                using (var store = new PrefsStore(folder.Path))
                {
                    Assert.True(store.SaveLastGood());
                    store.SetInt("money", 999);
                }
                File.WriteAllBytes(DbPath, new byte[8192]);
                break;
            case "damaged, no copy":
                WriteHistory();
                File.WriteAllBytes(DbPath, new byte[8192]);
                File.Delete(LastGoodPath);
                break;
            case "damaged, shm only": // the log's index left without its log: moved aside and back with the file
                WriteHistory();
                File.WriteAllBytes(DbPath, new byte[8192]);
                File.WriteAllBytes(DbPath + "-shm", [7, 7, 7]);
                File.Delete(LastGoodPath);
                break;
            case "first run":
                break;
            case "strays": // a lost file's log, with no file and no copy
                File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
                break;
            default:
                throw new ArgumentException(scene);
        }
    }

    Dictionary<string, byte[]> Files() =>
        Directory.GetFiles(folder.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    static void AssertSameFiles(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), $"{name} changed");
    }

    // scene, failing step, of which file, what the store says, money it plays with, outcome at the next start
    public static TheoryData<string, string, string, string, int, PrefsOpenOutcome> Failures => new()
    {
        { "sound", "check", "prefs.db", "could not be checked", 150, PrefsOpenOutcome.Opened },
        { "damaged", "check", "prefs.lastgood.db", "the last-good copy", 0, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "delete", "prefs.db.restoring", "could not be put in its place", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "copy", "prefs.db.restoring", "could not be put in its place", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "sync", "prefs.db.restoring", "could not be put in its place", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "check", "prefs.db.restoring", "does not read back whole", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "move", "prefs.db", "could not be replaced", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged, empty copy", "check", "prefs.db.restoring", "does not read back whole", 0, PrefsOpenOutcome.RestoredLastGood },
        { "damaged", "move", "prefs.db.restoring", "could not be replaced", 150, PrefsOpenOutcome.RestoredLastGood },
        { "damaged, no copy", "create", "prefs.db.new", "a new store could not be created", 0, PrefsOpenOutcome.StartedEmpty },
        { "damaged, no copy", "sync", "prefs.db.new", "a new store could not be created", 0, PrefsOpenOutcome.StartedEmpty },
        { "damaged, no copy", "move", "prefs.db.new", "could not be replaced", 0, PrefsOpenOutcome.StartedEmpty },
        { "damaged, shm only", "move", "prefs.db.new", "could not be replaced", 0, PrefsOpenOutcome.StartedEmpty },
        { "first run", "create", "prefs.db.new", "a new store could not be created", 0, PrefsOpenOutcome.FirstRun },
        { "first run", "sync", "prefs.db.new", "a new store could not be created", 0, PrefsOpenOutcome.FirstRun },
        { "first run", "move", "prefs.db.new", "could not be put in place", 0, PrefsOpenOutcome.FirstRun },
        { "strays", "move", "prefs.db-wal", "stray -wal/-shm files", 0, PrefsOpenOutcome.FirstRun },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AStepThatFails_LeavesEveryFileAsItWas_AndTheNextStartRecovers(
        string scene, string step, string file, string said, int money, PrefsOpenOutcome next)
    {
        Arrange(scene);
        var before = Files();
        PrefsFiles.FailStep = (s, path) => s == step && Path.GetFileName(path) == file;
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.False(store.CanSave);
            Assert.Contains(said, store.SaveProblem);
            Assert.EndsWith("no file was moved or replaced", store.SaveProblem);
            Assert.Null(store.DamagedCopyPath);
            Assert.Equal(money, store.GetInt("money"));
            bool copyReadable = money != 0 || scene == "damaged, empty copy";
            Assert.Equal(copyReadable, store.SaveProblem!.Contains("playing from the last-good copy", StringComparison.Ordinal));
            store.SetInt("money", 5); // plays on in memory
            store.DeleteKey("money");
            Assert.False(store.RefreshLastGood());
            Assert.Single(folder.Warnings, e => e.Level == LogLevel.Error);
        }
        PrefsFiles.FailStep = null;
        AssertSameFiles(before, Files());

        using var again = new PrefsStore(folder.Path);
        Assert.Equal(next, again.OpenOutcome);
        Assert.True(again.CanSave);
        int restored = scene == "damaged, empty copy" ? 0 : 150;
        Assert.Equal(next switch { PrefsOpenOutcome.Opened => 999, PrefsOpenOutcome.RestoredLastGood => restored, _ => 0 }, again.GetInt("money"));
    }

    [Fact]
    public void AReplacementThatCannotBeMovedIn_NorTheDamagedFileBack_LosesNothing()
    {
        Arrange("damaged");
        byte[] damaged = File.ReadAllBytes(DbPath);
        byte[] copy = File.ReadAllBytes(LastGoodPath);
        PrefsFiles.FailStep = (s, path) => s == "move" && (path.EndsWith(".restoring", StringComparison.Ordinal) || path.Contains(".damaged-", StringComparison.Ordinal));
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Unavailable, store.OpenOutcome);
            Assert.Equal(150, store.GetInt("money"));
        }
        PrefsFiles.FailStep = null;
        Assert.Equal(copy, File.ReadAllBytes(LastGoodPath));
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside)); // kept, under the name it could not be moved back from
        using var again = new PrefsStore(folder.Path);
        Assert.Equal((PrefsOpenOutcome.RestoredLastGood, 150), (again.OpenOutcome, again.GetInt("money")));
    }

    [Fact]
    public void ADamagedCopyThatCannotBeMovedAside_StillStartsAnEmptyStore()
    {
        Arrange("damaged");
        File.WriteAllBytes(LastGoodPath, new byte[8192]);
        PrefsFiles.FailStep = (s, path) => s == "move" && path == LastGoodPath;
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.StartedEmpty, store.OpenOutcome);
            Assert.True(store.CanSave);
            store.SetInt("money", 1);
        }
        PrefsFiles.FailStep = null;
        Assert.Single(Directory.GetFiles(folder.Path, "prefs.db.damaged-*"));
        using var again = new PrefsStore(folder.Path);
        Assert.Equal((PrefsOpenOutcome.Opened, 1), (again.OpenOutcome, again.GetInt("money")));
    }

    [Fact]
    public void AFileThatCannotBeOpenedForWriting_IsReadAndLeftAlone()
    {
        WriteHistory();
        var before = Files();
        PrefsFiles.FailStep = (s, path) => s == "open";
        using (var store = new PrefsStore(folder.Path))
        {
            Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
            Assert.Contains("cannot be opened for writing", store.SaveProblem);
            Assert.Equal(999, store.GetInt("money"));
            store.SetInt("money", 1);
            Assert.False(store.SaveLastGood());
        }
        PrefsFiles.FailStep = null;
        AssertSameFiles(before, Files());
    }

    [Theory]
    [InlineData("delete")]
    [InlineData("create")]
    [InlineData("sync")]
    [InlineData("check")]
    [InlineData("move")]
    public void ALastGoodCopyWhoseStepFails_KeepsThePreviousOne_AndIsStillOwed(string step)
    {
        using var store = new PrefsStore(folder.Path);
        store.SetInt("money", 150);
        Assert.True(store.SaveLastGood());
        byte[] copy = File.ReadAllBytes(LastGoodPath);
        store.SetInt("money", 300);

        PrefsFiles.FailStep = (s, path) => s == step && Path.GetFileName(path) == PrefsStore.LastGoodFileName + ".tmp";
        Assert.False(store.SaveLastGood());
        PrefsFiles.FailStep = null;
        Assert.Equal(copy, File.ReadAllBytes(LastGoodPath));
        Assert.Contains(folder.Warnings, e => e.Message.Contains("could not save the last-good copy"));
        Assert.True(store.CanSave, "a copy that could not be taken is not a lost save");
        Assert.False(File.Exists(LastGoodPath + ".tmp"), "a copy that failed is not left behind");

        Assert.True(store.SaveLastGood());
        Assert.False(File.Exists(LastGoodPath + ".tmp"));
        store.Dispose();
        File.Delete(DbPath);
        using var restored = new PrefsStore(folder.Path);
        Assert.Equal(300, restored.GetInt("money"));
    }

    [Theory]
    [InlineData("saved")]
    [InlineData("restored")]
    public void ACopyNotOwed_TouchesNoFile(string how)
    {
        WriteHistory();
        if (how == "restored") File.Delete(DbPath);
        using var store = new PrefsStore(folder.Path);
        if (how == "saved") Assert.True(store.SaveLastGood());
        PrefsFiles.FailStep = (_, _) => true;
        Assert.True(store.SaveLastGood());
        Assert.True(store.RefreshLastGood());
        Assert.DoesNotContain(folder.Warnings, e => e.Message.Contains("could not save"));
    }

    [Fact]
    public void ALastGoodCopyThatCannotBeRemoved_IsSaidSo_AndSavingGoesOn()
    {
        WriteHistory();
        using var store = new PrefsStore(folder.Path);
        PrefsFiles.FailStep = (s, path) => s == "delete" && path == LastGoodPath;
        store.DeleteAll();
        PrefsFiles.FailStep = null;
        Assert.Contains(folder.Warnings, e => e.Message.Contains("could not remove the last-good copy"));
        Assert.True(store.CanSave);
        store.SetInt("level", 2);
        Assert.Equal(2, store.GetInt("level"));
    }

    [Fact]
    public void LeftoversOfAKill_AreClearedBesideASoundStore()
    {
        WriteHistory();
        foreach (string name in new[] { "prefs.db.restoring", "prefs.db.restoring-wal", "prefs.db.new", "prefs.db.new-journal", "prefs.lastgood.db.tmp", "prefs.lastgood.db.tmp-shm" })
            File.WriteAllText(folder.File(name), "half");
        using var store = new PrefsStore(folder.Path);
        Assert.Equal(PrefsOpenOutcome.Opened, store.OpenOutcome);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.restoring*").Concat(Directory.GetFiles(folder.Path, "*.new*")).Concat(Directory.GetFiles(folder.Path, "*.tmp*")));
    }

    [Fact]
    public void TwoDamagedFilesInOneSecond_AreBothKeptAside()
    {
        var kept = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            using (var store = new PrefsStore(folder.Path)) store.SetInt("n", i);
            byte[] damaged = new byte[8192];
            damaged[100] = (byte)(i + 1);
            File.WriteAllBytes(DbPath, damaged);
            kept.Add(damaged);
            foreach (string s in new[] { "-wal", "-shm" }) File.Delete(DbPath + s);
            using var reopened = new PrefsStore(folder.Path);
            Assert.NotNull(reopened.DamagedCopyPath);
        }
        var aside = Directory.GetFiles(folder.Path, "prefs.db.damaged-*").Where(p => !p.EndsWith("-wal", StringComparison.Ordinal) && !p.EndsWith("-shm", StringComparison.Ordinal)).Select(File.ReadAllBytes).ToList();
        Assert.Equal(3, aside.Count);
        foreach (byte[] damaged in kept) Assert.Contains(aside, a => a.AsSpan().SequenceEqual(damaged));
    }
}
