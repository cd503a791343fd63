using Engine.Testing;
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Physics;

public class WarmUpTests
{
    [Fact]
    public void WarmUp_BringsEveryKindOfMovingShapeIntoContactWithEveryKindPresent_AndLeavesTheWorldAlone()
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { MeshRoad = true, WallZ = 200 });   // triangles, a hull, a box
        var car = PhysicsTestScene.BuildCar(new Vector3(0, 1, 0));                                // an offset box
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(3, 0.5f, 5);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var pill = new GameObject("Pill");
        pill.Transform.Position = new Vector3(-3, 1, 5);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.1f, 0);
        capsule.Direction = CapsuleAxis.Z;                                                      // an offset, turned capsule
        pill.AddComponent<Rigidbody>();
        var recorder = car.AddComponent<EventRecorder>();
        var world = (PhysicsWorld)host.Runtime.Physics!;
        var before = car.Transform.Position;

        int pairs = world.WarmUp();

        // Moving kinds: offset box, bare sphere, turned capsule. Present: those three, triangle, hull, bare box.
        Assert.Equal(3 * 6, pairs);
        Assert.Equal(0, world.StepCount);
        Assert.Equal(before, car.Transform.Position);
        Assert.Empty(recorder.Entries);
        host.StepSeconds(0.5);
        Assert.True(car.GetComponent<VehicleController>()!.IsGrounded);
    }
}
