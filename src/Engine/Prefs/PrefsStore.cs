using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// <summary>
/// The persistent key-value store: 32-bit integers, floats and text by key, in "prefs.db" (SQLite, WAL,
/// synchronous FULL) in the data folder.
/// <para>Every write is committed before the call returns. Reads come from an in-memory copy loaded on open
/// and never touch the file; int and float reads allocate nothing.</para>
/// <para>Typed reads are strict: a key stored with another type reads as the caller's default, as an absent
/// key does. Writing a key with another type replaces its type. An entry in the file that cannot be held by
/// its type (an integer outside 32 bits, a real beyond float range, a foreign type) is ignored with a
/// warning, reads as the default and is replaced by the next write of that key.</para>
/// <para>On open the file is checked (quick_check, a probe of the table, a check value per row). A file that
/// fails, or is unexpectedly empty while the last-good copy holds entries, is moved aside under
/// "prefs.db.damaged-&lt;UTC time&gt;" with a warning, and the last-good copy ("prefs.lastgood.db", taken by
/// <see cref="SaveLastGood"/>) is restored; without one the store starts empty. Only a first run with no
/// files at all starts empty without a warning. A check that cannot run (no space, no permission) is not
/// damage: nothing is moved, and nothing is replaced until its replacement is written and read back.</para>
/// <para>When progress cannot be saved (the file cannot be opened for writing, a write fails) the store says so
/// once at error level and raises <see cref="SavingFailed"/>; from then on it keeps values in memory only, so the
/// file keeps the last state that was wholly written. Writes inside a <see cref="Batch"/> are committed together.</para>
/// <para>Meant for the main thread; calls are serialised by a lock all the same. After <see cref="Dispose"/>
/// reads still answer from memory and <see cref="Flush"/> does nothing; writes throw.</para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";
    public const string LastGoodFileName = "prefs.lastgood.db";

    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value, sum INTEGER NOT NULL) WITHOUT ROWID";

    const string UpkeepTableSql = "CREATE TABLE IF NOT EXISTS upkeep (id INTEGER PRIMARY KEY, n INTEGER NOT NULL)";

    const string UpsertSql =
        "INSERT INTO prefs (key, type, value, sum) VALUES ($key, $type, $value, $sum) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value, sum = excluded.sum";

    readonly Lock gate = new();
    // Held for the whole of a last-good copy (taken before gate, never inside it): one copy at a time.
    readonly Lock copyGate = new();
    readonly Dictionary<string, PrefsValue> cache = new(StringComparer.Ordinal);
    Dictionary<string, PrefsValue>? spareSnapshot; // under gate
    SqliteConnection? connection;
    SqliteCommand upsert = null!, delete = null!, deleteAll = null!, checkpoint = null!;
    SqliteCommand begin = null!, commit = null!, rollback = null!;
    PrefsUpkeep? upkeep;
    // Used only by the upkeep thread, and by Dispose once that thread has stopped.
    SqliteConnection? upkeepConnection;
    SqliteCommand? upkeepCheckpoint, upkeepTouch;
    bool checkpointFailureTold;
    bool lastGoodStale = true;
    bool disposed;
    int batchDepth;
    // Bumped by every change of an entry, and by every removal of the last-good copy.
    long version;
    int lastGoodGeneration;

    public string DataFolder { get; }
    public string DatabasePath { get; }
    public string LastGoodPath { get; }

    /// <summary>What opening found: a sound file, a first run, a recovery, or a file that could not be used.</summary>
    public PrefsOpenOutcome OpenOutcome { get; }

    /// <summary>Where a damaged file was moved on open; null when nothing was moved.</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>Why progress cannot be saved; null while every write reaches the file.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>True while every write reaches the file.</summary>
    public bool CanSave => SaveProblem is null;

    /// <summary>Raised once, with the reason, when progress stops being saved.</summary>
    public event Action<string>? SavingFailed;

    /// <summary>Loads SQLite (its assemblies, the native library, the first connection's set-up) on a worker, so that
    /// a store opened soon after on another thread finds it ready: at a start the store's first open is on the way
    /// to the first level. Touches no file.</summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            command.ExecuteScalar();
        }
        catch (SqliteException) { }
    });

    public PrefsStore(string dataFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(DataFolder);
        DatabasePath = Path.Combine(DataFolder, FileName);
        LastGoodPath = Path.Combine(DataFolder, LastGoodFileName);
        (OpenOutcome, DamagedCopyPath) = Open();
    }

    public int Count { get { lock (gate) return cache.Count; } }

    public bool HasKey(string key)
    {
        lock (gate) return cache.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return cache.TryGetValue(key, out var e) && e.Type == PrefsType.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return cache.TryGetValue(key, out var e) && e.Type == PrefsType.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return cache.TryGetValue(key, out var e) && e.Type == PrefsType.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, new PrefsValue(PrefsType.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Write(key, new PrefsValue(PrefsType.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, new PrefsValue(PrefsType.String, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            bool had = cache.Remove(key);
            if (!had) return;
            Changed();
            // Nothing that cannot be saved touches a file: the copy stays for the next start to recover from.
            if (!Writable) return;
            if (cache.Count == 0) ForgetLastGood();
            delete.Parameters[0].Value = key;
            Execute(delete, "delete of", key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            cache.Clear();
            Changed();
            if (!Writable) return;
            ForgetLastGood();
            Execute(deleteAll, "delete of all entries");
        }
    }

    /// <summary>Starts writes that belong together (a level's rewards and its counters, a purchase and what it
    /// bought): they reach the file in one commit when the outermost batch is disposed, or not at all, so the
    /// file never holds half of them. Reads see every write at once.</summary>
    public PrefsBatch Batch()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (batchDepth++ == 0 && Writable) Execute(begin, "start of a batch");
            return new PrefsBatch(this);
        }
    }

    internal void EndBatch()
    {
        lock (gate)
        {
            if (batchDepth == 0 || --batchDepth > 0 || disposed) return;
            // A write that failed inside the batch has already rolled it back.
            if (Writable) Execute(commit, "commit of a batch");
        }
    }

    /// <summary>Asks for the write-ahead log to be folded back into the database file, on the upkeep thread once
    /// the store is quiet; returns at once. Every write is already durable without it. Safe to call at any time,
    /// also after <see cref="Dispose"/>.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (disposed || !Writable) return;
            upkeep?.AskCheckpoint();
        }
    }

    /// <summary>Takes the last-good copy now, on the calling thread: the committed entries are written to a
    /// temporary file, fsynced, checked to read back exactly, and only then renamed over the old copy, so neither
    /// a kill nor a bad copy ever costs the old one. Skipped when nothing was written since the last copy. Returns
    /// false, with a warning, when the copy could not be taken; the previous copy is then kept.</summary>
    public bool SaveLastGood()
    {
        lock (copyGate)
        {
            PrefsCopyJob job;
            lock (gate)
            {
                ObjectDisposedException.ThrowIf(disposed, this);
                if (!lastGoodStale && File.Exists(LastGoodPath)) return true;
                if (!Writable || batchDepth > 0) return false;
                job = Snapshot();
            }
            try { return TakeCopy(job); }
            finally { GiveBack(job); }
        }
    }

    /// <summary>The same copy as <see cref="SaveLastGood"/>, taken on the upkeep thread: the caller pays for a
    /// snapshot of the entries, not for the file work. False when no copy can be taken (nothing is saved, a batch
    /// is open, the store is closed). <see cref="Dispose"/> finishes a copy still queued.</summary>
    public bool RefreshLastGood()
    {
        lock (gate)
        {
            if (disposed || !Writable || batchDepth > 0 || upkeep is null) return false;
            if (!lastGoodStale && File.Exists(LastGoodPath)) return true;
            upkeep.Post(Snapshot());
            return true;
        }
    }

    /// <summary>Waits until the copies asked for by <see cref="RefreshLastGood"/> are taken or have failed.</summary>
    public void WaitForLastGood()
    {
        PrefsUpkeep? running;
        lock (gate) running = upkeep;
        running?.WaitForCopies();
    }

    /// <summary>The committed entries and the counters that tell whether a copy of them is still wanted.</summary>
    internal PrefsCopyJob Snapshot()
    {
        lock (gate)
        {
            // Into the entries of a copy already taken, when one is back: a level's end asks for a copy, and a new
            // dictionary of every entry each time would be made in that frame.
            var entries = spareSnapshot ?? new Dictionary<string, PrefsValue>(cache.Count, StringComparer.Ordinal);
            spareSnapshot = null;
            entries.Clear();
            foreach (var (key, value) in cache) entries[key] = value;
            return new(entries, lastGoodGeneration, version);
        }
    }

    /// <summary>A snapshot's entries, once its copy is taken or dropped, for the next snapshot to fill.</summary>
    void GiveBack(PrefsCopyJob job)
    {
        lock (gate) spareSnapshot ??= job.Entries;
    }

    /// <summary>The upkeep thread's copy of a snapshot; false when it was not taken (not owed any more, overtaken by
    /// the removal of every entry, or failed).</summary>
    internal bool TakeQueuedCopy(PrefsCopyJob job)
    {
        try
        {
            lock (copyGate)
            {
                lock (gate)
                {
                    if (disposed || (!lastGoodStale && File.Exists(LastGoodPath))) return false; // a copy since has done it
                }
                return TakeCopy(job);
            }
        }
        finally { GiveBack(job); }
    }

    /// <summary>Called with <see cref="copyGate"/> held.</summary>
    bool TakeCopy(PrefsCopyJob job)
    {
        string temp = LastGoodPath + PrefsFiles.CopySuffix;
        try
        {
            PrefsFiles.WriteCopy(temp, job.Entries, CreateTableSql, UpsertSql);
            if (CopyProblem(temp, job.Entries) is { } problem) throw new IOException(problem);
            lock (gate)
            {
                // Every entry was removed since the snapshot: this copy would bring them back.
                if (job.Generation != lastGoodGeneration)
                {
                    PrefsFiles.DeleteTemporary(temp);
                    return false;
                }
                PrefsFiles.Move(temp, LastGoodPath, overwrite: true);
                if (job.Version == version) lastGoodStale = false;
            }
            return true;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not save the last-good copy '{LastGoodPath}': {e.Message}");
            DeleteQuietly(temp);
            return false;
        }
    }

    /// <summary>Null when the copy at <paramref name="path"/> holds exactly <paramref name="expected"/>.</summary>
    internal static string? CopyProblem(string path, Dictionary<string, PrefsValue> expected)
    {
        var read = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        var check = PrefsFileCheck.Check(path, read);
        if (!check.IsSound) return $"the new copy {check.Problem}";
        if (read.Count != expected.Count) return $"the new copy holds {read.Count} entries, not {expected.Count}";
        foreach (var (key, value) in expected)
            if (!read.TryGetValue(key, out var copied) || !copied.SameAs(value)) return $"the new copy differs at '{key}'";
        return null;
    }

    /// <summary>A snapshot of every entry, ordered by key (ordinal), for listing.</summary>
    public IReadOnlyList<PrefsEntry> Entries()
    {
        lock (gate) return ListOf(cache);
    }

    /// <summary>Every entry of the prefs file of <paramref name="dataFolder"/>, read without opening the store:
    /// nothing is moved, restored or written (listing while a game runs, or a file that is damaged). Null, with
    /// <paramref name="problem"/> set, when the file cannot be read.</summary>
    public static IReadOnlyList<PrefsEntry>? ReadEntries(string dataFolder, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
        var read = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            problem = null;
            return [];
        }
        var check = PrefsFileCheck.Check(path, read);
        problem = check.Problem is null ? null : $"'{path}' {check.Problem}";
        return check.IsSound ? ListOf(read) : null;
    }

    static List<PrefsEntry> ListOf(Dictionary<string, PrefsValue> values)
    {
        var list = new List<PrefsEntry>(values.Count);
        foreach (var (key, e) in values)
        {
            string text = e.Type switch
            {
                PrefsType.Int => PrefsEntry.FormatInt(e.Int),
                PrefsType.Float => PrefsEntry.FormatFloat(e.Float),
                _ => e.Text!,
            };
            list.Add(new PrefsEntry(key, e.Type, text));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose()
    {
        PrefsUpkeep? stopping;
        lock (gate)
        {
            if (disposed) return;
            stopping = upkeep;
            upkeep = null;
        }
        stopping?.Dispose(); // finishes a queued copy, which takes the gate to rename it in
        lock (gate)
        {
            if (disposed) return;
            upkeepCheckpoint?.Dispose();
            upkeepTouch?.Dispose();
            upkeepConnection?.Dispose();
            if (connection is not null)
            {
                if (batchDepth > 0 && Writable) Execute(commit, "commit of a batch");
                if (Writable) Execute(checkpoint, "checkpoint");
                foreach (var command in new[] { upsert, delete, deleteAll, checkpoint, begin, commit, rollback }) command.Dispose();
                connection.Dispose();
            }
            disposed = true;
        }
    }

    /// <summary>The upkeep thread's checkpoint, on its own connection: PASSIVE, so it never waits for a write and
    /// no write waits for it. When the whole log was folded back, one write of the upkeep row starts the log again
    /// from its head: that write pays for the new log header's extra fsync here, and the store's next writes land
    /// over bytes the log file already has, whose fsync is the disk's cheapest. False when it failed (said once;
    /// the log keeps every write all the same).</summary>
    bool FoldLog()
    {
        lock (gate)
        {
            if (disposed || !Writable) return true;
        }
        try
        {
            OpenUpkeepConnection();
            bool whole;
            using (var result = upkeepCheckpoint!.ExecuteReader())
                whole = result.Read() && result.GetInt64(0) == 0 && result.GetInt64(1) > 0 && result.GetInt64(1) == result.GetInt64(2);
            if (whole) upkeepTouch!.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            if (!checkpointFailureTold) Log.Warning($"Prefs: could not fold the log of '{DatabasePath}' back ({e.Message}); every write is kept in the log.");
            checkpointFailureTold = true;
            return false;
        }
    }

    /// <summary>Frames written at open so that the log file has room for a burst of writes before any of them
    /// has to make it longer (a write that grows a file costs its fsync a journal commit).</summary>
    const int LogRoom = PrefsUpkeep.QuietCheckpointCommits;

    /// <summary>Gives the log file room (<see cref="LogRoom"/> writes of the upkeep row, not synced one by one:
    /// they carry nothing), then folds it back and starts it again.</summary>
    void GrowLog()
    {
        lock (gate)
        {
            if (disposed || !Writable) return;
        }
        try
        {
            OpenUpkeepConnection();
            using (var quick = upkeepConnection!.CreateCommand())
            {
                quick.CommandText = "PRAGMA synchronous = NORMAL";
                quick.ExecuteNonQuery();
                for (int i = 0; i < LogRoom; i++) upkeepTouch!.ExecuteNonQuery();
                quick.CommandText = "PRAGMA synchronous = FULL";
                quick.ExecuteNonQuery();
            }
        }
        catch (SqliteException e)
        {
            if (!checkpointFailureTold) Log.Warning($"Prefs: could not prepare the log of '{DatabasePath}' ({e.Message}); writes go on as usual.");
            checkpointFailureTold = true;
            return;
        }
        FoldLog();
    }

    void OpenUpkeepConnection()
    {
        if (upkeepConnection is not null) return;
        var opening = new SqliteConnection(PrefsFiles.ConnectionString(DatabasePath, SqliteOpenMode.ReadWrite));
        upkeepConnection = opening;
        opening.Open();
        using (var setup = opening.CreateCommand())
        {
            setup.CommandText = "PRAGMA synchronous = FULL; PRAGMA wal_autocheckpoint = 0; PRAGMA busy_timeout = 1000";
            setup.ExecuteNonQuery();
        }
        upkeepCheckpoint = opening.CreateCommand();
        upkeepCheckpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
        upkeepTouch = opening.CreateCommand();
        upkeepTouch.CommandText = "INSERT INTO upkeep (id, n) VALUES (1, 1) ON CONFLICT (id) DO UPDATE SET n = n + 1";
    }

    /// <summary>True once the upkeep thread has given the log room (tests of the log's upkeep).</summary>
    internal bool LogPrepared
    {
        get { lock (gate) return upkeep?.Prepared ?? false; }
    }

    bool Writable => connection is not null && SaveProblem is null;

    /// <summary>Caps the file at its present size, as a full disk would (tests of the failure path).</summary>
    internal void LimitToCurrentSize()
    {
        lock (gate)
        {
            using var command = connection!.CreateCommand();
            command.CommandText = "PRAGMA page_count";
            long pages = (long)command.ExecuteScalar()!;
            command.CommandText = $"PRAGMA max_page_count = {pages}";
            command.ExecuteNonQuery();
        }
    }

    void Write(string key, in PrefsValue entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (cache.TryGetValue(key, out var old) && old.SameAs(entry)) return; // already committed
            // The memory copy follows the caller even if the write fails, so the session stays consistent.
            cache[key] = entry;
            Changed();
            if (!Writable) return;
            Bind(upsert.Parameters, key, entry);
            Execute(upsert, "write of", key);
        }
    }

    void Changed()
    {
        lastGoodStale = true;
        version++;
    }

    /// <summary>Sets the parameters of <see cref="UpsertSql"/> for one entry, with its check value.</summary>
    internal static void Bind(SqliteParameterCollection p, string key, in PrefsValue entry)
    {
        long type = (long)entry.Type;
        p[0].Value = key;
        p[1].Value = type;
        switch (entry.Type)
        {
            case PrefsType.Int:
                p[2].Value = (long)entry.Int;
                p[3].Value = PrefsRowSum.OfInteger(key, type, entry.Int);
                break;
            case PrefsType.Float when float.IsNaN(entry.Float):
                // SQLite has no NaN (it would store NULL); a NULL float row is read back as NaN.
                p[2].Value = DBNull.Value;
                p[3].Value = PrefsRowSum.OfNull(key, type);
                break;
            case PrefsType.Float:
                p[2].Value = (double)entry.Float;
                p[3].Value = PrefsRowSum.OfReal(key, type, entry.Float);
                break;
            default:
                p[2].Value = entry.Text;
                p[3].Value = PrefsRowSum.OfText(key, type, entry.Text!);
                break;
        }
    }

    /// <summary>Runs a statement; a failure stops saving. The reason is worded only on failure, so a write builds
    /// no text.</summary>
    void Execute(SqliteCommand command, string what, string? key = null)
    {
        try
        {
            command.ExecuteNonQuery();
            if (batchDepth == 0) upkeep?.Committed();
        }
        catch (SqliteException e)
        {
            StopSaving($"the {what}{(key is null ? "" : $" '{key}'")} to '{DatabasePath}' failed: {e.Message}");
            if (batchDepth > 0) TryRollback();
        }
    }

    void TryRollback()
    {
        try { rollback.ExecuteNonQuery(); }
        catch (SqliteException) { } // no transaction left open: SQLite already rolled it back
    }

    /// <summary>From now on values are kept in memory only: the file keeps the last state that was wholly
    /// written, never some writes of a group without the others.</summary>
    void StopSaving(string reason)
    {
        if (SaveProblem is not null) return;
        SaveProblem = reason;
        Log.Error($"Prefs: progress cannot be saved ({reason}). The game goes on; what was saved before is kept, and what changes from now on is kept only until the game closes.");
        SavingFailed?.Invoke(reason);
    }

    // Entries deliberately removed: the last-good copy still holds them, and an empty file next to a non-empty
    // copy would otherwise be taken for a wiped one and restored. Removed before the rows, so a kill between
    // the two leaves the entries rather than bringing deleted ones back.
    void ForgetLastGood()
    {
        lastGoodGeneration++;
        try
        {
            PrefsFiles.Delete(LastGoodPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not remove the last-good copy '{LastGoodPath}': {e.Message}");
        }
    }

    (PrefsOpenOutcome, string?) Open()
    {
        PrefsFiles.DeleteLeftovers(DatabasePath, LastGoodPath);
        if (Directory.Exists(DatabasePath)) return Unavailable($"'{DatabasePath}' is a folder, not a file");

        if (File.Exists(DatabasePath))
        {
            var check = PrefsFileCheck.Check(DatabasePath, cache);
            if (check.Verdict == PrefsVerdict.CannotRun) return Unavailable($"'{DatabasePath}' {check.Problem}");
            string? problem = check.Problem;
            if (check.IsSound && check.Rows == 0 && File.Exists(LastGoodPath))
            {
                var copy = PrefsFileCheck.Check(LastGoodPath, new Dictionary<string, PrefsValue>(StringComparer.Ordinal));
                if (copy.IsSound && copy.Rows > 0) problem = "holds no entries while the last-good copy does";
            }
            if (problem is null) return Connected(PrefsOpenOutcome.Opened, null);
            return Recover($"Prefs file '{DatabasePath}' {problem}");
        }
        if (File.Exists(LastGoodPath)) return Recover($"Prefs file '{DatabasePath}' is missing");

        // Stray -wal/-shm files without their database would be replayed into the new file.
        string? strays;
        try { strays = PrefsFiles.MoveAside(DatabasePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unavailable($"stray -wal/-shm files of '{DatabasePath}' could not be moved aside ({e.Message})");
        }
        if (PrefsFiles.CreateEmpty(DatabasePath + PrefsFiles.NewSuffix, CreateTableSql, UpsertSql) is { } why)
            return Unavailable($"a new store could not be created at '{DatabasePath}' ({why})");
        if (!TryMove(DatabasePath + PrefsFiles.NewSuffix, DatabasePath, out string? moveProblem))
            return Unavailable($"a new store could not be put in place at '{DatabasePath}' ({moveProblem})");
        if (strays is not null) Log.Warning($"Prefs: '{DatabasePath}' is missing but its -wal/-shm files exist; moved them aside as '{strays}-wal/-shm'.");
        else Log.Info($"Prefs: no '{DatabasePath}' yet; starting a new store.");
        return Connected(PrefsOpenOutcome.FirstRun, null);
    }

    /// <summary>The file is damaged or missing. Whatever takes its place (the last-good copy, or a new empty store)
    /// is written and read back under a temporary name first; only then is the damaged file moved aside and the
    /// replacement renamed into place. Anything that fails on the way leaves every file as it was.</summary>
    (PrefsOpenOutcome, string?) Recover(string what)
    {
        var copied = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        bool haveCopy = File.Exists(LastGoodPath);
        var copy = PrefsFileCheck.Check(LastGoodPath, copied);
        if (haveCopy && copy.Verdict == PrefsVerdict.CannotRun)
            return Unavailable($"{what}, and the last-good copy '{LastGoodPath}' {copy.Problem}");

        if (copy.IsSound)
        {
            string restoring = DatabasePath + PrefsFiles.RestoringSuffix;
            try
            {
                PrefsFiles.CopyVerified(LastGoodPath, restoring, copy.Rows);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(restoring);
                return Unavailable($"{what}, and the last-good copy '{LastGoodPath}' could not be put in its place ({e.Message})");
            }
            if (!Replace(restoring, out string? aside, out string? problem))
                return Unavailable($"{what}, and it could not be replaced ({problem})");
            foreach (var (key, value) in copied) cache[key] = value;
            string movedTo = aside is null ? "" : $"; moved aside to '{aside}'";
            Log.Warning($"{what}{movedTo}; restored the last-good copy '{LastGoodPath}' ({cache.Count} entries).");
            var opened = Connected(PrefsOpenOutcome.RestoredLastGood, aside);
            lastGoodStale = false;
            return opened;
        }

        string fresh = DatabasePath + PrefsFiles.NewSuffix;
        if (PrefsFiles.CreateEmpty(fresh, CreateTableSql, UpsertSql) is { } why)
            return Unavailable($"{what}, and a new store could not be created ({why})");
        if (!Replace(fresh, out string? damagedAside, out string? replaceProblem))
            return Unavailable($"{what}, and it could not be replaced ({replaceProblem})");
        string where = damagedAside is null ? "" : $"; moved aside to '{damagedAside}'";
        if (!haveCopy)
        {
            Log.Warning($"{what}{where}; no last-good copy exists, starting with an empty store.");
            return Connected(PrefsOpenOutcome.StartedEmpty, damagedAside);
        }
        string? copyAside = null;
        try { copyAside = PrefsFiles.MoveAside(LastGoodPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Log.Warning($"{what}{where}; the last-good copy '{LastGoodPath}' {copy.Problem} too (moved aside to '{copyAside}'), starting with an empty store.");
        return Connected(PrefsOpenOutcome.StartedEmpty, damagedAside);
    }

    /// <summary>Moves the damaged file aside and renames <paramref name="replacement"/> into its place; on failure
    /// puts the damaged file back and deletes the replacement.</summary>
    bool Replace(string replacement, out string? aside, out string? problem)
    {
        aside = null;
        try
        {
            aside = PrefsFiles.MoveAside(DatabasePath);
            PrefsFiles.Move(replacement, DatabasePath);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            try { if (aside is not null) PrefsFiles.MoveBack(aside, DatabasePath); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            DeleteQuietly(replacement);
            aside = null;
            return false;
        }
    }

    static bool TryMove(string from, string to, out string? problem)
    {
        try
        {
            PrefsFiles.Move(from, to);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            DeleteQuietly(from);
            return false;
        }
    }

    static void DeleteQuietly(string temporary)
    {
        try { PrefsFiles.DeleteTemporary(temporary); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Nothing could be moved or written: the session plays from what could be read (the last-good copy
    /// when the file itself could not be) and saves nothing, and every file stays as it was.</summary>
    (PrefsOpenOutcome, string?) Unavailable(string reason)
    {
        if (File.Exists(LastGoodPath))
        {
            var copy = PrefsFileCheck.Check(LastGoodPath, cache);
            if (copy.IsSound) reason += $"; playing from the last-good copy '{LastGoodPath}' ({cache.Count} entries)";
        }
        StopSaving(reason + "; no file was moved or replaced");
        return (PrefsOpenOutcome.Unavailable, null);
    }

    (PrefsOpenOutcome, string?) Connected(PrefsOpenOutcome outcome, string? aside)
    {
        try
        {
            Connect();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            connection?.Dispose();
            connection = null;
            StopSaving($"'{DatabasePath}' cannot be opened for writing: {e.Message}");
            return (outcome, aside);
        }
        upkeep = new PrefsUpkeep(GrowLog, FoldLog, job => TakeQueuedCopy(job));
        return (outcome, aside);
    }

    void Connect()
    {
        PrefsFiles.ProbeWritable(DatabasePath);
        var opening = new SqliteConnection(PrefsFiles.ConnectionString(DatabasePath, SqliteOpenMode.ReadWrite));
        connection = opening;
        opening.Open();
        using (var setup = opening.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode = WAL";
            string mode = (string)setup.ExecuteScalar()!;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Prefs: '{DatabasePath}' runs in journal mode '{mode}', not WAL.");
            setup.CommandText = "PRAGMA synchronous = FULL";
            setup.ExecuteNonQuery();
            // The log is folded back on the upkeep thread: a write never carries a checkpoint's two fsyncs.
            setup.CommandText = "PRAGMA wal_autocheckpoint = 0";
            setup.ExecuteNonQuery();
            setup.CommandText = "PRAGMA busy_timeout = 1000";
            setup.ExecuteNonQuery();
            // One row the upkeep thread rewrites to start the log again (never read; a file without it gets it here).
            setup.CommandText = UpkeepTableSql;
            setup.ExecuteNonQuery();
        }
        upsert = Command(UpsertSql, "$key", "$type", "$value", "$sum");
        delete = Command("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Command("DELETE FROM prefs");
        checkpoint = Command("PRAGMA wal_checkpoint(TRUNCATE)");
        begin = Command("BEGIN IMMEDIATE");
        commit = Command("COMMIT");
        rollback = Command("ROLLBACK");
    }

    SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        command.Prepare();
        return command;
    }
}

/// <summary>A group of writes committed together when disposed (see <see cref="PrefsStore.Batch"/>).</summary>
public readonly struct PrefsBatch : IDisposable
{
    readonly PrefsStore? store;

    internal PrefsBatch(PrefsStore store) => this.store = store;

    public void Dispose() => store?.EndBatch();
}
