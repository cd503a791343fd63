using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content;

/// <summary>Things on the road: crates and barrels are loose bodies a car knocks away; logs are low rounded
/// bumps fixed to the road (tagged "Ground", since wheels roll over them).</summary>
public static class ObstacleBuilder
{
    static readonly Dictionary<(ObstacleKind, Color), Mesh> meshes = [];
    static readonly object gate = new();

    public static GameObject Build(GameObject parent, PlacedObstacle o, int index, Palette palette)
    {
        var (w, d, h) = o.Data.Size;
        var go = new GameObject($"{o.Data.Kind} {index}", parent);
        go.Transform.LocalPosition = new Vector3(o.Data.X, o.Y + h / 2 + 0.01f, o.Z);
        switch (o.Data.Kind)
        {
            case ObstacleKind.Crate:
            {
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 6;
                body.Friction = 0.6f;
                go.AddComponent<BoxCollider>().Size = new Vector3(w, h, d);
                break;
            }
            case ObstacleKind.Barrel:
            {
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 5;
                body.Friction = 0.5f;
                go.AddComponent<ConvexHullCollider>().SetPoints(Ring(w / 2, h, 10));
                break;
            }
            default:
            {
                go.Tag = LevelBuilder.GroundTag;
                go.Transform.LocalPosition = new Vector3(o.Data.X, o.Y, o.Z);
                go.AddComponent<ConvexHullCollider>().SetPoints(LogHull(w, d / 2, h));
                break;
            }
        }
        go.AddComponent(new MeshRenderer(MeshFor(o.Data.Kind, palette, w, d, h), ContentMaterials.Lit));
        return go;
    }

    static Mesh MeshFor(ObstacleKind kind, Palette palette, float w, float d, float h)
    {
        var key = (kind, kind == ObstacleKind.Log ? palette.Trunk : palette.Kicker);
        lock (gate)
        {
            if (meshes.TryGetValue(key, out var cached)) return cached;
            var b = new MeshBuilder();
            switch (kind)
            {
                case ObstacleKind.Crate:
                {
                    var wood = new Color(0.78f, 0.56f, 0.32f);
                    var dark = new Color(0.52f, 0.35f, 0.2f);
                    b.AddBox(new Vector3(w, h, d), wood);
                    // Frame battens on every edge read as a crate.
                    foreach (float a in (ReadOnlySpan<float>)[-1, 1])
                        foreach (float c in (ReadOnlySpan<float>)[-1, 1])
                        {
                            b.AddBox(new Vector3(w + 0.04f, 0.12f, 0.12f), dark, MeshBuilder.Transform(new(0, a * (h / 2 - 0.06f), c * (d / 2 - 0.06f))));
                            b.AddBox(new Vector3(0.12f, h + 0.04f, 0.12f), dark, MeshBuilder.Transform(new(a * (w / 2 - 0.06f), 0, c * (d / 2 - 0.06f))));
                            b.AddBox(new Vector3(0.12f, 0.12f, d + 0.04f), dark, MeshBuilder.Transform(new(a * (w / 2 - 0.06f), c * (h / 2 - 0.06f), 0)));
                        }
                    b.AddBox(new Vector3(0.1f, h * 1.2f, 0.1f), dark, MeshBuilder.Transform(new(0, 0, -d / 2 - 0.01f), Rotations.Euler(0, 0, 45)));
                    break;
                }
                case ObstacleKind.Barrel:
                {
                    b.AddCylinder(w / 2, h, key.Item2, null, 10);
                    foreach (float y in (ReadOnlySpan<float>)[-0.3f, 0.3f])
                        b.AddCylinder(w / 2 + 0.03f, 0.1f, new Color(0.2f, 0.2f, 0.22f), MeshBuilder.Transform(new(0, y * h, 0)), 10);
                    b.AddCylinder(w / 2 - 0.05f, 0.02f, new Color(0.95f, 0.95f, 0.95f), MeshBuilder.Transform(new(0, h / 2 + 0.01f, 0)), 10);
                    break;
                }
                default:
                {
                    // Half sunk into the road: a rounded hump the wheels roll over.
                    b.AddCylinder(h, w, key.Item2, MeshBuilder.Transform(Vector3.Zero, Rotations.Euler(0, 0, 90), new Vector3(1, 1, d / (2 * h))), 8);
                    b.AddCylinder(h * 0.7f, w + 0.02f, TrackMeshes.Shade(key.Item2, 1.35f), MeshBuilder.Transform(Vector3.Zero, Rotations.Euler(0, 0, 90), new Vector3(1, 1, d / (2 * h))), 8);
                    break;
                }
            }
            return meshes[key] = b.Build(kind.ToString());
        }
    }

    static Vector3[] Ring(float radius, float height, int sides)
    {
        var points = new List<Vector3>();
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.Tau * i / sides;
            points.Add(new(MathF.Cos(a) * radius, -height / 2, MathF.Sin(a) * radius));
            points.Add(new(MathF.Cos(a) * radius, height / 2, MathF.Sin(a) * radius));
        }
        return points.ToArray();
    }

    /// <summary>The upper half of a log lying across the road: a half-octagon prism along x.</summary>
    static Vector3[] LogHull(float width, float radiusZ, float height)
    {
        var points = new List<Vector3>();
        for (int i = 0; i <= 4; i++)
        {
            float a = MathF.PI * i / 4;
            float z = MathF.Cos(a) * radiusZ, y = MathF.Sin(a) * height;
            points.Add(new(-width / 2, y, z));
            points.Add(new(width / 2, y, z));
        }
        return points.ToArray();
    }
}
