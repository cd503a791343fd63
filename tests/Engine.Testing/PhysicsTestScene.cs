using System.Numerics;
using Engine.Physics;
using Engine.Vehicles;

namespace Engine.Testing;

/// <summary>What <see cref="PhysicsTestScene.Build"/> lays out. The road runs along +z with its top at y = 0.</summary>
public sealed class PhysicsTestSceneOptions
{
    public Vector3 Gravity { get; init; } = new(0, -20f, 0);
    public float RoadStart { get; init; } = -20f;
    public float RoadLength { get; init; } = 420f;
    public float RoadWidth { get; init; } = 12f;
    public float RoadThickness { get; init; } = 0.5f;
    /// <summary>Boxes the road is cut into (a chunked track has many).</summary>
    public int RoadSegments { get; init; } = 1;
    /// <summary>One triangle mesh (two triangles per segment) instead of boxes.</summary>
    public bool MeshRoad { get; init; }
    /// <summary>Start of each ramp along z; each is a wedge rising to its lip.</summary>
    public float[] RampStarts { get; init; } = [60f];
    public float RampLength { get; init; } = 14f;
    public float RampHeight { get; init; } = 3.5f;
    /// <summary>A wall across the road at this z, or none.</summary>
    public float? WallZ { get; init; }
    public float WallHeight { get; init; } = 4f;
    public float WallThickness { get; init; } = 0.5f;
    /// <summary>Low barrier boxes along both road edges (static clutter for benchmarks).</summary>
    public int Barriers { get; init; }
}

/// <summary>The objects of a physics test scene.</summary>
public sealed class PhysicsTestSceneLayout
{
    public required GameObject Root { get; init; }
    public required IReadOnlyList<Collider> RoadColliders { get; init; }
    public required IReadOnlyList<GameObject> Ramps { get; init; }
    public GameObject? Wall { get; init; }
    public required PhysicsTestSceneOptions Options { get; init; }
    public int ColliderCount { get; init; }

    /// <summary>z of the first ramp's lip.</summary>
    public float FirstLipZ => Options.RampStarts.Length > 0 ? Options.RampStarts[0] + Options.RampLength : float.NaN;
}

/// <summary>A small driving scene shared by the physics tests and benchmarks: a straight road, ramps and an
/// optional wall, and a car built the way the game builds one.</summary>
public static class PhysicsTestScene
{
    public const string GroundTag = "Ground";
    public const string WallTag = "Wall";

    public static PhysicsTestSceneLayout Build(PhysicsTestSceneOptions? options = null)
    {
        var o = options ?? new PhysicsTestSceneOptions();
        Engine.Physics.Physics.Gravity = o.Gravity;
        var root = new GameObject("Physics Test Scene");
        var road = new List<Collider>();
        int count = 0;

        int segments = Math.Max(1, o.RoadSegments);
        float segment = o.RoadLength / segments;
        if (o.MeshRoad)
        {
            var go = new GameObject("Road", root) { Tag = GroundTag };
            var vertices = new Vector3[(segments + 1) * 2];
            var indices = new int[segments * 6];
            float half = o.RoadWidth / 2;
            for (int i = 0; i <= segments; i++)
            {
                float z = o.RoadStart + i * segment;
                vertices[2 * i] = new Vector3(-half, 0, z);
                vertices[2 * i + 1] = new Vector3(half, 0, z);
            }
            for (int i = 0; i < segments; i++)
            {
                int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
                // Counter-clockwise seen from above.
                indices[6 * i] = a; indices[6 * i + 1] = c; indices[6 * i + 2] = b;
                indices[6 * i + 3] = b; indices[6 * i + 4] = c; indices[6 * i + 5] = d;
            }
            var mesh = go.AddComponent<MeshCollider>();
            mesh.SetMesh(vertices, indices);
            road.Add(mesh);
            count++;
        }
        else
        {
            for (int i = 0; i < segments; i++)
            {
                var go = new GameObject($"Road {i}", root) { Tag = GroundTag };
                go.Transform.Position = new Vector3(0, -o.RoadThickness / 2, o.RoadStart + (i + 0.5f) * segment);
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(o.RoadWidth, o.RoadThickness, segment);
                road.Add(box);
                count++;
            }
        }

        var ramps = new List<GameObject>();
        foreach (float start in o.RampStarts)
        {
            var ramp = new GameObject($"Ramp {ramps.Count}", root) { Tag = GroundTag };
            ramp.Transform.Position = new Vector3(0, 0, start);
            float w = o.RoadWidth / 2, l = o.RampLength, h = o.RampHeight;
            ramp.AddComponent<ConvexHullCollider>().SetPoints(
            [
                new(-w, 0, 0), new(w, 0, 0), new(-w, 0, l), new(w, 0, l), new(-w, h, l), new(w, h, l),
            ]);
            ramps.Add(ramp);
            count++;
        }

        GameObject? wall = null;
        if (o.WallZ is { } wz)
        {
            wall = new GameObject("Wall", root) { Tag = WallTag };
            wall.Transform.Position = new Vector3(0, o.WallHeight / 2, wz + o.WallThickness / 2);
            wall.AddComponent<BoxCollider>().Size = new Vector3(o.RoadWidth, o.WallHeight, o.WallThickness);
            count++;
        }

        for (int i = 0; i < o.Barriers; i++)
        {
            var b = new GameObject($"Barrier {i}", root) { Tag = WallTag };
            int perSide = (o.Barriers + 1) / 2;
            float z = o.RoadStart + (i / 2 + 0.5f) * (o.RoadLength / perSide);
            b.Transform.Position = new Vector3((i % 2 == 0 ? -1 : 1) * (o.RoadWidth / 2 + 0.3f), 0.4f, z);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 1.5f);
            count++;
        }

        return new PhysicsTestSceneLayout { Root = root, RoadColliders = road, Ramps = ramps, Wall = wall, Options = o, ColliderCount = count };
    }

    /// <summary>A 1000 kg car with a box chassis, four driven raycast wheels with visible wheel transforms,
    /// pedals and an engine sound, standing at <paramref name="position"/> facing +z.</summary>
    public static GameObject BuildCar(Vector3 position, string name = "Car")
    {
        var car = new GameObject(name);
        car.Transform.Position = position;
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1000f;
        body.CenterOfMass = new Vector3(0, -0.25f, 0);
        body.Interpolate = true;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 3.6f);
        car.AddComponent<VehicleInput>();
        var controller = car.AddComponent<VehicleController>();
        string[] names = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];
        Vector3[] mounts = [new(-0.85f, -0.25f, 1.35f), new(0.85f, -0.25f, 1.35f), new(-0.85f, -0.25f, -1.35f), new(0.85f, -0.25f, -1.35f)];
        for (int i = 0; i < 4; i++)
        {
            var wheel = controller.AddWheel(mounts[i]);
            var visual = new GameObject(names[i], car);
            visual.Transform.LocalPosition = mounts[i] - new Vector3(0, wheel.SuspensionRestLength, 0);
            wheel.Visual = visual.Transform;
        }
        car.AddComponent<EngineSound>();
        return car;
    }

    /// <summary>A static trigger box centred at <paramref name="center"/>.</summary>
    public static GameObject BuildTrigger(Vector3 center, Vector3 size, string tag, string name = "Trigger")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return go;
    }
}
