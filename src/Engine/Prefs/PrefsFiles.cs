using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// <summary>File work around the prefs database: moving a damaged file aside, creating a new store and putting a
/// copy in place, each through a temporary name so that a kill at any moment leaves either the old file or
/// the whole new one under the real name.</summary>
internal static class PrefsFiles
{
    static string[] Siblings => ["", "-wal", "-shm"];
    static string[] TemporarySiblings => ["", "-journal", "-wal", "-shm"];

    /// <summary>Suffix of the copy of the last-good file on its way to becoming the prefs file.</summary>
    public const string RestoringSuffix = ".restoring";
    /// <summary>Suffix of a new, empty store on its way to becoming the prefs file.</summary>
    public const string NewSuffix = ".new";
    /// <summary>Suffix of a last-good copy being taken.</summary>
    public const string CopySuffix = ".tmp";

    /// <summary>Tests of the failure paths: asked before each file step ("copy", "move", "sync", "create",
    /// "delete") with the path; true makes the step fail as a full or broken disk would. This thread only.</summary>
    [ThreadStatic] internal static Func<string, string, bool>? FailStep;

    internal static void Step(string step, string path)
    {
        if (FailStep is { } fail && fail(step, path)) throw new IOException($"{step} of '{path}' failed");
    }

    /// <summary>Opens the file for writing and closes it again: SQLite opens a file it may not write read-only
    /// without a word, and every write would then fail.</summary>
    public static void ProbeWritable(string path)
    {
        Step("open", path);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite)) { }
    }

    /// <summary>File.Delete, through the failure hook.</summary>
    public static void Delete(string path)
    {
        Step("delete", path);
        File.Delete(path);
    }

    /// <summary>File.Move, through the failure hook.</summary>
    public static void Move(string from, string to, bool overwrite = false)
    {
        Step("move", from);
        File.Move(from, to, overwrite);
    }

    // Pooling off: a pooled handle would keep the file open after Dispose, and a damaged file could not be moved.
    public static string ConnectionString(string path, SqliteOpenMode mode) =>
        new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString();

    public static bool AnyExists(string path) => Siblings.Any(s => File.Exists(path + s));

    /// <summary>Renames <paramref name="path"/> and its -wal/-shm siblings to "&lt;path&gt;.damaged-&lt;UTC time&gt;"
    /// (kept for inspection, never deleted). Returns the new name of the main file, or null when none existed.</summary>
    public static string? MoveAside(string path)
    {
        if (!AnyExists(path)) return null;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; AnyExists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        foreach (string s in Siblings)
        {
            if (File.Exists(path + s)) Move(path + s, target + s);
        }
        return target;
    }

    /// <summary>Puts a file moved aside by <see cref="MoveAside"/> back under its name (a recovery that could not
    /// finish leaves every file as it was).</summary>
    public static void MoveBack(string aside, string path)
    {
        foreach (string s in Siblings)
        {
            if (File.Exists(aside + s) && !File.Exists(path + s)) Move(aside + s, path + s);
        }
    }

    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/>, flushes it to disk and checks the
    /// copy reads back sound with <paramref name="rows"/> rows. Throws IOException when it does not; the caller
    /// deletes the target.</summary>
    public static void CopyVerified(string source, string target, long rows)
    {
        DeleteTemporary(target);
        Step("copy", target);
        File.Copy(source, target, overwrite: true);
        SyncToDisk(target);
        var check = PrefsFileCheck.Check(target, new Dictionary<string, PrefsValue>(StringComparer.Ordinal));
        if (!check.IsSound || check.Rows != rows)
            throw new IOException($"the copy at '{target}' does not read back whole ({check.Problem ?? $"{check.Rows} rows of {rows}"})");
    }

    /// <summary>Creates an empty store at <paramref name="path"/> and flushes it to disk. Returns null, or what went
    /// wrong (the half-made file is then deleted).</summary>
    public static string? CreateEmpty(string path, string createTableSql, string upsertSql)
    {
        try
        {
            WriteCopy(path, [], createTableSql, upsertSql);
            return null;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            try { DeleteTemporary(path); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    /// <summary>Writes <paramref name="entries"/> as a new store at <paramref name="path"/> (replacing a leftover
    /// there) in one transaction, with their check values, and flushes it to disk.</summary>
    public static void WriteCopy(string path, Dictionary<string, PrefsValue> entries, string createTableSql, string upsertSql)
    {
        DeleteTemporary(path);
        Step("create", path);
        using (var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate)))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // No journal and no syncs of SQLite's own: the file is fsynced and read back whole before it is used.
            command.CommandText = "PRAGMA journal_mode = OFF";
            command.ExecuteScalar();
            command.CommandText = "PRAGMA synchronous = OFF";
            command.ExecuteNonQuery();
            using var transaction = connection.BeginTransaction();
            command.Transaction = transaction;
            command.CommandText = createTableSql;
            command.ExecuteNonQuery();
            command.CommandText = upsertSql;
            foreach (string name in new[] { "$key", "$type", "$value", "$sum" })
                command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
            command.Prepare();
            foreach (var (key, value) in entries)
            {
                PrefsStore.Bind(command.Parameters, key, value);
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        SyncToDisk(path);
    }

    /// <summary>Deletes a temporary file this store names and its journal siblings.</summary>
    public static void DeleteTemporary(string path)
    {
        Step("delete", path);
        foreach (string s in TemporarySiblings) File.Delete(path + s);
    }

    /// <summary>Deletes what a kill can leave behind: a restore, a new store or a copy half made. They are only
    /// ever made from files that still exist under their own names.</summary>
    public static void DeleteLeftovers(string databasePath, string lastGoodPath)
    {
        foreach (string temp in new[] { databasePath + RestoringSuffix, databasePath + NewSuffix, lastGoodPath + CopySuffix })
        {
            try { DeleteTemporary(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>fsync, so that after a power cut the renamed file has its content and not just its name.</summary>
    public static void SyncToDisk(string path)
    {
        Step("sync", path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Flush(flushToDisk: true);
    }
}
