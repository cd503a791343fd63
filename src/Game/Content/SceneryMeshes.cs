using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The land around a track: the ground plane with patches, a sea on beach looks, low-poly props of the
/// group's kinds scattered beside the road (denser near it), and a ring of far hills; merged into chunk meshes
/// (lit, plus unlit glow for windows, lamps, neon and lava). Seeded by the layout, so it is the same every time.</summary>
public sealed class SceneryMeshes
{
    public const float ChunkLength = 200f;
    const float Margin = 120f;

    public Mesh Ground { get; }
    public List<Mesh> Lit { get; } = [];
    public List<Mesh> Glow { get; } = [];
    public int PropCount { get; private set; }

    uint rng;

    public SceneryMeshes(TrackProfile profile, GroupLook look, int seed, float groundY)
    {
        rng = (uint)seed | 1u;
        var p = look.Palette;
        float z0 = profile.StartZ - Margin, z1 = profile.EndZ + Margin;

        var ground = new Geometry();
        // Ground to beyond the fog in every direction, so the horizon is always land fading into haze; a grid
        // fine near the track, since fog is worked out per vertex.
        const float wide = 2000f;
        var xs = Breaks(-wide, wide, -320, 320, 40);
        var zs = Breaks(z0 - wide, z1 + wide, z0 - 160, z1 + 160, 40);
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int k = 0; k + 1 < zs.Count; k++)
                ground.Quad(new(xs[i], groundY, zs[k]), new(xs[i + 1], groundY, zs[k]), new(xs[i + 1], groundY, zs[k + 1]), new(xs[i], groundY, zs[k + 1]), p.Ground, Vector3.UnitY);
        // Patches of the second ground colour break up the plane.
        for (int i = 0; i < (int)((z1 - z0) / 9); i++)
        {
            float x = Side() * Range(profile.RoadWidth / 2 + 3, 150), z = Range(z0, z1);
            ground.Patch(new Vector3(x, groundY + 0.01f, z), Range(4, 12), Range(4, 12), 7, Next(), p.GroundAlt);
        }
        if (p.Water is { } water)
            for (int i = 0; i + 1 < xs.Count; i++)
                for (int k = 0; k + 1 < zs.Count; k++)
                    if (xs[i] >= 60)
                        ground.Quad(new(xs[i], groundY + 0.05f, zs[k]), new(xs[i + 1], groundY + 0.05f, zs[k]), new(xs[i + 1], groundY + 0.05f, zs[k + 1]), new(xs[i], groundY + 0.05f, zs[k + 1]), water, Vector3.UnitY);
        Ground = ground.ToMesh("Ground");

        int chunks = (int)MathF.Ceiling((z1 - z0) / ChunkLength);
        var lit = new Geometry[chunks];
        var glow = new Geometry[chunks];
        var boxes = new MeshBuilder[chunks];
        for (int i = 0; i < chunks; i++) { lit[i] = new(); glow[i] = new(); boxes[i] = new(); }

