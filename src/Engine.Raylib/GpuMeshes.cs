using Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib;

/// <summary>Engine meshes on the GPU: uploaded on first draw and again when their version moves, split into
/// parts of at most 65 535 vertices (raylib indexes with 16 bits), and unloaded once unused for a while
/// (a reloaded level builds fresh chunk meshes).</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    const int MaxPartVertices = ushort.MaxValue;
    const int EvictAfterFrames = 300;

    sealed class Entry
    {
        public int Version;
        public RlMesh[] Parts = [];
        public long LastUsed;
    }

    readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> evict = [];
    long frame;

    public int Count => entries.Count;

    /// <summary>The GPU parts of a mesh, uploading it if new or changed.</summary>
    public RlMesh[] Get(Mesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Parts;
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
    }

    static RlMesh[] Upload(Mesh mesh)
    {
        var idx = mesh.Indices;
        if (mesh.VertexCount == 0 || idx.Length < 3) return [];
        if (mesh.VertexCount <= MaxPartVertices) return [UploadPart(mesh, null, idx)];

        var parts = Split(idx, mesh.VertexCount, MaxPartVertices);
        var uploaded = new RlMesh[parts.Count];
        for (int i = 0; i < parts.Count; i++) uploaded[i] = UploadPart(mesh, parts[i].Vertices, parts[i].Indices);
        return uploaded;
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
