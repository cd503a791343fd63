namespace Engine.Logging;

/// <summary>Errors caught at the engine's boundaries (callbacks, routines, the physics step). One that comes back
/// every frame is written in full once; its repeats are counted, noted at 10, 100, 1000... and summed up when the
/// scene changes, so a broken component cannot fill the disk with copies of one stack trace.</summary>
public sealed class RepeatedErrors
{
    // Enough for every distinct fault a session could have; past it the counts start over, never the memory.
    const int MaxKinds = 512;

    readonly Dictionary<string, Entry> seen = new(StringComparer.Ordinal);

    sealed class Entry(string summary)
    {
        public readonly string Summary = summary;
        public long Count = 1;
        public long Reported = 1;
    }

    /// <summary>Logs <paramref name="e"/> caught at <paramref name="where"/> ("Exception in Update of X on 'y'").</summary>
    public void Report(string where, Exception e)
    {
        string key = string.Concat(where, "\n", e.GetType().FullName, "\n", e.Message);
        lock (seen)
        {
            if (!seen.TryGetValue(key, out var entry))
            {
                if (seen.Count >= MaxKinds) seen.Clear();
                seen[key] = new Entry($"{where}: {e.GetType().Name}: {e.Message}");
                Log.Error($"{where}: {e}");
                return;
            }
            entry.Count++;
            if (!IsPowerOfTen(entry.Count)) return;
            entry.Reported = entry.Count;
            Log.Error($"{entry.Summary} (thrown {entry.Count} times so far; the first is logged in full)");
        }
    }

    /// <summary>How often the error with this place, type and message has been caught since the last summary.</summary>
    public long CountOf(string where, Exception e)
    {
        lock (seen) return seen.TryGetValue(string.Concat(where, "\n", e.GetType().FullName, "\n", e.Message), out var entry) ? entry.Count : 0;
    }

    /// <summary>Writes the final count of every error that repeated since its last note, and starts over.</summary>
    public void Summarize()
    {
        lock (seen)
        {
            foreach (var entry in seen.Values)
                if (entry.Count > entry.Reported) Log.Error($"{entry.Summary} (thrown {entry.Count} times in all)");
            seen.Clear();
        }
    }

    static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
