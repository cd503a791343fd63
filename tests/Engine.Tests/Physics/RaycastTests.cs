using Engine.Testing;
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 5f)]
    [InlineData(false, 0.3f)]
    [InlineData(true, 12.5f)]
    public void ARayCastDown_HitsTheRoadAtTheRightDistance(bool meshRoad, float height)
    {
        using var host = new HeadlessHost();
        PhysicsTestScene.Build(new PhysicsTestSceneOptions { MeshRoad = meshRoad, RoadSegments = 8, RampStarts = [] });
        host.Step();

        var origin = new Vector3(1.5f, height, 33.3f);
        Assert.True(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, 20, out var hit));

        Assert.Equal(height, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(1.5f, 0, 33.3f), hit.Point, new VectorNear(1e-3f));
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorNear(1e-3f));
        Assert.Equal(PhysicsTestScene.GroundTag, hit.GameObject.Tag);
        Assert.False(Engine.Physics.Physics.Raycast(origin, -Vector3.UnitY, height - 0.01f, out _), "shorter than the gap");
    }

    [Fact]
    public void ARay_SkipsTheIgnoredBody_AndTriggersUnlessAsked()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var car = PhysicsKit.DynamicBox("Car", new Vector3(0, 1, 0), new Vector3(2, 1, 4));
        car.IsKinematic = true;
        var zone = PhysicsTestScene.BuildTrigger(new Vector3(0, 3, 0), new Vector3(4, 1, 4), "Mud");
        host.Step();
        var world = Engine.Physics.Physics.World;

        Assert.True(world.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, 5, out var fromInside, car));
        Assert.Equal("Ground", fromInside.GameObject.Name);
        Assert.Equal(1, fromInside.Distance, 1e-3f);

        Assert.True(world.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, 10, out var past));
        Assert.Equal("Car", past.GameObject.Name);
        Assert.Same(car, past.Rigidbody);
        Assert.True(world.Raycast(new Vector3(0, 6, 0), -Vector3.UnitY, 10, out var onTrigger, hitTriggers: true));
        Assert.Same(zone, onTrigger.GameObject);
        Assert.Equal(2.5f, onTrigger.Distance, 1e-3f);
    }
}
