using Engine.Logging;
using Microsoft.Data.Sqlite;

namespace Engine.Prefs;

/// <summary>The start-up check of a prefs file: quick_check, a probe of the table, and every row read back
/// against its check value.</summary>
internal static class PrefsFileCheck
{
    /// <summary>Checks a prefs file and fills <paramref name="cache"/> from it. Returns what is wrong with the file
    /// (worded to follow its name in a warning), or null when it is sound.
    /// Read-only: a read-write connection would, on closing, fold a -wal into a damaged file and delete it,
    /// and what is moved aside must be what was found.</summary>
    public static string? Load(string path, Dictionary<string, PrefsValue> cache, out long rowsInFile)
    {
        // Never a state this store leaves (switching to WAL writes the first page at once); and SQLite would
        // delete a -wal next to an empty file.
        rowsInFile = 0;
        if (new FileInfo(path).Length == 0) return "is empty (0 bytes)";
        try
        {
            using var reader = new SqliteConnection(PrefsFiles.ConnectionString(path, SqliteOpenMode.ReadOnly));
            reader.Open();
            using var command = reader.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using (var check = command.ExecuteReader())
            {
                string first = check.Read() ? check.GetString(0) : "no answer";
                if (first != "ok") return $"fails the integrity check ({first})";
            }

            command.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'prefs'";
            if ((long)command.ExecuteScalar()! == 0) return "has no prefs table";

            command.CommandText = "SELECT key, type, typeof(value), value, sum, typeof(key) FROM prefs";
            using var rows = command.ExecuteReader();
            while (rows.Read())
            {
                rowsInFile++;
                if (rows.GetString(5) != "text") return "has a damaged entry (a key that is not text)";
                string key = rows.GetString(0);
                long type = rows.GetInt64(1);
                string storage = rows.GetString(2);
                long sum = storage switch
                {
                    "integer" => PrefsRowSum.OfInteger(key, type, rows.GetInt64(3)),
                    "real" => PrefsRowSum.OfReal(key, type, rows.GetDouble(3)),
                    "text" => PrefsRowSum.OfText(key, type, rows.GetString(3)),
                    "blob" => PrefsRowSum.OfBlob(key, type, (byte[])rows.GetValue(3)),
                    _ => PrefsRowSum.OfNull(key, type),
                };
                if (sum != rows.GetInt64(4)) return "has a damaged entry (its check value does not match)";
                if (Decode(key, type, storage, rows) is { } entry) cache[key] = entry;
            }
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            return $"is not a readable database ({e.Message})";
        }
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
