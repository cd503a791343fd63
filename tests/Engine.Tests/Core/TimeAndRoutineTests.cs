using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Host : Behaviour { }

    [Fact]
    public void ScaledWait_StretchesWithTimeScale_WhileRealWaitDoesNot()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("b").AddComponent<Host>();
        double scaledDone = -1, realDone = -1;
        Time.TimeScale = 0.1f;
        b.StartRoutine(Scaled());
        b.StartRoutine(Real());
        host.StepUntil(() => scaledDone >= 0, seconds: 20, what: "the scaled wait");
        Assert.InRange(scaledDone, 11.0 - 1.0 / 60, 11.0 + 1.0 / 60);
        Assert.InRange(realDone, 1.75 - 1.0 / 60, 1.75 + 1.0 / 60);

        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1.1f);
            scaledDone = Time.RealtimeSinceStartupAsDouble;
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1.75f);
            realDone = Time.RealtimeSinceStartupAsDouble;
        }
    }

    [Fact]
    public void StartRoutine_WithAReuse_TakesItOnlyOnceItIsOverAndSweptOut()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("b").AddComponent<Host>();
        var other = new GameObject("other").AddComponent<Host>();
        int ticks = 0;

        var first = b.StartRoutine(Ticks(3));
        Assert.NotSame(first, b.StartRoutine(Ticks(1), first)); // still running
        b.StopAllRoutines();
        // Stopped, but still on the scheduler's list until its sweep: made over, it would run twice a frame.
        var second = b.StartRoutine(Ticks(3), first);
        Assert.NotSame(first, second);
        int at = ticks;
        host.Step();
        Assert.Equal(at + 1, ticks);
        second.Stop();
        host.Step();

        Assert.NotSame(first, other.StartRoutine(Ticks(1), first)); // another component's
        var again = b.StartRoutine(Ticks(3), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        at = ticks;
        host.Step();
        Assert.Equal(at + 1, ticks);
        host.Step(4);
        Assert.Equal(at + 2, ticks);
        Assert.False(again.IsRunning);
        Assert.Equal(0, host.Runtime.Routines.Count);

        IEnumerator Ticks(int n)
        {
            for (int i = 0; i < n; i++)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void NestedIterators_RunToTheirEndInsideTheRoutine_ThenTheOuterGoesOnInTheSameFrame()
    {
        using var host = new HeadlessHost();
        var b = new GameObject("b").AddComponent<Host>();
        var log = new List<string>();
        var routine = b.StartRoutine(Outer());
        Assert.Equal(["outer 0", "inner 0", "deepest 0"], log);

        host.Step();
        Assert.Equal(["outer 0", "inner 0", "deepest 0", "deepest 1", "inner 1"], log);
        host.Step();
        Assert.Equal(["outer 0", "inner 0", "deepest 0", "deepest 1", "inner 1", "inner 2", "outer 1"], log);
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.Equal("outer 2", log[^1]);
        Assert.False(routine.IsRunning);

        IEnumerator Outer()
        {
            log.Add("outer 0");
            yield return Inner();
            log.Add("outer 1");
            yield return null;
            log.Add("outer 2");
        }
        IEnumerator Inner()
        {
            log.Add("inner 0");
            yield return Deepest();
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
        IEnumerator Deepest()
        {
            log.Add("deepest 0");
            yield return null;
            log.Add("deepest 1");
        }
    }

    [Fact]
    public void TimeScaleZero_StopsScaledTimeAndFixedSteps()
    {
        using var host = new HeadlessHost();
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step();
        int before = f.Steps;
        Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(before, f.Steps);
        Assert.Equal(0f, Time.DeltaTime);
        Time.TimeScale = 1;
        host.StepSeconds(1);
        Assert.InRange(f.Steps - before, 49, 51);
    }

    sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Fact]
    public void LongFrame_IsClampedToTheLargestStep()
    {
        using var host = new HeadlessHost();
        var f = new GameObject("f").AddComponent<FixedCounter>();
        host.Step();
        host.FrameTime = 2.0;
        host.Step();
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(Time.FixedDeltaTime, f.SeenDelta);
    }

    [Fact]
    public void Routine_RunsOnTheComponentThatStartedIt_AndStopAllEndsOnlyItsOwn()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        var b = new GameObject("b").AddComponent<Host>();
        int ticksA = 0, ticksB = 0;
        var body = Ticker(() => ticksA++);
        var r = b.StartRoutine(body);
        a.StartRoutine(Ticker(() => ticksB++));
        Assert.Same(b, r.Owner);
        host.Step(3);
        b.StopAllRoutines();
        host.Step(3);
        Assert.Equal(4, ticksA); // once at start, then one per frame until stopped
        Assert.Equal(7, ticksB);

        static IEnumerator Ticker(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
    }

    [Fact]
    public void Routine_CanWaitForAnotherRoutine()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Host>();
        var order = new List<string>();
        a.StartRoutine(Outer());
        host.StepSeconds(1);
        Assert.Equal(["inner done", "outer done"], order);

        IEnumerator Outer()
        {
            yield return a.StartRoutine(Inner());
            order.Add("outer done");
        }
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            order.Add("inner done");
        }
    }
}
