using System.Numerics;

namespace Engine.Rendering;

/// <summary>Appends low-poly shapes, each with a transform and a colour, into one mesh, so that many static
/// pieces draw in a single call. Every triangle is wound to agree with its vertex normals (clockwise seen from
/// outside), also under mirroring transforms. Shapes are centred on their local origin.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<Vector2> uvs = [];
    readonly List<int> indices = [];

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    /// <summary>Scale, then rotation, then translation.</summary>
    public static Matrix4x4 Transform(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        colors.Clear();
        uvs.Clear();
        indices.Clear();
    }

    /// <summary>A box of the given size.</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        for (int a = 0; a < 3; a++)
        {
            var n = axes[a];
            var u = axes[(a + 1) % 3] * Component(h, (a + 1) % 3);
            var v = axes[(a + 2) % 3] * Component(h, (a + 2) % 3);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var c = n * Component(h, a) * sign;
                Quad(m, color, c - u - v, c - u + v, c + u + v, c + u - v, n * sign);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle in the xz plane facing +y.</summary>
    public MeshBuilder AddPlane(float width, float depth, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        float x = width * 0.5f, z = depth * 0.5f;
        Quad(m, color, new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), Vector3.UnitY);
        return this;
    }

    /// <summary>A ramp: a box of the given size cut diagonally, its slope rising from the bottom at −z to the
    /// top at +z, with a vertical face at +z.</summary>
    public MeshBuilder AddWedge(Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var h = size * 0.5f;
        Vector3 lb0 = new(-h.X, -h.Y, -h.Z), rb0 = new(h.X, -h.Y, -h.Z);
        Vector3 lb1 = new(-h.X, -h.Y, h.Z), rb1 = new(h.X, -h.Y, h.Z);
        Vector3 lt1 = new(-h.X, h.Y, h.Z), rt1 = new(h.X, h.Y, h.Z);
        Quad(m, color, lb0, lb1, rb1, rb0, -Vector3.UnitY);
        Quad(m, color, lb1, lt1, rt1, rb1, Vector3.UnitZ);
        var slope = Vector3.Normalize(new Vector3(0, size.Z, -size.Y));
        Quad(m, color, lb0, lt1, rt1, rb0, slope);
        Triangle(m, color, lb0, lb1, lt1, -Vector3.UnitX);
        Triangle(m, color, rb0, rb1, rt1, Vector3.UnitX);
        return this;
    }

    /// <summary>A cylinder along y, smooth-shaded sides and flat caps.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Color color, Matrix4x4? transform = null, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var m = transform ?? Matrix4x4.Identity;
        float y = height * 0.5f;
        int side = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments, a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(m, n * radius - new Vector3(0, y, 0), n, color, new(t, 0));
            Vertex(m, n * radius + new Vector3(0, y, 0), n, color, new(t, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = side + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Tri(b0, t0, t1);
            Tri(b0, t1, b1);
        }
        for (int cap = -1; cap <= 1; cap += 2)
        {
            var n = new Vector3(0, cap, 0);
            int centre = Vertex(m, n * y, n, color, new(0.5f, 0.5f));
            int ring = positions.Count;
            for (int i = 0; i < segments; i++)
            {
                float a = (float)i / segments * MathF.Tau;
                Vertex(m, new Vector3(MathF.Cos(a) * radius, cap * y, MathF.Sin(a) * radius), n, color, new(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            for (int i = 0; i < segments; i++) Tri(centre, ring + i, ring + (i + 1) % segments);
        }
        return this;
    }

    /// <summary>A smooth sphere of latitude rings and longitude segments.</summary>
    public MeshBuilder AddSphere(float radius, Color color, Matrix4x4? transform = null, int segments = 16, int rings = 10)
    {
        rings = Math.Max(2, rings);
        Span<float> offsets = stackalloc float[rings + 1];
        Span<float> angles = stackalloc float[rings + 1];
        for (int j = 0; j <= rings; j++) angles[j] = (float)j / rings * MathF.PI;
        Grid(transform ?? Matrix4x4.Identity, color, radius, segments, angles, offsets);
        return this;
    }

    /// <summary>A capsule along y: a cylinder of the given total height capped by hemispheres.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Color color, Matrix4x4? transform = null, int segments = 16, int rings = 8)
    {
        int half = Math.Max(1, rings / 2);
        float shift = MathF.Max(0, height * 0.5f - radius);
        // The equator appears twice, once per hemisphere; the band between the two copies is the cylinder.
        Span<float> angles = stackalloc float[half * 2 + 2];
        Span<float> offsets = stackalloc float[half * 2 + 2];
        for (int j = 0; j <= half; j++)
        {
            angles[j] = (float)j / half * MathF.PI * 0.5f;
            offsets[j] = shift;
            angles[half + 1 + j] = MathF.PI * 0.5f + (float)j / half * MathF.PI * 0.5f;
            offsets[half + 1 + j] = -shift;
        }
        Grid(transform ?? Matrix4x4.Identity, color, radius, segments, angles, offsets);
        return this;
    }

    /// <summary>Appends another mesh, its colours multiplied by a tint.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Color tint, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        int start = positions.Count;
        var src = mesh.Vertices;
        for (int i = 0; i < src.Length; i++)
        {
            var c = mesh.Colors is { } cs ? cs[i] * tint : tint;
            var uv = mesh.Uvs is { } us ? us[i] : Vector2.Zero;
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            Vertex(m, src[i], n, c, uv);
        }
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3) Tri(start + idx[t], start + idx[t + 1], start + idx[t + 2]);
        return this;
    }

    /// <summary>A new mesh holding everything appended so far.</summary>
    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. positions], [.. normals], [.. indices], [.. colors], [.. uvs]);
        return mesh;
    }

    // ---- pieces ----

    /// <summary>A sphere-like grid of rows (polar angle, vertical offset) around y.</summary>
    void Grid(in Matrix4x4 m, Color color, float radius, int segments, ReadOnlySpan<float> polar, ReadOnlySpan<float> offsets)
    {
        segments = Math.Max(3, segments);
        int start = positions.Count, cols = segments + 1;
        for (int j = 0; j < polar.Length; j++)
        {
            float s = MathF.Sin(polar[j]), c = MathF.Cos(polar[j]);
            for (int i = 0; i <= segments; i++)
            {
                float t = (float)i / segments, a = t * MathF.Tau;
                var n = new Vector3(s * MathF.Cos(a), c, s * MathF.Sin(a));
                Vertex(m, n * radius + new Vector3(0, offsets[j], 0), n, color, new(t, 1 - (float)j / (polar.Length - 1)));
            }
        }
        for (int j = 0; j + 1 < polar.Length; j++)
        {
            bool topPole = MathF.Sin(polar[j]) < 1e-5f, bottomPole = MathF.Sin(polar[j + 1]) < 1e-5f;
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                if (!topPole) Tri(a, b, d);
                if (!bottomPole) Tri(a, d, c);
            }
        }
    }

    void Quad(in Matrix4x4 m, Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = Vertex(m, a, normal, color, new(0, 0));
        int i1 = Vertex(m, b, normal, color, new(0, 1));
        int i2 = Vertex(m, c, normal, color, new(1, 1));
        int i3 = Vertex(m, d, normal, color, new(1, 0));
        Tri(i0, i1, i2);
        Tri(i0, i2, i3);
    }

    void Triangle(in Matrix4x4 m, Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 normal)
    {
        int i0 = Vertex(m, a, normal, color, new(0, 0));
        int i1 = Vertex(m, b, normal, color, new(1, 0));
        int i2 = Vertex(m, c, normal, color, new(1, 1));
        Tri(i0, i1, i2);
    }

    int Vertex(in Matrix4x4 m, Vector3 p, Vector3 n, Color color, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, m));
        // Normals go by the inverse transpose; for the rigid and scaled transforms used here this equals
        // transforming by the matrix and dividing each axis by its scale squared.
        var tn = Vector3.TransformNormal(n, NormalMatrix(m));
        normals.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
        colors.Add(color);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        if (m.IsIdentity) return m;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
    }

    /// <summary>Adds a triangle wound so that its face agrees with its vertices' normals.</summary>
    void Tri(int a, int b, int c)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
