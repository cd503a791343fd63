using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void ABoxFalls_AndComesToRestOnTheGround()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = PhysicsKit.DynamicBox("Box", new Vector3(0, 3, 0), Vector3.One);

        host.StepSeconds(0.3);
        Assert.True(box.Velocity.Y < -2, $"falling at {box.Velocity}");
        host.StepSeconds(2.7);
        float settled = box.Position.Y;
        host.StepSeconds(1);

        Assert.InRange(settled, 0.47f, 0.51f);   // half its height above the ground's top
        Assert.Equal(settled, box.Position.Y, 0.002f);
        Assert.True(box.Velocity.Length() < 0.01f, $"still moving at {box.Velocity}");
        Assert.Equal(Quaternion.Identity, box.Rotation, new QuaternionNear(0.001f));
    }

    [Fact]
    public void AKinematicBody_StaysPutUnderGravityAndAgainstABodyFallingOnIt()
    {
        using var host = new HeadlessHost();
        var platform = PhysicsKit.DynamicBox("Platform", new Vector3(0, 2, 0), new Vector3(4, 0.5f, 4), mass: 5);
        platform.IsKinematic = true;
        var start = platform.Position;
        var rock = PhysicsKit.DynamicBox("Rock", new Vector3(0.8f, 5, 0), Vector3.One, mass: 50);

        host.StepSeconds(3);

        Assert.Equal(start, platform.Position);
        Assert.Equal(Quaternion.Identity, platform.Rotation);
        Assert.Equal(Vector3.Zero, platform.Velocity);
        Assert.InRange(rock.Position.Y, 2.25f + 0.47f, 2.25f + 0.52f); // resting on the platform's top
    }

    [Fact]
    public void AMovingBodyMadeKinematic_StopsWhereItIs_AndKeepsStillAfterwards()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(200);
        var car = PhysicsKit.DynamicBox("Car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), mass: 1000);
        host.StepSeconds(0.5);
        car.Velocity = new Vector3(0, 0, 15);
        host.StepSeconds(0.5);
        Assert.True(car.Position.Z > 5);

        car.LinearDrag = 4;
        car.IsKinematic = true;
        var frozen = car.Position;
        host.StepSeconds(2);

        Assert.Equal(frozen, car.Position);
        Assert.Equal(Vector3.Zero, car.Velocity);
    }

    [Fact]
    public void EditingTheTransform_MovesTheBody_AndKeepsItsVelocity()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(400);
        var body = PhysicsKit.DynamicBox("Body", new Vector3(0, 5, 0), Vector3.One);
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        host.Step();

        // What a respawn does: lift and turn upright; what the air control does: set the rotation.
        var turned = Rotations.Euler(0, 90, 0);
        body.Transform.SetPositionAndRotation(new Vector3(3, 8, body.Position.Z), turned);
        float z = body.Position.Z;
        host.Step();

        Assert.Equal(new Vector3(0, 0, 10), body.Velocity, new VectorNear(1e-4f));
        Assert.Equal(3, body.Position.X, 1e-4f);
        Assert.Equal(8, body.Position.Y, 1e-4f);
        Assert.InRange(body.Position.Z - z, 0.1f, 0.25f); // one frame of 10 m/s, still moving along z
        Assert.Equal(turned, body.Rotation, new QuaternionNear(1e-4f));

        // Told to stop, it stops.
        body.Velocity = Vector3.Zero;
        var p = body.Position;
        host.StepSeconds(0.5);
        Assert.Equal(p, body.Position, new VectorNear(1e-4f));
    }

    [Fact]
    public void ColliderOnAChild_RidesOnTheParentsBody()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 3, 0);
        var rb = car.AddComponent<Rigidbody>();
        var hull = new GameObject("Hull", car);
        hull.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var box = hull.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 0.5f, 4);

        host.StepSeconds(3);

        Assert.Same(rb, box.AttachedRigidbody);
        Assert.InRange(car.Transform.Position.Y, 0.72f, 0.76f); // hull bottom on the ground, 0.75 below the car
        Assert.Equal(new Vector3(0, -0.5f, 0), hull.Transform.LocalPosition);
    }
    [Fact]
    public void ASceneReload_LeavesNoBodiesOfTheOldScene()
    {
        using var host = new HeadlessHost();
        host.Runtime.RegisterScene(1, () =>
        {
            PhysicsKit.Ground();
            PhysicsKit.DynamicBox("Box", new Vector3(0, 2, 0), Vector3.One);
            var zone = new GameObject("Zone");
            var trigger = zone.AddComponent<SphereCollider>();
            trigger.IsTrigger = true;
            trigger.Radius = 3;
        });
        var world = (PhysicsWorld)host.Runtime.Physics!;
        for (int load = 0; load < 3; load++)
        {
            host.LoadScene(1);
            host.Step();
            host.StepSeconds(1);
            Assert.Equal(1, world.BodyCount);
            Assert.Equal(2, world.StaticBodyCount);
            var box = EngineObject.FindObjectOfType<Rigidbody>()!;
            Assert.InRange(box.Position.Y, 0.47f, 0.51f);   // landed on this scene's ground
        }
    }
}

internal sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

internal sealed class QuaternionNear(float tolerance) : IEqualityComparer<Quaternion>
{
    public bool Equals(Quaternion a, Quaternion b) => 1 - MathF.Abs(Quaternion.Dot(a, b)) <= tolerance;
    public int GetHashCode(Quaternion q) => 0;
}
