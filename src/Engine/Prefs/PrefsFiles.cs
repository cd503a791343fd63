using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// <summary>File moves around the prefs database: moving a damaged file aside, restoring the last-good copy.</summary>
internal static class PrefsFiles
{
    static readonly string[] Siblings = ["", "-wal", "-shm"];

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
            if (File.Exists(path + s)) File.Move(path + s, target + s);
        }
        return target;
    }

    /// <summary>Copies the last-good file over <paramref name="path"/> (which must not exist) through a temporary
    /// name, so a kill mid-copy leaves no half file under the real name.</summary>
    public static void CopyInto(string lastGood, string path)
    {
        string temp = path + ".restoring";
        File.Copy(lastGood, temp, overwrite: true);
        File.Move(temp, path);
    }

    /// <summary>Row count of a readable prefs file; 0 for anything unreadable.</summary>
    public static long CountRows(string path)
    {
        if (!File.Exists(path)) return 0;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT count(*) FROM prefs";
            return (long)command.ExecuteScalar()!;
        }
        catch (SqliteException)
        {
            return 0;
        }
    }

    /// <summary>fsync, so that after a power cut the renamed file has its content and not just its name.</summary>
    public static void SyncToDisk(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Flush(flushToDisk: true);
    }
}
