using System.Collections;
using Engine.Logging;

namespace Engine;

/// <summary>Something a routine can yield to wait on. A plain <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(EngineClock clock);
    internal virtual void Begin(EngineClock clock) { }
}

/// <summary>Waits scaled seconds: stretched by the time scale, frozen at 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(EngineClock clock) => until = clock.ScaledTime + Seconds;
    internal override bool KeepWaiting(EngineClock clock) => clock.ScaledTime + 1e-7 < until;
}

/// <summary>Waits real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(EngineClock clock) => until = clock.RealTime + Seconds;
    internal override bool KeepWaiting(EngineClock clock) => clock.RealTime + 1e-7 < until;
}

public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(EngineClock clock) => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(EngineClock clock) => condition();
}

public static class Wait
{
    public static WaitForSeconds Seconds(float s) => new(s);
    public static WaitForSecondsRealtime RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
    /// <summary>One frame.</summary>
    public static object? Frame => null;
}

/// <summary>A running iterator owned by a component. Yield another <see cref="Routine"/> to wait for it.</summary>
public sealed class Routine : YieldInstruction
{
    // The iterator running now, and those it was yielded from: most routines never nest, so the stack is made
    // at the first nested iterator (a routine is started per pedal press).
    IEnumerator? top;
    Stack<IEnumerator>? below;
    internal YieldInstruction? waitingOn;
    internal long resumeFrame;
    internal bool scheduled; // in the scheduler's running list (until swept out, stopped or not)

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    public void Stop() => IsRunning = false;

    /// <summary>Makes this routine over as a new one running <paramref name="body"/>, when it is over and out of
    /// the scheduler's list; false leaves it untouched.</summary>
    internal bool TryRenew(Behaviour owner, IEnumerator body)
    {
        if (IsRunning || scheduled || !ReferenceEquals(Owner, owner)) return false;
        top = body;
        below?.Clear();
        waitingOn = null;
        resumeFrame = 0;
        IsRunning = true;
        return true;
    }

    internal override bool KeepWaiting(EngineClock clock) => IsRunning;

    /// <summary>Runs the iterator to its next wait. Returns false when it finished.</summary>
    internal bool Advance(EngineClock clock)
    {
        while (IsRunning && top is not null)
        {
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineRuntime.ErrorsOfCurrent.Report($"Exception in routine of {Owner.GetType().Name} on '{Owner.Name}'", e);
                IsRunning = false;
                return false;
            }
            if (!moved)
            {
                top = below is { Count: > 0 } ? below.Pop() : null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    waitingOn = null;
                    resumeFrame = clock.FrameCount + 1;
                    return true;
                case YieldInstruction y:
                    y.Begin(clock);
                    waitingOn = y;
                    resumeFrame = clock.FrameCount + 1;
                    return true;
                case IEnumerator nested:
                    (below ??= new Stack<IEnumerator>(2)).Push(top);
                    top = nested;
                    continue;
                default:
                    waitingOn = null;
                    resumeFrame = clock.FrameCount + 1;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>All routines of a runtime, resumed once per frame after the per-frame callbacks.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> running = [];
    readonly EngineRuntime runtime;

    internal RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        var r = reuse is not null && reuse.TryRenew(owner, body) ? reuse : new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive");
            r.Stop();
            return r;
        }
        (owner.routines ??= []).Add(r);
        if (r.Advance(runtime.Clock))
        {
            r.scheduled = true;
            running.Add(r);
        }
        else owner.routines.Remove(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.routines is null) return;
        foreach (var r in owner.routines) r.Stop();
        owner.routines.Clear();
    }

    internal void ResumeAll()
    {
        var clock = runtime.Clock;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.resumeFrame > clock.FrameCount) continue;
            if (r.waitingOn is not null && r.waitingOn.KeepWaiting(clock)) continue;
            if (!r.Advance(clock)) r.Owner.routines?.Remove(r);
        }
        int write = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning) running[write++] = r;
            else r.scheduled = false;
        }
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }

    internal void Clear()
    {
        foreach (var r in running)
        {
            r.Stop();
            r.scheduled = false;
        }
        running.Clear();
    }
}
