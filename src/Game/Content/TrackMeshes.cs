using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The static look of a track, merged into a few chunk meshes along z so a whole level draws in a
/// handful of calls: road surfaces with their markings, the embankment skirts down to the ground, rails and
/// posts, mud patches; plus the unlit glow strips of night looks. Built once per layout and shared by every
/// instance of its template.</summary>
public sealed class TrackMeshes
{
    public const float ChunkLength = 140f;
    public const float RailHeight = 0.85f;
    const float PostSpacing = 4f;

    public List<Mesh> Lit { get; } = [];
    public List<Mesh> Glow { get; } = [];
    public float GroundY { get; }
    /// <summary>The wall across the road behind the start line.</summary>
    public Mesh StartWall { get; }

    public TrackMeshes(TrackProfile profile, Palette palette)
    {
        GroundY = GroundLevel(profile);
        int chunks = (int)MathF.Ceiling((profile.EndZ - profile.StartZ) / ChunkLength);
        var lit = new MeshBuilder[chunks];
        var glow = new MeshBuilder[chunks];
        var geo = new Geometry[chunks];
        var glowGeo = new Geometry[chunks];
        for (int i = 0; i < chunks; i++) { lit[i] = new(); glow[i] = new(); geo[i] = new(); glowGeo[i] = new(); }

        float half = profile.RoadWidth / 2;
        var segs = profile.Segments;
        for (int i = 0; i < segs.Count; i++)
        {
            var s = segs[i];
            int c = Math.Clamp((int)((s.Z0 - profile.StartZ) / ChunkLength), 0, chunks - 1);
            // Long stretches are cut into short quads: fog and light are worked out per vertex.
            int parts = Math.Max(1, (int)MathF.Ceiling((s.Z1 - s.Z0) / 12f));
            for (int k = 0; k < parts; k++)
            {
                float za = s.Z0 + (s.Z1 - s.Z0) * k / parts, zb = s.Z0 + (s.Z1 - s.Z0) * (k + 1) / parts;
                var piece = s with { Z0 = za, Y0 = s.HeightAt(za), Z1 = zb, Y1 = s.HeightAt(zb) };
                Surface(geo[c], piece, half, palette, i);
                Skirts(geo[c], piece, half, GroundY, palette);
            }
            Markings(geo[c], s, palette);
            Rails(lit[c], s, half, palette);
            if (palette.Glow is { } g) GlowEdges(glowGeo[c], s, half, g);
            // A step down at a kicker lip shows its face.
            if (i + 1 < segs.Count && segs[i + 1].Y0 < s.Y1 - 0.01f)
                DikeEnd(geo[c], s.Z1, s.Y1, segs[i + 1].Y0, half, GroundY, palette, 1);
        }
        DikeEnd(geo[0], profile.StartZ, segs[0].Y0, GroundY + 0.3f, half, GroundY, palette, -1);
        DikeEnd(geo[^1], profile.EndZ, segs[^1].Y1, GroundY + 0.3f, half, GroundY, palette, 1);
        // End walls behind the start and beyond the machine; the start's stands alone, as it turns see-through
        // when a reversing car puts it between the camera and the car.
        var startWall = new MeshBuilder();
        EndWall(startWall, profile.StartZ, segs[0].Y0, half, palette);
        StartWall = startWall.Build("Start wall");
        EndWall(lit[^1], profile.EndZ, segs[^1].Y1, half, palette);
        foreach (var m in profile.Mud) MudDetails(geo[Math.Clamp((int)((m.Z0 - profile.StartZ) / ChunkLength), 0, chunks - 1)], m, half, palette);

        for (int i = 0; i < chunks; i++)
        {
            geo[i].FlushInto(lit[i]);
            glowGeo[i].FlushInto(glow[i]);
            if (lit[i].VertexCount > 0) Lit.Add(lit[i].Build($"Track chunk {i}"));
            if (glow[i].VertexCount > 0) Glow.Add(glow[i].Build($"Track glow {i}"));
        }
    }

