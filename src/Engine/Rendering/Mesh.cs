using System.Numerics;

namespace Engine.Rendering;

/// <summary>An indexed triangle mesh: positions, normals, optional vertex colours and texture coordinates.
/// Front faces are clockwise seen from outside: cross(b − a, c − a) points along the outward normal.
/// <para>The renderer uploads a mesh once and again whenever <see cref="Version"/> changes: replace the
/// arrays through <see cref="SetData"/> or the setters, or edit them in place and call <see cref="MarkChanged"/>.</para></summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Color[]? colors;
    Vector2[]? uvs;
    int[] indices = [];

    public string Name { get; set; }
    public int Version { get; private set; }
    public Bounds Bounds { get; private set; }

    public Mesh(string name = "Mesh") => Name = name;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One unit normal per vertex.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; MarkChanged(); }
    }

    /// <summary>One colour per vertex, multiplied with the material's colour; null draws white.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { colors = value; MarkChanged(); }
    }

    public Vector2[]? Uvs
    {
        get => uvs;
        set { uvs = value; MarkChanged(); }
    }

    /// <summary>Three per triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? []; MarkChanged(); }
    }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Replaces every array at once, checked for matching lengths and indices in range.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex is needed", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex is needed", nameof(colors));
        if (uvs is not null && uvs.Length != vertices.Length) throw new ArgumentException("One uv per vertex is needed", nameof(uvs));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is out of range", nameof(indices));
        this.vertices = vertices;
        this.normals = normals;
        this.indices = indices;
        this.colors = colors;
        this.uvs = uvs;
        MarkChanged();
    }

    /// <summary>Tells the renderer the arrays changed (after editing them in place) and refreshes the bounds.</summary>
    public void MarkChanged()
    {
        Bounds = Bounds.Of(vertices);
        Version++;
    }

    /// <summary>Smooth normals from the triangles' faces, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public override string ToString() => $"{Name} (Mesh, {VertexCount} vertices, {TriangleCount} triangles)";
}
