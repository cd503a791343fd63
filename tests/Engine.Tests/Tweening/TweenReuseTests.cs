using System.Numerics;
using Engine.Hosting;
using Engine.Tests.Physics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

[Collection(AllocationCollection.Name)]
public class TweenReuseTests
{
    public static TheoryData<string> Kinds => new() { "move", "scale" };

    static Tween Play(string kind, Transform t, Vector3 to, float duration, Tween? reuse) =>
        kind == "move" ? t.DoMove(to, duration, reuse) : t.DoScale(to, duration, reuse);

    static Vector3 Value(string kind, Transform t) => kind == "move" ? t.Position : t.LocalScale;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WithAReuse_PlaysAsANewTween_OnlyOnceTheOldIsDropped_AndThenAllocatesNothing(string kind)
    {
        using var host = new HeadlessHost();
        var badge = new GameObject("badge");
        var twin = new GameObject("twin");
        int completes = 0;
        var first = Play(kind, badge.Transform, new Vector3(4, 2, 1), 0.3f, reuse: null)
            .SetEase(Ease.Linear).SetDelay(0.1f).SetLoops(3, LoopType.Yoyo).OnComplete(() => completes++);
        host.Step(10);
        first.Kill();
        // Killed, but still on the system's list until its next pass: made over, it would be listed twice.
        Assert.NotSame(first, Play(kind, badge.Transform, Vector3.One, 0.1f, reuse: first));
        host.Step(10);
        Assert.NotSame(first, Play(kind, twin.Transform, Vector3.One, 0.1f, reuse: first)); // another transform's
        // Another property of the same transform: a move is never made over as a scale, nor a scale as a move.
        Assert.NotSame(first, Play(kind == "move" ? "scale" : "move", badge.Transform, Vector3.One, 0.1f, reuse: first));
        host.Step(10);

        // Made over, it forgets the old settings and callbacks and plays just as a fresh tween from the same value.
        var values = new[] { new Vector3(-3, 5, 2), new Vector3(1.5f, 0.5f, 1) };
        var tweens = (TweenSystem)host.Runtime.Tweens!;
        for (int round = 0; round < 2; round++)
        {
            twin.Transform.Position = badge.Transform.Position;
            twin.Transform.LocalScale = badge.Transform.LocalScale;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var again = Play(kind, badge.Transform, values[round], 0.2f, reuse: first);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            var fresh = Play(kind, twin.Transform, values[round], 0.2f, reuse: null);
            Assert.Same(first, again);
            Assert.Equal(0, allocated);
            for (int frame = 0; frame < 14; frame++)
            {
                host.Step();
                AssertNear(Value(kind, twin.Transform), Value(kind, badge.Transform));
                Assert.Equal(fresh.IsActive, again.IsActive);
            }
            Assert.False(again.IsActive);
            AssertNear(values[round], Value(kind, badge.Transform));
        }
        Assert.Equal(0, completes);
        Assert.Equal(0, tweens.ActiveCount);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f, $"expected {expected}, got {actual}");
}
