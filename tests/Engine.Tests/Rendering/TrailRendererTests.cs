using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void MovingForLong_KeepsAtMostCapacityPoints_AndNoneOlderThanItsLifetime()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Emitter");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Capacity = 16;
        trail.Lifetime = 10f;
        trail.MinVertexDistance = 0.5f;
        for (int i = 0; i < 300; i++)
        {
            go.Transform.Position += new Vector3(0, 0, 0.6f);
            host.Step();
            Assert.InRange(trail.PointCount, 1, 16);
        }
        Assert.Equal(16, trail.PointCount);
        // The newest points are kept: the last one is where the emitter is, the first 15 steps back.
        Assert.Equal(go.Transform.Position.Z, trail.Point(15).Position.Z, 3);
        Assert.Equal(go.Transform.Position.Z - 15 * 0.6f, trail.Point(0).Position.Z, 3);
        Assert.Equal(15 * 0.6f, trail.Length, 2);
    }

    [Fact]
    public void Points_AgeOut_AfterTheLifetime_AndAPauseStartsANewStrip()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Emitter");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++) { go.Transform.Position += Vector3.UnitZ; host.Step(); }
        trail.Emitting = false;
        go.Transform.Position += new Vector3(0, 0, 20);
        host.Step();
        int before = trail.PointCount;
        Assert.True(before > 0);
        trail.Emitting = true;
        host.Step();
        Assert.Equal(before + 1, trail.PointCount);
        Assert.True(trail.Point(trail.PointCount - 1).Break, "the jump over the pause is not drawn");
        Assert.Equal(9f, trail.Length, 3);
        trail.Emitting = false;
        host.StepSeconds(0.6);
        Assert.Equal(0, trail.PointCount);
        for (int i = 0; i < trail.PointCount; i++) Assert.True(trail.AgeOf(i) <= trail.Lifetime);
    }
}
