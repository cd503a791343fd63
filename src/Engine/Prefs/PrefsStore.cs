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
/// files at all starts empty without a warning.</para>
/// <para>Meant for the main thread; calls are serialised by a lock all the same. After <see cref="Dispose"/>
/// reads still answer from memory and <see cref="Flush"/> does nothing; writes throw.</para>
/// </summary>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.db";
    public const string LastGoodFileName = "prefs.lastgood.db";

    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value, sum INTEGER NOT NULL) WITHOUT ROWID";

    readonly Lock gate = new();
    readonly Dictionary<string, PrefsValue> cache = new(StringComparer.Ordinal);
    SqliteConnection connection = null!;
    SqliteCommand upsert = null!, delete = null!, deleteAll = null!, checkpoint = null!, vacuumInto = null!;
    bool lastGoodStale = true;
    bool disposed;

    public string DataFolder { get; }
    public string DatabasePath { get; }
    public string LastGoodPath { get; }

    /// <summary>What opening found: a sound file, a first run, or a recovery.</summary>
    public PrefsOpenOutcome OpenOutcome { get; }

    /// <summary>Where a damaged file was moved on open; null when nothing was moved.</summary>
    public string? DamagedCopyPath { get; }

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
            if (cache.Count == 0 && had) ForgetLastGood();
            delete.Parameters[0].Value = key;
            Execute(delete, $"delete of '{key}'");
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            cache.Clear();
            ForgetLastGood();
            Execute(deleteAll, "delete of all entries");
        }
    }

    /// <summary>Checkpoints the write-ahead log into the database file. Every write is already durable without
    /// it; this only folds the log back. Safe to call at any time, also after <see cref="Dispose"/>.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (disposed) return;
            Execute(checkpoint, "checkpoint");
        }
    }

    /// <summary>Takes the last-good copy (VACUUM INTO a temporary file, fsync, atomic rename), so a kill mid-copy
    /// never leaves a broken copy under the real name. Skipped when nothing was written since the last copy.
    /// Returns false, with a warning, when the copy could not be taken; the previous copy is then kept.</summary>
    public bool SaveLastGood()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (!lastGoodStale && File.Exists(LastGoodPath)) return true;
            string temp = LastGoodPath + ".tmp";
            try
            {
                DeleteTemporary(temp); // left by a kill mid-copy; VACUUM INTO refuses an existing file
                vacuumInto.Parameters[0].Value = temp;
                vacuumInto.ExecuteNonQuery();
                PrefsFiles.SyncToDisk(temp);
                File.Move(temp, LastGoodPath, overwrite: true);
                lastGoodStale = false;
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Prefs: could not save the last-good copy '{LastGoodPath}': {e.Message}");
                try { DeleteTemporary(temp); } catch (IOException) { }
                return false;
            }
        }
    }

    static void DeleteTemporary(string temp)
    {
        foreach (string s in new[] { "", "-journal", "-wal", "-shm" }) File.Delete(temp + s);
    }

    /// <summary>A snapshot of every entry, ordered by key (ordinal), for listing.</summary>
    public IReadOnlyList<PrefsEntry> Entries()
    {
        lock (gate)
        {
            var list = new List<PrefsEntry>(cache.Count);
            foreach (var (key, e) in cache)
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
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            Execute(checkpoint, "checkpoint");
            foreach (var command in new[] { upsert, delete, deleteAll, checkpoint, vacuumInto }) command.Dispose();
            connection.Dispose();
            disposed = true;
        }
    }

    void Write(string key, in PrefsValue entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (cache.TryGetValue(key, out var old) && old.SameAs(entry)) return; // already committed
            // The memory copy follows the caller even if the write fails, so the session stays consistent;
            // the failure is logged at error level.
            cache[key] = entry;
            lastGoodStale = true;
            long type = (long)entry.Type;
            var p = upsert.Parameters;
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
            Execute(upsert, $"write of '{key}'");
        }
    }

    void Execute(SqliteCommand command, string what)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Prefs: {what} to '{DatabasePath}' failed: {e.Message}");
        }
    }

    // Entries deliberately removed: the last-good copy still holds them, and an empty file next to a non-empty
    // copy would otherwise be taken for a wiped one and restored. Removed before the rows, so a kill between
    // the two leaves the entries rather than bringing deleted ones back.
    void ForgetLastGood()
    {
        try
        {
            File.Delete(LastGoodPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not remove the last-good copy '{LastGoodPath}': {e.Message}");
        }
        lastGoodStale = true;
    }

    (PrefsOpenOutcome, string?) Open()
    {
        string? problem;
        if (File.Exists(DatabasePath))
        {
            problem = PrefsFileCheck.Load(DatabasePath, cache, out long rowsInFile);
            if (problem is null && rowsInFile == 0 && PrefsFiles.CountRows(LastGoodPath) > 0)
                problem = "holds no entries while the last-good copy does";
            if (problem is null)
            {
                Connect();
                return (PrefsOpenOutcome.Opened, null);
            }
            cache.Clear();
        }
        else if (File.Exists(LastGoodPath))
        {
            problem = "is missing";
        }
        else
        {
            // Stray -wal/-shm files without their database would be replayed into the new file.
            string? strays = PrefsFiles.MoveAside(DatabasePath);
            if (strays is not null) Log.Warning($"Prefs: '{DatabasePath}' is missing but its -wal/-shm files exist; moved them aside as '{strays}-wal/-shm'.");
            else Log.Info($"Prefs: no '{DatabasePath}' yet; starting a new store.");
            Connect();
            return (PrefsOpenOutcome.FirstRun, null);
        }

        string? aside = PrefsFiles.MoveAside(DatabasePath);
        string what = aside is null ? $"Prefs file '{DatabasePath}' {problem}" : $"Prefs file '{DatabasePath}' {problem}; moved aside to '{aside}'";
        if (!File.Exists(LastGoodPath))
        {
            Log.Warning($"{what}; no last-good copy exists, starting with an empty store.");
            Connect();
            return (PrefsOpenOutcome.StartedEmpty, aside);
        }

        string? copyProblem = RestoreLastGood();
        if (copyProblem is null)
        {
            Log.Warning($"{what}; restored the last-good copy '{LastGoodPath}' ({cache.Count} entries).");
            Connect();
            lastGoodStale = false;
            return (PrefsOpenOutcome.RestoredLastGood, aside);
        }
        string? lastGoodAside = PrefsFiles.MoveAside(LastGoodPath);
        Log.Warning($"{what}; the last-good copy '{LastGoodPath}' {copyProblem} too (moved aside to '{lastGoodAside}'), starting with an empty store.");
        Connect();
        return (PrefsOpenOutcome.StartedEmpty, aside);
    }

    string? RestoreLastGood()
    {
        try
        {
            PrefsFiles.CopyInto(LastGoodPath, DatabasePath);
        }
        catch (IOException e)
        {
            return $"could not be copied ({e.Message})";
        }
        string? problem = PrefsFileCheck.Load(DatabasePath, cache, out _);
        if (problem is null) return null;
        cache.Clear();
        foreach (string s in new[] { "", "-wal", "-shm" }) File.Delete(DatabasePath + s); // our own copy of a bad file
        return problem;
    }

    void Connect()
    {
        connection = new SqliteConnection(PrefsFiles.ConnectionString(DatabasePath, SqliteOpenMode.ReadWriteCreate));
        connection.Open();
        using (var setup = connection.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode = WAL";
            string mode = (string)setup.ExecuteScalar()!;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Prefs: '{DatabasePath}' runs in journal mode '{mode}', not WAL.");
            setup.CommandText = "PRAGMA synchronous = FULL";
            setup.ExecuteNonQuery();
            setup.CommandText = CreateTableSql;
            setup.ExecuteNonQuery();
        }
        upsert = Command(
            "INSERT INTO prefs (key, type, value, sum) VALUES ($key, $type, $value, $sum) " +
            "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value, sum = excluded.sum",
            "$key", "$type", "$value", "$sum");
        delete = Command("DELETE FROM prefs WHERE key = $key", "$key");
        deleteAll = Command("DELETE FROM prefs");
        checkpoint = Command("PRAGMA wal_checkpoint(TRUNCATE)");
        vacuumInto = Command("VACUUM INTO $path", "$path");
    }

    SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (string name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        command.Prepare();
        return command;
    }
}
