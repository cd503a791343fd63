using System.Collections.Concurrent;
using Engine;
using Engine.Logging;

namespace Tavrik.Threading;

/// <summary>Runs jobs on the .NET thread pool. Progress, completion and failure are queued by the worker and
/// delivered by <see cref="BackgroundTaskModule"/> on the main thread after the frame's updates, in the order
/// they happened. A scene load aborts the tasks started in the scene it replaces and drops their callbacks,
/// so no task calls back into a destroyed scene.</summary>
public static class BackgroundTaskFactory
{
    internal enum ReportKind { Progress, Completed, Failed }

    internal readonly record struct Report(BackgroundTask Task, ReportKind Kind, float Progress, Exception? Error);

    internal sealed class State
    {
        public readonly List<BackgroundTask> tasks = [];
        public readonly ConcurrentQueue<Report> reports = new();
        public int generation;
        public EngineRuntime? runtime;
    }

    internal static State S
    {
        get
        {
            var s = RuntimeSlot<State>.Current;
            if (s is null)
            {
                RuntimeSlot<State>.Current = s = new State { runtime = EngineRuntime.Current };
                var state = s;
                s.runtime.SceneLoaded += _ => OnSceneLoaded(state);
            }
            return s;
        }
    }

    /// <summary>The started tasks not yet aborted (the main thread's list; workers never touch it).</summary>
    public static IReadOnlyList<BackgroundTask> tasks => S.tasks;

    public static BackgroundTask Start(Action<BackgroundTask> job, Action? onCompleted) => Start(job, onCompleted, null, null);

    /// <param name="onProgress">Called on the main thread with each progress the job reported, in order.</param>
    /// <param name="onFailed">Called on the main thread when the job threw (after the error is logged).</param>
    /// <param name="keepAcrossLoads">Whether the task survives a scene load (for work that owns no scene object).</param>
    public static BackgroundTask Start(Action<BackgroundTask> job, Action? onCompleted, Action<float>? onProgress,
        Action<BackgroundTask>? onFailed, bool keepAcrossLoads = false)
    {
        ArgumentNullException.ThrowIfNull(job);
        var s = S;
        _ = BackgroundTaskModule.Instance; // the main-thread side that delivers the reports
        var task = new BackgroundTask(onCompleted)
        {
            generation = s.generation,
            keepAcrossLoads = keepAcrossLoads,
            onProgress = onProgress,
            onFailed = onFailed,
        };
        var queue = s.reports;
        if (onProgress is not null) task.progressed = t => queue.Enqueue(new Report(t, ReportKind.Progress, t.Progress, null));
        s.tasks.Add(task);
        ThreadPool.QueueUserWorkItem(static state =>
        {
            var (t, j, q) = state;
            try { j(t); }
            catch (Exception e)
            {
                q.Enqueue(new Report(t, ReportKind.Failed, t.Progress, e));
                return;
            }
            q.Enqueue(new Report(t, ReportKind.Completed, t.Progress, null));
        }, (task, job, queue), preferLocal: false);
        return task;
    }

    /// <summary>Marks the task aborted for its job to notice; its completion is still delivered unless the
    /// abort came from a scene load.</summary>
    public static void Abort(BackgroundTask task)
    {
        task.Aborted = true;
        S.tasks.Remove(task);
    }

    /// <summary>Delivers the queued reports of live tasks; called once per frame on the main thread.</summary>
    internal static void Deliver()
    {
        var s = RuntimeSlot<State>.Current;
        if (s is null) return;
        while (s.reports.TryDequeue(out var r))
        {
            var t = r.Task;
            if (!t.keepAcrossLoads && t.generation != s.generation) continue; // its scene is gone
            try
            {
                switch (r.Kind)
                {
                    case ReportKind.Progress:
                        t.onProgress?.Invoke(r.Progress);
                        break;
                    case ReportKind.Completed:
                        t.IsFinished = true;
                        t.onCompleted?.Invoke();
                        break;
                    case ReportKind.Failed:
                        t.IsFinished = true;
                        t.Error = r.Error;
                        Log.Error("Exception in background task: " + r.Error);
                        t.onFailed?.Invoke(t);
                        break;
                }
            }
            catch (Exception e) { Log.Error("Exception in a background task callback: " + e); }
        }
    }

    static void OnSceneLoaded(State s)
    {
        s.generation++;
        for (int i = s.tasks.Count - 1; i >= 0; i--)
        {
            var t = s.tasks[i];
            if (t.keepAcrossLoads) continue;
            t.Aborted = true;
            s.tasks.RemoveAt(i);
        }
    }
}