        float total = look.Props.Sum(w => w.Weight);
        for (float z = z0; z < z1; z += Range(3.5f, 7f))
        {
            // Keep clear of the dike's foot wherever the road is raised nearby.
            float high = groundY;
            for (float dz = -8; dz <= 8; dz += 4) high = MathF.Max(high, profile.HeightAt(Math.Clamp(z + dz, profile.StartZ, profile.EndZ)));
            float clear = TrackMeshes.FootHalfWidth(profile.RoadWidth, high - groundY) + 3f;
            if (z < profile.StartZ - 2 || z > profile.EndZ + 2) clear = profile.RoadWidth / 2 + 3f;
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                // Near props thin out at random so the road edge is not a wall of trees.
                float x = side * (clear + Range(0, 1) * Range(0, 1) * 110);
                if (p.Water is not null && x > 62) continue;
                if (Range(0, 1) < 0.35f) continue;
                string kind = Pick(look, total);
                int c = Math.Clamp((int)((z - z0) / ChunkLength), 0, chunks - 1);
                Prop(kind, new Vector3(x, groundY, z + Range(-1.5f, 1.5f)), p, lit[c], glow[c], boxes[c]);
                PropCount++;
            }
        }
        // Far hills, deep in the haze, give the horizon a soft skyline.
        for (float z = z0 - 200; z < z1 + 200; z += 70)
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                int c = Math.Clamp((int)((z - z0) / ChunkLength), 0, chunks - 1);
                float x = side * Range(380, 520);
                if (p.Water is not null && side > 0) continue;
                lit[c].Blob(new Vector3(x, groundY - 10, z), new Vector3(Range(60, 110), Range(25, 55), Range(60, 100)), 0.35f, Next(), TrackMeshes.Shade(p.GroundAlt, 0.85f));
            }

        for (int i = 0; i < chunks; i++)
        {
            lit[i].FlushInto(boxes[i]);
            if (boxes[i].VertexCount > 0) Lit.Add(boxes[i].Build($"Scenery {i}"));
            var g = new MeshBuilder();
            glow[i].FlushInto(g);
            if (g.VertexCount > 0) Glow.Add(g.Build($"Scenery glow {i}"));
        }
    }

    void Prop(string kind, Vector3 at, Palette p, Geometry g, Geometry glow, MeshBuilder b)
    {
        float s = Range(0.8f, 1.3f);
        Color Foliage() => p.Foliage.Count == 0 ? p.GroundAlt : p.Foliage[(int)(Next() % (uint)p.Foliage.Count)];
        Color Building() => p.Buildings.Count == 0 ? p.Rock : p.Buildings[(int)(Next() % (uint)p.Buildings.Count)];
        switch (kind)
        {
            case "tree":
            case "blossom":
                b.AddCylinder(0.25f * s, 2.4f * s, p.Trunk, MeshBuilder.Transform(at + new Vector3(0, 1.2f * s, 0)), 6);
                g.Blob(at + new Vector3(0, 3.4f * s, 0), new Vector3(1.9f, 1.7f, 1.9f) * s, 0.3f, Next(), Foliage());
                if (Range(0, 1) < 0.5f) g.Blob(at + new Vector3(0.6f * s, 4.4f * s, 0.2f), new Vector3(1.1f, 1f, 1.1f) * s, 0.3f, Next(), Foliage());
                break;
            case "bush":
                g.Blob(at + new Vector3(0, 0.5f * s, 0), new Vector3(1.2f, 0.8f, 1.1f) * s, 0.35f, Next(), Foliage());
                break;
            case "pine":
                b.AddCylinder(0.22f * s, 1.6f * s, p.Trunk, MeshBuilder.Transform(at + new Vector3(0, 0.8f * s, 0)), 6);
                for (int i = 0; i < 3; i++)
                {
                    float r = (1.9f - 0.5f * i) * s, y = (1.2f + 1.3f * i) * s;
                    g.Cone(at + new Vector3(0, y, 0), r, 2.2f * s, 7, Foliage(), Range(0, 1));
                    g.Cone(at + new Vector3(0, y + 1.2f * s, 0), r * 0.45f, 1.0f * s, 7, p.RoadLine, Range(0, 1));
                }
                break;
            case "palm":
            {
                float lean = Range(-0.25f, 0.25f);
                b.AddCylinder(0.2f * s, 5f * s, p.Trunk, MeshBuilder.Transform(at + new Vector3(lean, 2.5f * s, 0), Rotations.Euler(0, 0, lean * 20)), 6);
                var top = at + new Vector3(lean * 2, 5f * s, 0);
                for (int i = 0; i < 5; i++)
                    g.Prism(top + new Vector3(MathF.Cos(i * 1.256f), -0.3f, MathF.Sin(i * 1.256f)) * 1.1f * s, new Vector3(0.7f, 0.12f, 2.4f) * s, new Vector2(0.3f, 1), 0,
                        Rotations.Euler(18, 90 - i * 72, 0), Foliage());
                break;
            }
            case "cactus":
                b.AddCapsule(0.35f * s, 3f * s, Foliage(), MeshBuilder.Transform(at + new Vector3(0, 1.5f * s, 0)), 7, 4);
                b.AddCapsule(0.22f * s, 1.3f * s, Foliage(), MeshBuilder.Transform(at + new Vector3(0.55f * s, 1.9f * s, 0)), 6, 4);
                b.AddCapsule(0.2f * s, 1.1f * s, Foliage(), MeshBuilder.Transform(at + new Vector3(-0.5f * s, 1.5f * s, 0)), 6, 4);
                break;
            case "rock":
                g.Blob(at + new Vector3(0, 0.4f * s, 0), new Vector3(Range(0.8f, 1.8f), Range(0.6f, 1.3f), Range(0.8f, 1.6f)) * s, 0.45f, Next(), p.Rock);
                break;
            case "mesa":
            case "spire":
            {
                float h = kind == "mesa" ? Range(8, 18) : Range(10, 22);
                float w = kind == "mesa" ? Range(8, 16) : Range(3, 5);
                g.Prism(at + new Vector3(0, h / 2, 0), new Vector3(w, h, w * Range(0.7f, 1.1f)), new Vector2(0.75f, 0.7f), 0, Rotations.Euler(0, Range(0, 90), 0), p.Rock);
                if (kind == "mesa") g.Prism(at + new Vector3(0, h + 0.3f, 0), new Vector3(w * 0.75f, 0.6f, w * 0.6f), new Vector2(0.9f, 0.9f), 0, Rotations.Euler(0, Range(0, 90), 0), TrackMeshes.Shade(p.Rock, 1.15f));
                break;
            }
            case "house":
            case "hut":
            {
                float w = Range(4, 6), d = Range(4, 6), h = kind == "hut" ? 2.4f : Range(3, 4);
                var yaw = Rotations.Euler(0, Range(-20, 20), 0);
                b.AddBox(new Vector3(w, h, d), Building(), MeshBuilder.Transform(at + new Vector3(0, h / 2, 0), yaw));
                g.Prism(at + new Vector3(0, h + 0.9f, 0), new Vector3(w + 0.6f, 1.8f, d + 0.6f), new Vector2(0.08f, 1), 0, yaw, kind == "hut" ? p.Trunk : p.Rail);
                glow.Prism(at + Vector3.Transform(new Vector3(0, h * 0.55f, -d / 2 - 0.02f), yaw), new Vector3(1, 0.9f, 0.05f), Vector2.One, 0, yaw, p.Window);
                break;
            }
            case "barn":
            {
                var yaw = Rotations.Euler(0, Range(-15, 15), 0);
                b.AddBox(new Vector3(8, 5, 10), p.Rail, MeshBuilder.Transform(at + new Vector3(0, 2.5f, 0), yaw));
                g.Prism(at + new Vector3(0, 6.2f, 0), new Vector3(8.6f, 2.4f, 10.4f), new Vector2(0.15f, 1), 0, yaw, p.RailPost);
                b.AddBox(new Vector3(3, 3.5f, 0.1f), p.RailPost, MeshBuilder.Transform(at + Vector3.Transform(new Vector3(0, 1.75f, -5.02f), yaw), yaw));
                break;
            }
            case "hay":
                b.AddCylinder(0.9f, 1.4f, new Color(0.88f, 0.75f, 0.4f), MeshBuilder.Transform(at + new Vector3(0, 0.9f, 0), Rotations.Euler(0, Range(0, 180), 90)), 10);
                break;
            case "lamp":
            {
                b.AddCylinder(0.08f, 5, p.RailPost, MeshBuilder.Transform(at + new Vector3(0, 2.5f, 0)), 6);
                float toward = -MathF.Sign(at.X);
                b.AddBox(new Vector3(1.4f, 0.1f, 0.1f), p.RailPost, MeshBuilder.Transform(at + new Vector3(toward * 0.6f, 5, 0)));
                glow.Blob(at + new Vector3(toward * 1.2f, 4.85f, 0), new Vector3(0.3f, 0.18f, 0.3f), 0.1f, Next(), p.Glow ?? p.Window);
                break;
            }
            case "building":
            case "tower":
            {
                float w = Range(7, 14), d = Range(7, 14), h = kind == "tower" ? Range(12, 45) : Range(10, 40);
                var body = Building();
                b.AddBox(new Vector3(w, h, d), body, MeshBuilder.Transform(at + new Vector3(0, h / 2, 0)));
                // Rows of lit windows on the faces the road sees.
                float face = at.X > 0 ? -w / 2 - 0.03f : w / 2 + 0.03f;
                var win = kind == "tower" ? (p.Glow ?? p.Window) : p.Window;
                for (float y = 2.5f; y < h - 1.5f; y += 3.2f)
                    for (float z = -d / 2 + 1.5f; z < d / 2 - 1f; z += 2.6f)
                        if (Range(0, 1) < (kind == "tower" ? 0.55f : 0.4f))
                            glow.Quad(at + new Vector3(face, y, z), at + new Vector3(face, y, z + 1.2f), at + new Vector3(face, y + 1.4f, z + 1.2f), at + new Vector3(face, y + 1.4f, z), win, new Vector3(-MathF.Sign(at.X), 0, 0));
                if (kind == "tower") glow.Prism(at + new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.2f, 0.2f, d + 0.2f), Vector2.One, 0, Quaternion.Identity, p.Glow ?? p.Window);
                break;
            }
            case "pylon":
            {
                float h = Range(6, 10);
                b.AddBox(new Vector3(0.5f, h, 0.5f), p.Rock, MeshBuilder.Transform(at + new Vector3(0, h / 2, 0)));
                glow.Prism(at + new Vector3(0, h * 0.5f, 0), new Vector3(0.56f, h * 0.9f, 0.56f), new Vector2(1, 1), 0, Quaternion.Identity, Next() % 2 == 0 ? p.RoadLine : p.RoadEdge);
                break;
            }
            case "lava":
                glow.Blob(at + new Vector3(0, 0.02f, 0), new Vector3(Range(2, 5), 0.05f, Range(2, 5)), 0.4f, Next(), p.Glow ?? p.Kicker);
                g.Blob(at + new Vector3(0, 0, 0), new Vector3(Range(3, 6), 0.3f, Range(3, 6)), 0.3f, Next(), p.Rock);
                break;
            default:
                g.Blob(at + new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1) * s, 0.3f, Next(), p.Rock);
                break;
        }
    }

    /// <summary>Grid lines from <paramref name="min"/> to <paramref name="max"/>: every <paramref name="step"/> inside
    /// the near band, then growing steps outwards.</summary>
    static List<float> Breaks(float min, float max, float nearMin, float nearMax, float step)
    {
        var list = new List<float>();
        for (float v = nearMin, grow = step; v > min; grow *= 1.6f) { list.Add(v); v -= grow; }
        list.Add(min);
        list.Reverse();
        for (float v = nearMin + step; v < nearMax; v += step) list.Add(v);
        for (float v = nearMax, grow = step; v < max; grow *= 1.6f) { list.Add(v); v += grow; }
        list.Add(max);
        return list;
    }

    string Pick(GroupLook look, float total)
    {
        if (look.Props.Count == 0) return "rock";
        float roll = Range(0, total);
        foreach (var w in look.Props)
        {
            if (roll < w.Weight) return w.Kind;
            roll -= w.Weight;
        }
        return look.Props[^1].Kind;
    }

    uint Next()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return rng;
    }

    float Range(float min, float max) => min + (max - min) * ((Next() >> 8) * (1f / 16777216f));

    float Side() => (Next() & 1) == 0 ? -1 : 1;
}
