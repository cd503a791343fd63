/*
 * Tests jobs that run on worker threads and report back to the main thread. A job sets progress or
 * flags on its task, and the callbacks run later, while the host steps a frame. Stopping is
 * cooperative: Abort or a scene load sets a flag that the job has to read. The tests use events to
 * hold a job at a known point, and StepUntil to keep frames running until a result arrives.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Threading;

namespace Tavrik.Tests.Threading;

public class BackgroundTaskTests
{
    /// <summary>
    /// Loads a scene before any task starts, so that a later load of scene 0 is a reload that ends
    /// the tasks begun in it.
    /// </summary>
    static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        host.Runtime.RegisterScene(0, () => new GameObject("Scene"));
        host.LoadScene(0);
        return host;
    }

    /// <summary>Steps frames until the condition holds; workers run on the shared pool, so the budget is real time.</summary>
    static void StepUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var give = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            // The limit turns a callback that never comes into a clear failure instead of an
            // endless loop.
            if (DateTime.UtcNow > give) throw new TimeoutException("Gave up waiting for " + what);
            // Stepping is what delivers queued callbacks; sleeping alone would wait forever.
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Progress_AndCompletion_ArriveInOrder_OnTheMainThread_AtTheFramesSafePoint()
    {
        using var host = Host();
        // The test thread calls Step, so it is the main thread that the callbacks must run on.
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var threads = new HashSet<int>();
        var task = BackgroundTaskFactory.Start(t =>
        {
            for (int i = 1; i <= 5; i++) t.Progress = i / 5f;
            t.IsCompleted = true;
        }, () => { seen.Add("done"); threads.Add(Environment.CurrentManagedThreadId); },
           p => { seen.Add(p.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)); threads.Add(Environment.CurrentManagedThreadId); }, null);
        Assert.False(task.Aborted);
        Assert.Contains(task, BackgroundTaskFactory.tasks);
        Assert.Empty(seen); // nothing is delivered outside a frame
        StepUntil(host, () => seen.Contains("done"), "the completion");
        // Each of the five progress values arrives separately, even when the worker sets several
        // between two frames, and completion comes last.
        Assert.Equal(["0.2", "0.4", "0.6", "0.8", "1.0", "done"], seen);
        Assert.Equal([main], threads);
        Assert.True(task.IsCompleted && task.IsFinished && !task.Failed);
    }

    [Fact]
    public void AJobThatThrows_IsLogged_AndReportedAsAFailedCompletion()
    {
        using var host = Host();
        BackgroundTask? failed = null;
        bool completed = false;
        var task = BackgroundTaskFactory.Start(_ => throw new InvalidDataException("bad input"), () => completed = true, null, t => failed = t);
        // IsFinished also becomes true on failure, so it can be waited on whichever way the job
        // ends.
        StepUntil(host, () => task.IsFinished, "the failure");
        Assert.Same(task, failed);
        Assert.False(completed);
        Assert.IsType<InvalidDataException>(task.Error);
        Assert.True(host.Log.Contains("bad input", LogLevel.Error));
    }

    [Fact]
    public void Abort_IsSeenByTheJob_WhichEndsAndStillCompletes()
    {
        using var host = Host();
        using var started = new ManualResetEventSlim();
        bool completed = false;
        var task = BackgroundTaskFactory.Start(t =>
        {
            started.Set();
            while (!t.Aborted) Thread.Sleep(1);
        }, () => completed = true);
        // Waiting for the job to start makes sure the abort reaches a running job and not one
        // still in the queue.
        Assert.True(started.Wait(5000));
        BackgroundTaskFactory.Abort(task);
        Assert.DoesNotContain(task, BackgroundTaskFactory.tasks);
        StepUntil(host, () => completed, "the aborted job to end");
        Assert.True(task.Aborted);
        // The completion callback runs because the job returned. IsCompleted stays false because
        // the job never set it.
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void ASceneReload_AbortsTheScenesTasks_AndNothingCallsBackIntoIt()
    {
        using var host = Host();
        // Holds both jobs until the reload is over, so the first job makes its progress report
        // only after it has been aborted.
        using var release = new ManualResetEventSlim();
        using var ended = new ManualResetEventSlim();
        int callbacks = 0;
        bool sawAbort = false;
        var task = BackgroundTaskFactory.Start(t =>
        {
            release.Wait(5000);
            sawAbort = t.Aborted;
            t.Progress = 1f;
            ended.Set();
        }, () => callbacks++, _ => callbacks++, _ => callbacks++);
        bool keptDone = false;
        // Waits on the same event but opts out of the abort. Its completion later proves that
        // callbacks are still delivered after the reload.
        var kept = BackgroundTaskFactory.Start(t => release.Wait(5000), () => keptDone = true, null, null, keepAcrossLoads: true);
        host.LoadScene(0);
        Assert.True(task.Aborted);
        Assert.False(kept.Aborted);
        release.Set();
        StepUntil(host, () => keptDone, "the task kept across the load");
        Assert.True(ended.Wait(5000));
        Thread.Sleep(50); // the worker queues its completion just after the job returns
        // These frames give any stray progress or completion a chance to arrive, so the zero count
        // below means something.
        host.Step(5);
        Assert.True(sawAbort);
        Assert.Equal(0, callbacks);
        Assert.DoesNotContain(task, BackgroundTaskFactory.tasks);
    }
}
