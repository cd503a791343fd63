using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection(AllocationCollection.Name)]
public class ContactEventTests
{
    [Fact]
    public void BeginAndEnd_ArriveOnceEachInOrder_OnBothObjects_AndReachADisabledComponent()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsKit.Ground();
        var onGround = ground.AddComponent<EventRecorder>();
        onGround.Enabled = false;
        var box = PhysicsKit.DynamicBox("Box", new Vector3(0, 3, 0), Vector3.One);
        var onBox = box.GameObject.AddComponent<EventRecorder>();

        host.StepSeconds(2);
        Assert.Equal(["enter Ground"], onBox.Kinds("enter", "exit"));
        box.Velocity = new Vector3(0, 8, 0);
        host.StepSeconds(0.5);

        foreach (var (recorder, other) in new[] { (onBox, "Ground"), (onGround, "Box") })
        {
            Assert.Equal([$"enter {other}", $"exit {other}"], recorder.Kinds("enter", "exit"));
            var enter = recorder.Entries.Single(e => e.Kind == "enter");
            var exit = recorder.Entries.Single(e => e.Kind == "exit");
            var stays = recorder.Entries.Where(e => e.Kind == "stay").ToList();
            Assert.NotEmpty(stays);
            Assert.All(stays, s => Assert.InRange(s.Frame, enter.Frame, exit.Frame));
            Assert.True(enter.Points > 0);
            Assert.Equal(0, exit.Points);
        }
        // The begin carries the impact velocity (about 7 m/s after a 2.5 m drop), as each side sees it.
        Assert.InRange(onBox.Entries[0].RelativeVelocity.Y, -7.5f, -6f);
        Assert.InRange(onGround.Entries[0].RelativeVelocity.Y, 6f, 7.5f);
    }

    [Fact]
    public void ContactOfAChildCollider_ReachesTheChild_AndTheBodysObjectOnce()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsKit.Ground();
        var onGround = ground.AddComponent<EventRecorder>();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 2, 0);
        car.AddComponent<Rigidbody>();
        var onCar = car.AddComponent<EventRecorder>();
        var hull = new GameObject("Hull", car);
        hull.AddComponent<BoxCollider>().Size = new Vector3(2, 0.5f, 4);
        var onHull = hull.AddComponent<EventRecorder>();

        host.StepSeconds(2);

        Assert.Equal(["enter Ground"], onCar.Kinds("enter", "exit"));
        Assert.Equal(["enter Ground"], onHull.Kinds("enter", "exit"));
        Assert.Equal(["enter Hull"], onGround.Kinds("enter", "exit"));
        Assert.Equal(onCar.Count("stay"), onHull.Count("stay"));
    }

    [Fact]
    public void ADisabledCollider_EndsItsContactsSilently_AndBeginsAgainWhenEnabled()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsKit.Ground();
        var onGround = ground.AddComponent<EventRecorder>();
        var box = PhysicsKit.DynamicBox("Box", new Vector3(0, 1, 0), Vector3.One);
        host.StepSeconds(1);
        Assert.Equal(["enter Box"], onGround.Kinds("enter", "exit"));

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        host.StepSeconds(0.2);
        Assert.Equal(["enter Box"], onGround.Kinds("enter", "exit"));
        Assert.True(box.Position.Y < 0.4f, "the box falls once the ground is gone");

        box.Position = new Vector3(0, 1, 0);
        box.Velocity = Vector3.Zero;
        ground.GetComponent<BoxCollider>()!.Enabled = true;
        host.StepSeconds(1);
        Assert.Equal(["enter Box", "enter Box"], onGround.Kinds("enter", "exit"));
    }

    [Fact]
    public void ABodyThroughATrigger_GetsOneEnterAndOneExit_OnBothSides_AndIsNotSlowed()
    {
        using var host = new HeadlessHost();
        var gate = new GameObject("Gate") { Tag = "Finish" };
        gate.Transform.Position = new Vector3(0, 0, 10);
        var volume = gate.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(6, 6, 2);
        var onGate = gate.AddComponent<EventRecorder>();
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.ContinuousCollision = true;
        rb.Velocity = new Vector3(0, 0, 12);
        var onBall = ball.AddComponent<EventRecorder>();

        host.StepSeconds(2);

        Assert.Equal(["trigger-enter Gate", "trigger-exit Gate"], onBall.Kinds());
        Assert.Equal(["trigger-enter Ball", "trigger-exit Ball"], onGate.Kinds());
        Assert.Equal(new Vector3(0, 0, 12), rb.Velocity);
        Assert.InRange(ball.Transform.Position.Z, 23.9f, 24.1f);
    }

    [Fact]
    public void ASteadyStep_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground(100);
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 4; i++)
        {
            var b = PhysicsKit.DynamicBox($"Box {i}", new Vector3(i * 3 - 4.5f, 0.6f, 0), Vector3.One);
            b.CanSleep = false;
            b.GameObject.AddComponent<EventRecorder>().Entries.Capacity = 10_000;
            boxes.Add(b);
        }
        var trigger = new GameObject("Zone");
        var zone = trigger.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(20, 3, 20);
        host.StepSeconds(1);

        var world = (PhysicsWorld)host.Runtime.Physics!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            foreach (var b in boxes) b.AddForce(new Vector3(0, 0, 1));
            world.Step(0.02f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(boxes.All(b => b.GameObject.GetComponent<EventRecorder>()!.Count("stay") >= 100));
        Assert.Equal(0, allocated);
    }
}
