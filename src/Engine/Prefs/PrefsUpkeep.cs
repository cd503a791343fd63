namespace Engine.Prefs;

/// <summary>The store's work that never has to hold up a write: folding the write-ahead log back into the file
/// and taking the last-good copy. Runs on one background thread; a write only bumps a counter.</summary>
internal sealed class PrefsUpkeep : IDisposable
{
    /// <summary>Commits after which the log is folded back once the store has been quiet for <see cref="QuietMs"/>.</summary>
    public const int QuietCheckpointCommits = 64;
    /// <summary>Commits after which the log is folded back even while writes go on, so it never grows without bound.</summary>
    public const int BusyCheckpointCommits = 2000;
    public const int QuietMs = 250;

    readonly object sync = new();
    readonly ManualResetEventSlim exited = new();
    readonly Action prepare;
    readonly Func<bool> checkpoint;
    readonly Action<PrefsCopyJob> copy;
    PrefsCopyJob? pendingCopy;
    int copiesInFlight;
    bool checkpointAsked;
    bool prepared;
    bool stopping;
    int commits;
    long lastCommitMs;

    /// <param name="prepare">Runs first, once.</param>
    /// <param name="checkpoint">Folds the log back; false when it could not (tried again later).</param>
    /// <param name="copy">Takes a last-good copy of a snapshot.</param>
    public PrefsUpkeep(Action prepare, Func<bool> checkpoint, Action<PrefsCopyJob> copy)
    {
        this.prepare = prepare;
        this.checkpoint = checkpoint;
        this.copy = copy;
        var sink = Logging.Log.ThreadSink; // whoever opened the store hears about its upkeep too
        // Started from the pool: Thread.Start waits for the new thread to run, which the opening thread (a load,
        // the first frame) need not pay for.
        ThreadPool.UnsafeQueueUserWorkItem(_ => new Thread(() =>
        {
            Logging.Log.ThreadSink = sink;
            try { Run(); }
            finally { exited.Set(); }
        })
        { IsBackground = true, Name = "Prefs upkeep" }.Start(), null);
    }

    /// <summary>True once the first work (giving the log room) is done.</summary>
    public bool Prepared => Volatile.Read(ref prepared);

    /// <summary>Called after every commit: no lock, no allocation.</summary>
    public void Committed()
    {
        Interlocked.Increment(ref commits);
        Volatile.Write(ref lastCommitMs, Environment.TickCount64);
    }

    /// <summary>Asks for the log to be folded back as soon as the store is quiet.</summary>
    public void AskCheckpoint()
    {
        lock (sync)
        {
            checkpointAsked = true;
            Monitor.PulseAll(sync);
        }
    }

    /// <summary>Queues a last-good copy; a newer snapshot replaces one not yet started.</summary>
    public void Post(PrefsCopyJob job)
    {
        lock (sync)
        {
            pendingCopy = job;
            Monitor.PulseAll(sync);
        }
    }

    /// <summary>Waits until every queued copy is taken (or has failed).</summary>
    public void WaitForCopies()
    {
        lock (sync)
        {
            while (pendingCopy is not null || copiesInFlight > 0) Monitor.Wait(sync);
        }
    }

    void Run()
    {
        lock (sync)
        {
            if (stopping) return;
        }
        prepare();
        Volatile.Write(ref prepared, true);
        while (true)
        {
            PrefsCopyJob? job;
            bool fold;
            lock (sync)
            {
                while (!stopping && pendingCopy is null && !CheckpointDue()) Monitor.Wait(sync, QuietMs);
                if (stopping && pendingCopy is null) return;
                job = pendingCopy;
                pendingCopy = null;
                if (job is not null) copiesInFlight++;
                fold = job is null && CheckpointDue();
            }
            if (job is not null)
            {
                try { copy(job); }
                finally
                {
                    lock (sync)
                    {
                        copiesInFlight--;
                        Monitor.PulseAll(sync);
                    }
                }
            }
            if (fold)
            {
                int seen = Volatile.Read(ref commits);
                if (checkpoint())
                {
                    Interlocked.Add(ref commits, -seen);
                    lock (sync) checkpointAsked = false;
                }
                else
                {
                    lock (sync) if (!stopping) Monitor.Wait(sync, QuietMs * 4); // the disk refused: not again at once
                }
            }
        }
    }

    bool CheckpointDue()
    {
        int n = Volatile.Read(ref commits);
        if (n >= BusyCheckpointCommits) return true;
        if (n == 0 || (n < QuietCheckpointCommits && !checkpointAsked)) return false;
        return Environment.TickCount64 - Volatile.Read(ref lastCommitMs) >= QuietMs;
    }

    /// <summary>Finishes a copy already queued, then stops; the log is left for the store's own close.</summary>
    public void Dispose()
    {
        lock (sync)
        {
            stopping = true;
            Monitor.PulseAll(sync);
        }
        exited.Wait();
        exited.Dispose();
    }
}

/// <summary>What a last-good copy is taken from: the entries as committed, and the store's counters at that
/// moment, so a copy overtaken by a deletion is dropped and one overtaken by a write still leaves the copy owed.</summary>
internal sealed record PrefsCopyJob(Dictionary<string, PrefsValue> Entries, int Generation, long Version);
