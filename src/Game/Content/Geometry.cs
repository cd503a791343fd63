using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content;

/// <summary>Flat-shaded polygons the engine's <see cref="MeshBuilder"/> has no call for (sloped road quads,
/// skirts down to the ground, frustums, cones, faceted rocks), gathered into a mesh that a builder then appends
/// with <see cref="MeshBuilder.AddMesh"/> (which also winds every triangle to agree with its normal).</summary>
public sealed class Geometry
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    /// <summary>A quad a-b-c-d (in order round its edge); its normal is turned towards <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(c - a, b - d);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int i = Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Add(d, n, color);
        Tri(i, i + 1, i + 2, n);
        Tri(i, i + 2, i + 3, n);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0) n = -n;
        int i = Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Tri(i, i + 1, i + 2, n);
    }

    /// <summary>Winds a triangle as the engine's meshes are wound: cross(b − a, c − a) along the face's normal.</summary>
    void Tri(int a, int b, int c, Vector3 normal)
    {
        if (Vector3.Dot(Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]), normal) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A six-sided solid from its bottom corners (−x−z, +x−z, +x+z, −x+z) and top corners in the same order.</summary>
    public void Hexahedron(ReadOnlySpan<Vector3> bottom, ReadOnlySpan<Vector3> top, Color color)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 4; i++) centre += bottom[i] + top[i];
        centre /= 8;
        Face(bottom[0], bottom[1], bottom[2], bottom[3]);
        Face(top[0], top[1], top[2], top[3]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            Face(bottom[i], bottom[j], top[j], top[i]);
        }

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Quad(a, b, c, d, color, (a + b + c + d) / 4 - centre);
    }

    /// <summary>A frustum-like prism centred on <paramref name="center"/>: bottom <paramref name="size"/>.X by
    /// .Z, top scaled by <paramref name="top"/> (across, along) and shifted along z, turned by <paramref name="rotation"/>.</summary>
    public void Prism(Vector3 center, Vector3 size, Vector2 top, float topShift, Quaternion rotation, Color color)
    {
        var h = size / 2;
        Span<Vector3> b = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z)];
        float tx = h.X * top.X, tz = h.Z * top.Y;
        Span<Vector3> t = [new(-tx, h.Y, -tz + topShift), new(tx, h.Y, -tz + topShift), new(tx, h.Y, tz + topShift), new(-tx, h.Y, tz + topShift)];
        for (int i = 0; i < 4; i++)
        {
            b[i] = Vector3.Transform(b[i], rotation) + center;
            t[i] = Vector3.Transform(t[i], rotation) + center;
        }
        Hexahedron(b, t, color);
    }

    /// <summary>A cone standing on its base centre, faceted.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int sides, Color color, float twist = 0)
    {
        var apex = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = twist + MathF.Tau * i / sides, a1 = twist + MathF.Tau * (i + 1) / sides;
            var p0 = baseCenter + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseCenter + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = (p0 + p1) / 2 - baseCenter;
            Triangle(p0, p1, apex, color, mid + new Vector3(0, radius * radius / MathF.Max(height, 0.01f), 0));
            Triangle(p0, p1, baseCenter, color, -Vector3.UnitY);
        }
    }

    /// <summary>A faceted lump (rock, bush, tree crown): an octahedron split once, corners pushed out by a
    /// seeded wobble and scaled per axis.</summary>
    public void Blob(Vector3 center, Vector3 scale, float wobble, uint seed, Color color)
    {
        Span<Vector3> v = stackalloc Vector3[18];
        Span<Vector3> basis = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        for (int i = 0; i < 6; i++) v[i] = basis[i];
        // Edge midpoints of the octahedron: between each of ±x, ±z and each of ±y, and round the equator.
        int k = 6;
        foreach (int a in (ReadOnlySpan<int>)[0, 1, 4, 5])
            foreach (int b in (ReadOnlySpan<int>)[2, 3])
                v[k++] = Vector3.Normalize(basis[a] + basis[b]);
        v[k++] = Vector3.Normalize(basis[0] + basis[4]);
        v[k++] = Vector3.Normalize(basis[4] + basis[1]);
        v[k++] = Vector3.Normalize(basis[1] + basis[5]);
        v[k++] = Vector3.Normalize(basis[5] + basis[0]);
        uint s = seed == 0 ? 1u : seed;
        for (int i = 0; i < v.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float f = 1 + wobble * ((s >> 8) * (1f / 16777216f) - 0.5f) * 2;
            v[i] = center + v[i] * f * scale;
        }
        // Each octant face (x-side, y-side, z-side) splits into four triangles.
        ReadOnlySpan<(int X, int Y, int Z, int XY, int YZ, int ZX)> faces =
        [
            (0, 2, 4, 6, 10, 14), (0, 3, 4, 7, 11, 14), (1, 2, 4, 8, 10, 15), (1, 3, 4, 9, 11, 15),
            (1, 2, 5, 8, 12, 16), (1, 3, 5, 9, 13, 16), (0, 2, 5, 6, 12, 17), (0, 3, 5, 7, 13, 17),
        ];
        foreach (var f in faces)
        {
            Tri(v[f.X], v[f.XY], v[f.ZX]);
            Tri(v[f.Y], v[f.YZ], v[f.XY]);
            Tri(v[f.Z], v[f.ZX], v[f.YZ]);
            Tri(v[f.XY], v[f.YZ], v[f.ZX]);
        }

        void Tri(Vector3 a, Vector3 b, Vector3 c) => Triangle(a, b, c, color, (a + b + c) / 3 - center);
    }

    /// <summary>A flat, irregular polygon lying on y = <paramref name="center"/>.Y, facing up (ground patches).</summary>
    public void Patch(Vector3 center, float radiusX, float radiusZ, int sides, uint seed, Color color)
    {
        uint s = seed == 0 ? 1u : seed;
        Span<Vector3> ring = stackalloc Vector3[Math.Clamp(sides, 3, 16)];
        for (int i = 0; i < ring.Length; i++)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            float f = 0.7f + 0.6f * ((s >> 8) * (1f / 16777216f));
            float a = MathF.Tau * i / ring.Length;
            ring[i] = center + new Vector3(MathF.Cos(a) * radiusX * f, 0, MathF.Sin(a) * radiusZ * f);
        }
        for (int i = 0; i < ring.Length; i++) Triangle(center, ring[i], ring[(i + 1) % ring.Length], color, Vector3.UnitY);
    }

    int Add(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. positions], [.. normals], [.. indices], [.. colors]);
        return mesh;
    }

    /// <summary>Appends everything gathered so far to a builder and starts afresh.</summary>
    public void FlushInto(MeshBuilder builder)
    {
        if (indices.Count == 0) return;
        builder.AddMesh(ToMesh("geometry"), Color.White);
        positions.Clear();
        normals.Clear();
        colors.Clear();
        indices.Clear();
    }
}
