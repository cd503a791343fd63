using Engine;
using Engine.Hosting;
using Engine.Logging;
using Tavrik.Events;
using Tavrik.Variables;

namespace Tavrik.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void Raise_CallsNewestFirst_SkipsAndLogsAThrowingListener_AndCountsTheRest()
    {
        using var host = new HeadlessHost();
        var e = host.Runtime.Assets.Register(new GameEvent { Name = "E" });
        var calls = new List<string>();
        Action<object?> a = _ => calls.Add("A"), b = _ => throw new InvalidOperationException("boom"), c = _ => calls.Add("C");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(b); // equal callback: one entry
        e.AddListener(c);
        e.AddListener(null);
        Assert.Equal(2, e.Invoke("x"));
        Assert.Equal(["C", "A"], calls);
        Assert.True(host.Log.Contains("Exception while looping through listeners: System.InvalidOperationException: boom", LogLevel.Error));
        Assert.Equal(3, e.ListenerCount); // the empty entry went at the raise
    }

    [Fact]
    public void ListenerRemovingItself_AndRaisingAgainInside_DisturbNoOneElse()
    {
        using var host = new HeadlessHost();
        var v = Variable.Create<IntVariable>();
        var calls = new List<string>();
        Action<int>? self = null;
        self = x => { calls.Add("self" + x); v.OnModified.RemoveListener(self); };
        v.OnModified.AddListener(x => calls.Add("first" + x));
        v.OnModified.AddListener(x => { calls.Add("raiser" + x); if (x == 1) v.Value = 2; });
        v.OnModified.AddListener(self);
        v.OnModified.AddListener(x => calls.Add("added-late" + x) );
        v.Value = 1;
        // The inner raise (value 2) runs in full inside "raiser"; self already left; the outer raise goes on.
        Assert.Equal(["added-late1", "self1", "raiser1", "added-late2", "raiser2", "first2", "first1"], calls);
        calls.Clear();
        v.Value = 3;
        Assert.Equal(["added-late3", "raiser3", "first3"], calls);
    }

    [Fact]
    public void ListenerAddedDuringARaise_IsCalledFromTheNextRaise()
    {
        using var host = new HeadlessHost();
        var e = host.Runtime.Assets.Register(new GameEvent());
        int late = 0;
        e.AddListener(_ => e.AddListener(_ => late++));
        e.Invoke();
        Assert.Equal(0, late);
        e.Invoke();
        Assert.Equal(1, late);
    }

    [Fact]
    public void ClearListeners_EmptiesTheList()
    {
        using var host = new HeadlessHost();
        var e = host.Runtime.Assets.Register(new GameEvent());
        e.AddListener(_ => { });
        e.ClearListeners();
        Assert.Equal(0, e.Invoke(null));
    }

    [Fact]
    public void Listeners_AreSubscribedExactlyWhileEnabled_TheLastEnabledRespondsFirst()
    {
        using var host = new HeadlessHost();
        var e = host.Runtime.Assets.Register(new GameEvent());
        var calls = new List<int>();
        var l1 = new GameObject("L1").AddComponent<GameEventListener>();
        var l2 = new GameObject("L2").AddComponent<GameEventListener>();
        foreach (var (l, n) in new[] { (l1, 1), (l2, 2) })
        {
            l.Enabled = false;
            l.events.Add(e);
            l.response!.AddListener(() => calls.Add(n));
        }
        l1.Enabled = true;
        l2.Enabled = true;
        Assert.Equal(2, e.Invoke(null));
        Assert.Equal([2, 1], calls);
        Object.Destroy(l2.GameObject);
        host.Step();
        calls.Clear();
        Assert.Equal(1, e.Invoke(null));
        Assert.Equal([1], calls);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 30)]
    public void Raiser_WaitsRealTime_EvenWithTimeStopped(float delay, int expectedFrames)
    {
        using var host = new HeadlessHost();
        var e = host.Runtime.Assets.Register(new GameEvent());
        object? sender = null;
        int frame = -1, at = 0;
        e.AddListener(s => { sender = s; frame = at; });
        var raiser = new GameObject("R").AddComponent<GameEventRaiser>();
        raiser.gameEvent = e;
        raiser.delay = new FloatReference(delay);
        Time.TimeScale = 0;
        raiser.Raise();
        for (at = 1; at <= 40 && frame < 0; at++) host.Step();
        Assert.Equal(expectedFrames, frame);
        Assert.Same(raiser, sender);
    }
}

file static class Object
{
    public static void Destroy(EngineObject o) => EngineObject.Destroy(o);
}
