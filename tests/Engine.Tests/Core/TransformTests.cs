using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 0)]
    [InlineData(10, 200, 300)]
    [InlineData(89, 0, 0)]
    [InlineData(271, 90, 180)]
    public void EulerAngles_RoundTrip_AndReadBackInRange(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        foreach (var v in new[] { back.X, back.Y, back.Z }) Assert.InRange(v, 0f, 359.9999f);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{back} does not reproduce ({x},{y},{z})");
    }

    [Fact]
    public void NegativeAngles_ReadBackWrapped()
    {
        var e = Rotations.ToEuler(Rotations.Euler(-10, 0, 0));
        Assert.Equal(350f, e.X, 3);
    }

    [Fact]
    public void Conventions_PositiveXPitchesNoseDown_PositiveYTurnsRight_ZAppliedFirst()
    {
        var down = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0));
        Assert.Equal(-1f, down.Y, 4);
        var right = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0));
        Assert.Equal(1f, right.X, 4);
        // z then x then y: rolling first then pitching moves the right axis differently from the reverse.
        var composed = Rotations.Euler(90, 0, 90);
        var expected = Rotations.AngleAxis(90, Vector3.UnitX) * Rotations.AngleAxis(90, Vector3.UnitZ);
        Assert.True(Rotations.Angle(composed, expected) < 0.01f);
    }

    [Fact]
    public void WorldAndLocal_FollowTheParent()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        child.Transform.Position = new Vector3(10, 4, 0);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), child.Transform.LocalPosition) < 1e-4f);

        var world = child.Transform.Position;
        child.Transform.SetParent(null);
        Assert.True(Vector3.Distance(world, child.Transform.Position) < 1e-4f);
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void RotateSelf_UsesOwnAxes_RotateWorld_UsesWorldAxes()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Rotation = Rotations.Euler(0, 90, 0);
        t.Rotate(new Vector3(90, 0, 0), Space.Self);
        Assert.Equal(-1f, t.Forward.Y, 4); // own x is world -z... pitching nose down either way
        var w = new GameObject("w").Transform;
        w.Rotation = Rotations.Euler(0, 90, 0);
        w.Rotate(new Vector3(0, 0, 90), Space.World);
        // About world z the forward (+x) turns up to +y.
        Assert.Equal(1f, w.Forward.Y, 4);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(1, 2, 13));
        Assert.True(Vector3.Distance(Vector3.UnitZ, t.Forward) < 1e-4f);
        t.LookAt(new Vector3(11, 2, 3));
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, t.Up) < 1e-4f);
    }
}
