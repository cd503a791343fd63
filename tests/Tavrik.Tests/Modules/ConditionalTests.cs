/*
 * Checks the timing and lifetime of condition chains built with Conditional and run by
 * ConditionalsModule. A chain starts with Wait, If or While, gets its action through Do, and may
 * go on with ThenWait, ThenIf or ThenWhile. The module looks at a link during a host step, and a
 * successor starts only once its predecessor is finished or cancelled. The tests step
 * quarter-second frames and read the module's Count to see whether a chain is still held.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Modules;

namespace Tavrik.Tests.Modules;

public class ConditionalTests
{
    static HeadlessHost Host() => new() { FrameTime = 0.25 };

    [Fact]
    public void WaitZero_ActsAtTheModulesNextStep()
    {
        using var host = Host();
        int acted = 0;
        Conditional.Wait(0).Do(() => acted++);
        // Even a zero delay does not act inside the call, so the caller can finish its own work
        // first.
        Assert.Equal(0, acted);
        host.Step();
        Assert.Equal(1, acted);
        host.Step(3);
        Assert.Equal(1, acted);
        Assert.Equal(0, ConditionalsModule.Instance.Count);
    }

    /// <summary>
    /// A second is 4 frames at full speed and 8 at half speed. This gives 4 + 4 = 8, 8 + 8 = 16,
    /// and 8 + 4 = 12 when the second link counts real time. With time stopped, acted keeps its
    /// initial -1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 8)]   // two seconds of game time
    [InlineData(false, 0.5f, 16)]
    [InlineData(true, 0.5f, 12)] // the second link counts real time: 1 s game + 1 s real
    [InlineData(true, 0f, -1)]   // a stopped clock never finishes the first link
    public void WaitThenWait_ActsAfterBothDelays(bool secondUnscaled, float timeScale, int expectedFrames)
    {
        using var host = Host();
        Time.TimeScale = timeScale;
        int firstDone = -1, acted = -1, frame = 0;
        Conditional.Wait(1).Do(() => firstDone = frame).ThenWait(1).UnscaledTime(secondUnscaled).Do(() => acted = frame);
        // The loop reuses the variable that the actions capture, so each of them records the
        // number of the frame in which it ran.
        for (frame = 1; frame <= 20; frame++) host.Step();
        Assert.Equal(expectedFrames, acted);
        if (expectedFrames > 0) Assert.True(firstDone < acted);
    }

    [Fact]
    public void While_ActsEveryFrameItsConditionHolds_UntilCancelled()
    {
        using var host = Host();
        bool holds = true;
        int acted = 0;
        var link = Conditional.While(() => holds).Do(() => acted++);
        host.Step(3);
        holds = false;
        // A false condition only pauses a While link. It stays registered, acts again once the
        // condition holds, and leaves the module only when cancelled.
        host.Step(2);
        Assert.Equal(3, acted);
        holds = true;
        host.Step(2);
        Assert.Equal(5, acted);
        Assert.Equal(1, ConditionalsModule.Instance.Count);

        link.Cancel();
        host.Step(3);
        Assert.Equal(5, acted);
        Assert.Equal(0, ConditionalsModule.Instance.Count);
    }

    [Theory]
    [InlineData(false, LogLevel.Error)]
    [InlineData(true, LogLevel.Information)]
    public void ThrowingCondition_DropsTheWholeChain_AndLogs(bool suppress, LogLevel level)
    {
        using var host = Host();
        bool acted = false, successorRan = false;
        int others = 0;
        var link = Conditional.If(() => throw new InvalidOperationException("broken"));
        link.Do(() => acted = true).ThenWait(0).Do(() => successorRan = true);
        // Suppressing changes only the log level, from Error to Information; the chain is dropped
        // either way.
        link.SuppressExceptions(suppress);
        // An unrelated chain that must act in all three frames, and that accounts for the single
        // chain left in Count at the end.
        Conditional.While(() => true).Do(() => others++);
        host.Step(3);
        Assert.False(acted);
        Assert.False(successorRan);
        Assert.Equal(3, others);
        Assert.Equal(1, host.Log.Count("Exception encountered in conditional, removing chain: System.InvalidOperationException: broken", level));
        Assert.Equal(1, ConditionalsModule.Instance.Count);
    }

    [Fact]
    public void Cancel_EndsTheLinkWithoutActing_AndStartsItsSuccessor()
    {
        using var host = Host();
        var log = new List<string>();
        var first = Conditional.If(() => true).Do(() => log.Add("first"));
        first.ThenIf(() => true).Do(() => log.Add("second"));
        // Cancelled before the first step, so its true condition never gets to act, yet the
        // successor is still started.
        first.Cancel();
        host.Step(3);
        Assert.Equal(["second"], log);
    }

    [Fact]
    public void FinishingALinkTwice_StartsItsSuccessorOnce()
    {
        using var host = Host();
        int acted = 0;
        var first = Conditional.If(() => false);
        first.ThenWhile(() => true).Do(() => acted++);
        first.Cancel();
        // Cancel has already finished the link. Finishing it again must not register the successor
        // a second time, which would give six actions in three frames.
        first.IsDone = true;
        host.Step(3);
        Assert.Equal(3, acted); // registered once: one action per frame
    }

    [Fact]
    public void CancelIf_SkipsOnlyItsOwnLinksAction()
    {
        using var host = Host();
        var log = new List<string>();
        bool cancel = false;
        var waiting = Conditional.If(() => false).Do(() => log.Add("never"));
        waiting.CancelIf(() => cancel);
        waiting.ThenWait(0.5f).Do(() => log.Add("after"));
        host.Step(2);
        // The cancelled link releases its successor in this step. Its half second then takes the
        // next two frames, so the log is still empty now.
        cancel = true;
        host.Step();
        Assert.Empty(log);
        host.Step(2);
        Assert.Equal(["after"], log);
    }

    [Fact]
    public void CancelIf_AlsoStopsAWait()
    {
        using var host = Host();
        bool acted = false, cancel = false;
        Conditional.Wait(1).Do(() => acted = true).CancelIf(() => cancel);
        host.Step(2);
        cancel = true;
        // Two frames before and four after come to 1.5 s, longer than the wait, so only the
        // cancellation can explain the missing action.
        host.Step(4);
        Assert.False(acted);
        Assert.Equal(0, ConditionalsModule.Instance.Count);
    }

    [Fact]
    public void ASuccessorsWait_CountsFromWhenItsPredecessorFinished()
    {
        using var host = Host();
        bool ready = false;
        int acted = -1;
        int frame = 0;
        Conditional.If(() => ready).ThenWait(0.5f).Do(() => acted = frame);
        for (frame = 1; frame <= 10; frame++)
        {
            if (frame == 4) ready = true;
            host.Step();
        }
        Assert.Equal(6, acted); // finished in frame 4; the wait adds frames 5 and 6
    }

    [Fact]
    public void ChainsRegisteredByAnAction_FirstRunNextFrame()
    {
        using var host = Host();
        var log = new List<int>();
        int frame = 0;
        // The inner wait is registered while the module is running frame one. It records 2, so a
        // chain added during a step is not run in that same step.
        Conditional.Wait(0).Do(() => { log.Add(frame); Conditional.Wait(0).Do(() => log.Add(frame)); });
        for (frame = 1; frame <= 3; frame++) host.Step();
        Assert.Equal([1, 2], log);
    }

    [Fact]
    public void Chains_OutliveASceneReload_AndDisablingTheModuleDropsThem()
    {
        using var host = Host();
        host.Runtime.RegisterScene(1, () => new GameObject("scenery"));
        int acted = 0;
        Conditional.Wait(1).Do(() => acted++);
        // Half of the wait passes before the load and half after it, so acting on time shows that
        // the elapsed part was kept.
        host.Step(2);
        host.LoadScene(1);
        host.Step(2);
        Assert.Equal(1, acted);

        Conditional.Wait(0.5f).Do(() => acted++);
        ConditionalsModule.Instance.Enabled = false;
        ConditionalsModule.Instance.Enabled = true;
        // One second would be twice the new wait, so a chain that had survived the switch would
        // have raised the count to 2.
        host.Step(4);
        Assert.Equal(1, acted);
    }
}
