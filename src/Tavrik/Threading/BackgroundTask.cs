namespace Tavrik.Threading;

/// <summary>The handle of a job running on the thread pool. The job sets <see cref="Progress"/> and
/// <see cref="IsCompleted"/> and polls <see cref="Aborted"/>; the main thread hears of progress, the end and a
/// failure through the callbacks given to <see cref="BackgroundTaskFactory.Start(Action{BackgroundTask}, Action?)"/>,
/// always at the frame's safe point, never on the worker.</summary>
public sealed class BackgroundTask
{
    volatile bool isCompleted, aborted, finished;
    float progress;
    internal Action<BackgroundTask>? progressed;

    public BackgroundTask(Action? onCompleted) => this.onCompleted = onCompleted;

    public bool IsCompleted { get => isCompleted; set => isCompleted = value; }

    public bool Aborted { get => aborted; set => aborted = value; }

    public float Progress
    {
        get => Volatile.Read(ref progress);
        set
        {
            Volatile.Write(ref progress, value);
            progressed?.Invoke(this);
        }
    }

    public readonly Action? onCompleted;

    /// <summary>The job has returned or thrown (as seen on the main thread).</summary>
    public bool IsFinished { get => finished; internal set => finished = value; }

    /// <summary>What the job threw, once the main thread has heard of it; the task then counts as failed.</summary>
    public Exception? Error { get; internal set; }

    public bool Failed => Error is not null;

    /// <summary>Scene-load generation the task belongs to; a reload aborts it and drops its callbacks.</summary>
    internal int generation;
    internal bool keepAcrossLoads;
    internal Action<float>? onProgress;
    internal Action<BackgroundTask>? onFailed;
}
