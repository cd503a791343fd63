using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// <summary>What a check of a prefs file found.</summary>
internal enum PrefsVerdict
{
    /// <summary>Every check passed; the cache holds the file's entries.</summary>
    Sound,
    /// <summary>The file itself is bad: not a database, a failed integrity check, a row that fails its check value.</summary>
    Damaged,
    /// <summary>The check could not be made (no space, no permission, a locked or missing file): says nothing about
    /// the file, so nothing may be moved or replaced because of it.</summary>
    CannotRun,
}

/// <summary>A check's verdict, what is wrong (worded to follow the file's name), and the rows it read.</summary>
internal readonly record struct PrefsCheck(PrefsVerdict Verdict, string? Problem, long Rows)
{
    public bool IsSound => Verdict == PrefsVerdict.Sound;
}

/// <summary>The start-up check of a prefs file: quick_check, a probe of the table, and every row read back
/// against its check value.</summary>
internal static class PrefsFileCheck
{
    // SQLite's primary result codes that mean the bytes are bad. Every other failure (CANTOPEN, IOERR, FULL,
    // READONLY, PERM, BUSY, LOCKED, NOMEM) is about the surroundings, not the file.
    const int SqliteError = 1, SqliteCorrupt = 11, SqliteNotADatabase = 26, SqliteFormat = 24;

    /// <summary>Checks a prefs file and fills <paramref name="cache"/> from it (left empty unless sound).
    /// Read-only, and never writes beside the file when it has no write-ahead log to replay: a read-write
    /// connection would, on closing, fold a -wal into a damaged file and delete it, and what is moved aside
    /// must be what was found; and a disk with no space left must not make a sound file look unreadable.</summary>
    public static PrefsCheck Check(string path, Dictionary<string, PrefsValue> cache)
    {
        var found = new Dictionary<string, PrefsValue>(StringComparer.Ordinal);
        var check = Read(path, found);
        if (check.IsSound)
        {
            foreach (var (key, value) in found) cache[key] = value;
        }
        return check;
    }

    static PrefsCheck Read(string path, Dictionary<string, PrefsValue> cache)
    {
        long rows = 0;
        try
        {
            PrefsFiles.Step("check", path);
            var info = new FileInfo(path);
            if (!info.Exists)
                return new(PrefsVerdict.CannotRun, Directory.Exists(path) ? "is a folder, not a file" : "is missing", 0);
            // Never a state this store leaves (a new store is created whole under a temporary name); and SQLite
            // would delete a -wal next to an empty file.
            if (info.Length == 0) return new(PrefsVerdict.Damaged, "is empty (0 bytes)", 0);

            using var reader = new SqliteConnection(ReadConnectionString(path));
            reader.Open();
            using var command = reader.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using (var check = command.ExecuteReader())
            {
                string first = check.Read() ? check.GetString(0) : "no answer";
                if (first != "ok") return new(PrefsVerdict.Damaged, $"fails the integrity check ({first})", 0);
            }

            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
            if ((long)command.ExecuteScalar()! == 0) return new(PrefsVerdict.Damaged, "has no prefs table", 0);

            command.CommandText = "SELECT key, type, typeof(value), value, sum, typeof(key) FROM prefs";
            using var reading = command.ExecuteReader();
            while (reading.Read())
            {
                rows++;
                if (reading.GetString(5) != "text") return new(PrefsVerdict.Damaged, "has a damaged entry (a key that is not text)", rows);
                string key = reading.GetString(0);
                long type = reading.GetInt64(1);
                string storage = reading.GetString(2);
                long sum = storage switch
                {
                    "integer" => PrefsRowSum.OfInteger(key, type, reading.GetInt64(3)),
                    "real" => PrefsRowSum.OfReal(key, type, reading.GetDouble(3)),
                    "text" => PrefsRowSum.OfText(key, type, reading.GetString(3)),
                    "blob" => PrefsRowSum.OfBlob(key, type, (byte[])reading.GetValue(3)),
                    _ => PrefsRowSum.OfNull(key, type),
                };
                if (sum != reading.GetInt64(4)) return new(PrefsVerdict.Damaged, "has a damaged entry (its check value does not match)", rows);
                if (Decode(key, type, storage, reading) is { } entry) cache[key] = entry;
            }
            return new(PrefsVerdict.Sound, null, rows);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return new(PrefsVerdict.Damaged, $"is not a readable database ({e.Message})", rows);
        }
        catch (SqliteException e)
        {
            return new(PrefsVerdict.CannotRun, $"could not be checked ({e.Message})", rows);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException)
        {
            return new(PrefsVerdict.Damaged, $"is not a readable database ({e.Message})", rows);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(PrefsVerdict.CannotRun, $"could not be checked ({e.Message})", rows);
        }
    }

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is SqliteError or SqliteCorrupt or SqliteNotADatabase or SqliteFormat;

    /// <summary>Without a write-ahead log to replay the file alone is the store, so it is opened immutable: no
    /// -shm is created and no lock taken, which a full disk or a read-only folder would refuse. With a -wal the
    /// log must be read, through the usual shared-memory index.</summary>
    static string ReadConnectionString(string path)
    {
        var wal = new FileInfo(path + "-wal");
        if (wal.Exists && wal.Length > 0) return PrefsFiles.ConnectionString(path, SqliteOpenMode.ReadOnly);
        return PrefsFiles.ConnectionString(new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
    }

    static PrefsValue? Decode(string key, long type, string storage, SqliteDataReader rows)
    {
        switch ((PrefsType)type, storage)
        {
            case (PrefsType.Int, "integer"):
                long l = rows.GetInt64(3);
                if (l is >= int.MinValue and <= int.MaxValue) return new PrefsValue(PrefsType.Int, (int)l, 0f, null);
                Log.Warning($"Prefs: '{key}' holds {l}, outside the 32-bit integer range; ignored, it reads as the default.");
                return null;
            case (PrefsType.Float, "real" or "integer"):
                double d = rows.GetDouble(3);
                if (double.IsFinite(d) && Math.Abs(d) > float.MaxValue)
                {
                    Log.Warning($"Prefs: '{key}' holds {d}, outside the float range; ignored, it reads as the default.");
                    return null;
                }
                return new PrefsValue(PrefsType.Float, 0, (float)d, null);
            case (PrefsType.Float, "null"):
                return new PrefsValue(PrefsType.Float, 0, float.NaN, null);
            case (PrefsType.String, "text"):
                return new PrefsValue(PrefsType.String, 0, 0f, rows.GetString(3));
            default:
                Log.Warning($"Prefs: '{key}' holds a {storage} value under type {type}, which this store cannot read; ignored, it reads as the default.");
                return null;
        }
    }
}
