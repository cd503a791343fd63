using Engine.Testing;
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Tests.Physics;

public class TunnelingTests
{
    public enum Obstacle { BoxRoadFromAbove, MeshRoadFromAbove, Wall }

    public static TheoryData<float, Obstacle> Cases()
    {
        var data = new TheoryData<float, Obstacle>();
        foreach (float speed in new[] { 10f, 25f, 50f, 100f, 150f, 200f })
            foreach (var o in Enum.GetValues<Obstacle>())
                data.Add(speed, o);
        return data;
    }

    /// <summary>A car-sized box with continuous collision never gets through the road or the wall, however
    /// fast it comes: at 200 m/s it covers 4 m per fixed step against a 0.5 m road, a zero-thickness mesh and
    /// a 0.5 m wall. Each case starts from several distances, so the last free step ends at a different point
    /// before the surface each time.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AFastBody_NeverPassesThrough(float speed, Obstacle obstacle)
    {
        foreach (float gap in new[] { 5.0731f, 6.137f, 7.291f, 8.03f, 9.977f })
        {
            using var host = new HeadlessHost();
            bool wall = obstacle == Obstacle.Wall;
            PhysicsTestScene.Build(new PhysicsTestSceneOptions
            {
                MeshRoad = obstacle == Obstacle.MeshRoadFromAbove,
                RampStarts = [],
                WallZ = wall ? 100f : null,
            });
            // Gravity off, so the body meets the obstacle at exactly the tabled speed.
            var start = wall ? new Vector3(0, 1.5f, 100 - 1.8f - gap) : new Vector3(0, 0.3f + gap, 50);
            var body = PhysicsKit.DynamicBox("Car", start, new Vector3(1.8f, 0.6f, 3.6f), mass: 1000);
            body.ContinuousCollision = true;
            body.UseGravity = false;
            body.Velocity = wall ? new Vector3(0, 0, speed) : new Vector3(0, -speed, 0);

            // Margins of the body's leading face and of its centre to the obstacle's surface.
            float worstFace = float.MaxValue, worstCenter = float.MaxValue, face = 0;
            for (int i = 0; i < 90; i++)
            {
                host.Step();
                float center = wall ? 100 - body.Position.Z : body.Position.Y;
                face = center - (wall ? 1.8f : 0.3f);
                worstFace = MathF.Min(worstFace, face);
                worstCenter = MathF.Min(worstCenter, center);
            }

            string what = $"{speed} m/s into the {obstacle} from {gap} m";
            Assert.True(worstCenter > 0, $"{what}: the body passed through");
            Assert.True(worstFace > -0.2f, $"{what}: the body went {-worstFace:F2} m in");
            Assert.True(worstFace < 0.1f, $"{what}: never reached the surface");
            Assert.True(face > -0.05f, $"{what}: ended {-face:F2} m in");
            float along = wall ? body.Velocity.Z : -body.Velocity.Y;
            Assert.True(along < 1f, $"{what}: still going at {along} m/s");
        }
    }
}
