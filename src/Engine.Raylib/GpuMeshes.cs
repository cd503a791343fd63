using System.Numerics;
using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>Engine meshes on the GPU: uploaded on first draw and again when their version moves, split into
/// parts of at most 65 535 vertices (raylib indexes with 16 bits), and unloaded once unused for a while
/// (a reloaded level builds fresh chunk meshes).
/// <para>A big mesh (the ground, a stretch of scenery) goes up as spatial pieces, each with its own box, so the
/// renderer culls and orders the pieces rather than the whole: a software renderer shades every vertex of a draw,
/// and most of a kilometre of scenery is outside the view at any moment.</para></summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxPartVertices = ushort.MaxValue;
    const int EvictAfterFrames = 300;
    /// <summary>A mesh with more triangles than this and a box longer than <see cref="PieceMinSize"/> goes up in
    /// pieces of at most this many triangles.</summary>
    internal const int PieceTriangles = 512;
    /// <summary>World units (metres) below which a cluster of triangles is not split further.</summary>
    internal const float PieceMinSize = 40f;

    /// <summary>A mesh's uploaded parts, and for a pieced mesh each part's box in the mesh's space.</summary>
    internal sealed class Entry
    {
        public int Version;
        public RlMesh[] Parts = [];
        /// <summary>Empty unless the mesh went up in spatial pieces.</summary>
        public Bounds[] PieceBounds = [];
        public long LastUsed;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> evict = [];
    long frame;

    public int Count => entries.Count;

    /// <summary>The GPU parts of a mesh, uploading it if new or changed.</summary>
    public RlMesh[] Get(Mesh mesh) => GetEntry(mesh).Parts;

    /// <summary>The GPU parts of a mesh with their boxes, uploading it if new or changed.</summary>
    public Entry GetEntry(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            Upload(mesh, e);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e;
    }

    /// <summary>Once a frame: unloads meshes not drawn for a while (checked every second or so).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) evict.Add(mesh);
        foreach (var mesh in evict)
        {
            Release(entries[mesh]);
            entries.Remove(mesh);
        }
        evict.Clear();
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }

    static void Release(Entry e)
    {
        foreach (var part in e.Parts) Raylib_cs.Raylib.UnloadMesh(part);
        e.Parts = [];
        e.PieceBounds = [];
    }

    static void Upload(Mesh mesh, Entry e)
    {
        var idx = mesh.Indices;
        if (mesh.VertexCount == 0 || idx.Length < 3) return;
        var size = mesh.Bounds.Size;
        if (idx.Length / 3 > PieceTriangles && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > PieceMinSize)
        {
            var pieces = Pieces(mesh.Vertices, idx, PieceTriangles, PieceMinSize);
            var parts = new List<RlMesh>(pieces.Count);
            var bounds = new List<Bounds>(pieces.Count);
            foreach (var piece in pieces)
                foreach (var (vertices, local) in Split(piece, mesh.VertexCount, MaxPartVertices))
                {
                    parts.Add(UploadPart(mesh, vertices, local));
                    bounds.Add(BoundsOf(mesh.Vertices, vertices));
                }
            e.Parts = [.. parts];
            e.PieceBounds = [.. bounds];
            return;
        }
        if (mesh.VertexCount <= MaxPartVertices)
        {
            e.Parts = [UploadPart(mesh, null, idx)];
            return;
        }
        var split = Split(idx, mesh.VertexCount, MaxPartVertices);
        e.Parts = new RlMesh[split.Count];
        for (int i = 0; i < split.Count; i++) e.Parts[i] = UploadPart(mesh, split[i].Vertices, split[i].Indices);
    }

    static Bounds BoundsOf(Vector3[] positions, int[] used)
    {
        Vector3 min = positions[used[0]], max = min;
        foreach (int v in used)
        {
            min = Vector3.Min(min, positions[v]);
            max = Vector3.Max(max, positions[v]);
        }
        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Groups a triangle list into spatial pieces: the triangles are halved at the median of their centres
    /// along the longest side of those centres' box, again and again, until a piece has at most
    /// <paramref name="maxTriangles"/> triangles or its centres lie within <paramref name="minSize"/>. Returns each
    /// piece as a triangle list (indices into the same vertices), every triangle in exactly one piece.</summary>
    internal static List<int[]> Pieces(Vector3[] vertices, int[] indices, int maxTriangles, float minSize)
    {
        int count = indices.Length / 3;
        var triangles = new int[count];
        var centres = new Vector3[count];
        for (int t = 0; t < count; t++)
        {
            triangles[t] = t;
            centres[t] = (vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]]) / 3f;
        }
        var keys = new float[count];
        var pieces = new List<int[]>();
        Halve(0, count);
        return pieces;

        void Halve(int start, int n)
        {
            Vector3 min = centres[triangles[start]], max = min;
            for (int i = start + 1; i < start + n; i++)
            {
                min = Vector3.Min(min, centres[triangles[i]]);
                max = Vector3.Max(max, centres[triangles[i]]);
            }
            var size = max - min;
            float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (n <= maxTriangles || longest <= minSize)
            {
                var piece = new int[n * 3];
                for (int i = 0; i < n; i++)
                {
                    int t = triangles[start + i];
                    piece[i * 3] = indices[t * 3];
                    piece[i * 3 + 1] = indices[t * 3 + 1];
                    piece[i * 3 + 2] = indices[t * 3 + 2];
                }
                pieces.Add(piece);
                return;
            }
            int axis = longest == size.X ? 0 : longest == size.Y ? 1 : 2;
            for (int i = start; i < start + n; i++) keys[i] = centres[triangles[i]][axis];
            Array.Sort(keys, triangles, start, n);
            int half = n / 2;
            Halve(start, half);
            Halve(start + half, n - half);
        }
    }

    /// <summary>Cuts a triangle list into parts of at most <paramref name="maxVertices"/> vertices each: every
    /// part lists the source vertices it uses and its triangles as indices into that list.</summary>
    internal static List<(int[] Vertices, int[] Indices)> Split(int[] indices, int vertexCount, int maxVertices)
    {
        var parts = new List<(int[], int[])>();
        var map = new int[vertexCount];
        Array.Fill(map, -1);
        var partVertices = new List<int>();
        var partIndices = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            if (partVertices.Count + 3 > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (map[v] < 0)
                {
                    map[v] = partVertices.Count;
                    partVertices.Add(v);
                }
                partIndices.Add(map[v]);
            }
        }
        Flush();
        return parts;

        void Flush()
        {
            if (partIndices.Count == 0) return;
            parts.Add((partVertices.ToArray(), partIndices.ToArray()));
            foreach (int v in partVertices) map[v] = -1;
            partVertices.Clear();
            partIndices.Clear();
        }
    }

    /// <summary>Uploads the vertices <paramref name="source"/> (all when null) with indices into that list.</summary>
    static RlMesh UploadPart(Mesh mesh, int[]? source, int[] indices)
    {
        int n = source?.Length ?? mesh.VertexCount;
        var verts = mesh.Vertices;
        var norms = mesh.Normals;
        var colors = mesh.Colors;
        var uvs = mesh.Uvs;
        var rl = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            // raylib frees these with its own allocator when the mesh is unloaded.
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        if (colors is not null) rl.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            int v = source is null ? i : source[i];
            var p = verts[v];
            rl.Vertices[i * 3] = p.X;
            rl.Vertices[i * 3 + 1] = p.Y;
            rl.Vertices[i * 3 + 2] = p.Z;
            var nn = v < norms.Length ? norms[v] : System.Numerics.Vector3.UnitY;
            rl.Normals[i * 3] = nn.X;
            rl.Normals[i * 3 + 1] = nn.Y;
            rl.Normals[i * 3 + 2] = nn.Z;
            var uv = uvs is not null ? uvs[v] : default;
            rl.TexCoords[i * 2] = uv.X;
            rl.TexCoords[i * 2 + 1] = uv.Y;
            if (colors is not null)
            {
                var (r, g, b, a) = colors[v].ToBytes();
                rl.Colors[i * 4] = r;
                rl.Colors[i * 4 + 1] = g;
                rl.Colors[i * 4 + 2] = b;
                rl.Colors[i * 4 + 3] = a;
            }
        }
        for (int i = 0; i < indices.Length; i++) rl.Indices[i] = (ushort)indices[i];
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