    /// <summary>The ground plane sits a little below the lowest road, so low road reads as a kerbed strip.</summary>
    public static float GroundLevel(TrackProfile profile) => profile.MinY - 0.35f;

    static Color SurfaceColor(SurfaceKind kind, Palette p) => kind switch
    {
        SurfaceKind.Kicker => p.Kicker,
        SurfaceKind.Landing or SurfaceKind.BackSlope => Shade(p.Road, 1.08f),
        SurfaceKind.Mud => p.Mud,
        SurfaceKind.Floor => Shade(p.Road, 0.72f),
        _ => p.Road,
    };

    static void Surface(Geometry g, Segment s, float half, Palette p, int index)
    {
        var up = new Vector3(0, 1, -s.Slope);
        var color = SurfaceColor(s.Kind, p);
        // Alternate shades up a kicker give it a readable rhythm.
        if (s.Kind is SurfaceKind.Kicker && index % 2 == 1) color = Shade(color, 0.9f);
        g.Quad(new(-half, s.Y0, s.Z0), new(half, s.Y0, s.Z0), new(half, s.Y1, s.Z1), new(-half, s.Y1, s.Z1), color, up);

        // Edge lines, and a dashed centre line on plain road.
        const float lift = 0.02f, line = 0.22f;
        float inset = 0.35f;
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float x0 = side * (half - inset), x1 = side * (half - inset - line);
            g.Quad(new(x0, s.Y0 + lift, s.Z0), new(x1, s.Y0 + lift, s.Z0), new(x1, s.Y1 + lift, s.Z1), new(x0, s.Y1 + lift, s.Z1), p.RoadEdge, up);
        }
    }

    static void Markings(Geometry g, Segment s, Palette p)
    {
        const float lift = 0.02f;
        var up = new Vector3(0, 1, -s.Slope);
        if (s.Kind is SurfaceKind.Road or SurfaceKind.RunOut)
        {
            const float dash = 3f, period = 7f;
            float start = MathF.Ceiling(s.Z0 / period) * period;
            for (float z = start; z + dash <= s.Z1; z += period)
                g.Quad(new(-0.12f, s.HeightAt(z) + lift, z), new(0.12f, s.HeightAt(z) + lift, z),
                    new(0.12f, s.HeightAt(z + dash) + lift, z + dash), new(-0.12f, s.HeightAt(z + dash) + lift, z + dash), p.RoadLine, up);
        }
        if (s.Kind is SurfaceKind.Kicker && s.Length > 1.5f)
        {
            // Chevrons up the kicker face point the way.
            var seg = s;
            Vector3 P(float x, float z) => new(x, seg.HeightAt(z) + lift, z);
            for (float z = s.Z0 + 0.3f; z + 1f < s.Z1; z += 1.8f)
                for (int k = -1; k <= 1; k += 2)
                    g.Quad(P(0, z + 0.6f), P(k * 1.8f, z), P(k * 1.8f, z + 0.4f), P(0, z + 1f), p.RoadLine, up);
        }
    }

    /// <summary>How far the embankment spreads out per metre of height: raised road sits on a dike.</summary>
    public const float DikeSpread = 1.15f;

    /// <summary>Half the width of the dike's foot where the road is <paramref name="height"/> above the ground.</summary>
    public static float FootHalfWidth(float roadWidth, float height) => roadWidth / 2 + DikeSpread * MathF.Max(0, height);

    static void Skirts(Geometry g, Segment s, float half, float groundY, Palette p)
    {
        var color = p.Embankment;
        var edge = Shade(p.Road, 0.8f);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float x = side * half;
            // The slab's edge, a darker band just under the surface, then the dike sloping out to the ground.
            g.Quad(new(x, s.Y0 - 0.02f, s.Z0), new(x, s.Y1 - 0.02f, s.Z1), new(x, s.Y1 - 0.3f, s.Z1), new(x, s.Y0 - 0.3f, s.Z0), edge, new(side, 0, 0));
            float f0 = side * FootHalfWidth(half * 2, s.Y0 - 0.3f - groundY), f1 = side * FootHalfWidth(half * 2, s.Y1 - 0.3f - groundY);
            g.Quad(new(x, s.Y0 - 0.3f, s.Z0), new(x, s.Y1 - 0.3f, s.Z1), new(f1, groundY, s.Z1), new(f0, groundY, s.Z0), color, new(side, DikeSpread, 0));
        }
    }

    /// <summary>Closes the dike's cross-section where the road steps (a kicker lip) or ends.</summary>
    static void DikeEnd(Geometry g, float z, float yHigh, float yLow, float half, float groundY, Palette p, float facing)
    {
        var color = Shade(p.Embankment, 0.85f);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float x = side * half;
            float fHigh = side * FootHalfWidth(half * 2, yHigh - 0.3f - groundY), fLow = side * FootHalfWidth(half * 2, yLow - 0.3f - groundY);
            g.Quad(new(x, yHigh - 0.3f, z), new(fHigh, groundY, z), new(fLow, groundY, z), new(x, yLow - 0.3f, z), color, new(0, 0, facing));
        }
        g.Quad(new(-half, yHigh, z), new(half, yHigh, z), new(half, yLow, z), new(-half, yLow, z), color, new(0, 0, facing));
    }

    static void Rails(MeshBuilder b, Segment s, float half, Palette p)
    {
        float len = s.Length;
        var rot = Rotations.Euler(-s.AngleDeg, 0, 0);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float x = side * (half + 0.15f);
            var mid = new Vector3(x, (s.Y0 + s.Y1) / 2 + RailHeight - 0.12f, (s.Z0 + s.Z1) / 2);
            b.AddBox(new Vector3(0.16f, 0.24f, len + 0.05f), p.Rail, MeshBuilder.Transform(mid, rot));
            float first = MathF.Ceiling(s.Z0 / PostSpacing) * PostSpacing;
            for (float z = first; z < s.Z1; z += PostSpacing)
                b.AddBox(new Vector3(0.14f, RailHeight, 0.14f), p.RailPost, MeshBuilder.Transform(new(x, s.HeightAt(z) + RailHeight / 2, z)));
        }
    }

    static void GlowEdges(Geometry g, Segment s, float half, Color glow)
    {
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            float x = side * (half + 0.005f);
            g.Quad(new(x, s.Y0 - 0.05f, s.Z0), new(x, s.Y1 - 0.05f, s.Z1), new(x, s.Y1 - 0.2f, s.Z1), new(x, s.Y0 - 0.2f, s.Z0), glow, new(side, 0, 0));
            float rx = side * (half + 0.24f);
            g.Quad(new(rx, s.Y0 + RailHeight, s.Z0), new(rx, s.Y1 + RailHeight, s.Z1), new(rx, s.Y1 + RailHeight - 0.08f, s.Z1), new(rx, s.Y0 + RailHeight - 0.08f, s.Z0), glow, new(side, 0, 0));
        }
    }

    static void EndWall(MeshBuilder b, float z, float y, float half, Palette p)
    {
        b.AddBox(new Vector3(half * 2 + 0.6f, 1.4f, 0.6f), p.Rail, MeshBuilder.Transform(new(0, y + 0.7f, z)));
        for (float x = -half + 0.8f; x < half; x += 1.6f)
            b.AddBox(new Vector3(0.7f, 0.3f, 0.62f), p.RailPost, MeshBuilder.Transform(new(x, y + 0.9f, z)));
    }

    static void MudDetails(Geometry g, MudPatch m, float half, Palette p)
    {
        var dark = Shade(p.Mud, 0.75f);
        uint seed = (uint)(m.Z0 * 13 + 7);
        for (float z = m.Z0 + 1.5f; z < m.Z1 - 1.5f; z += 2.2f)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float x = ((seed >> 8) * (1f / 16777216f) - 0.5f) * (half * 1.6f);
            g.Patch(new Vector3(x, m.Y + 0.025f, z), 0.9f, 0.7f, 7, seed, dark);
        }
    }

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
