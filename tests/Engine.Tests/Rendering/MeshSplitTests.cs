using Engine.Raylib;

namespace Engine.Tests.Rendering;

public class MeshSplitTests
{
    [Theory]
    [InlineData(10, 1000, 3)]
    [InlineData(300, 65535, 300)]
    [InlineData(70000, 65535, 3)]
    [InlineData(70000, 65535, 65535)]
    public void Split_KeepsEveryTriangle_AndEachPartUnderTheLimit(int triangles, int limit, int shuffleSeed)
    {
        // A strip of triangles sharing vertices, referenced out of order.
        int vertexCount = triangles + 2;
        var order = Enumerable.Range(0, vertexCount).OrderBy(i => (i * (long)shuffleSeed) % 104729).ToArray();
        var indices = new int[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            indices[t * 3] = order[t];
            indices[t * 3 + 1] = order[t + 1];
            indices[t * 3 + 2] = order[t + 2];
        }

        var parts = GpuMeshes.Split(indices, vertexCount, limit);

        var rebuilt = new List<int>();
        foreach (var (vertices, local) in parts)
        {
            Assert.InRange(vertices.Length, 3, limit);
            Assert.Equal(vertices.Length, vertices.Distinct().Count());
            Assert.All(local, i => Assert.InRange(i, 0, vertices.Length - 1));
            rebuilt.AddRange(local.Select(i => vertices[i]));
        }
        Assert.Equal(indices, rebuilt.ToArray());
        Assert.Equal(vertexCount <= limit ? 1 : 2, parts.Count);
    }
}

public class MeshPiecesTests
{
    /// <summary>A flat grid of square cells, two triangles each, listed in a shuffled order.</summary>
    static (System.Numerics.Vector3[] Vertices, int[] Indices) Grid(int cells, float cell, int seed)
    {
        var vertices = new List<System.Numerics.Vector3>();
        var quads = new List<int[]>();
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                int a = vertices.Count;
                vertices.Add(new(x * cell, 0, z * cell));
                vertices.Add(new((x + 1) * cell, 0, z * cell));
                vertices.Add(new((x + 1) * cell, 0, (z + 1) * cell));
                vertices.Add(new(x * cell, 0, (z + 1) * cell));
                quads.Add([a, a + 1, a + 2, a, a + 2, a + 3]);
            }
        var rng = new Random(seed);
        return ([.. vertices], [.. quads.OrderBy(_ => rng.Next()).SelectMany(q => q)]);
    }

    static List<(int, int, int)> Triangles(int[] indices) =>
        [.. Enumerable.Range(0, indices.Length / 3).Select(t => (indices[t * 3], indices[t * 3 + 1], indices[t * 3 + 2])).Order()];

    [Theory]
    [InlineData(40, 25f, 512, 1)]
    [InlineData(40, 25f, 100, 2)]
    [InlineData(7, 100f, 512, 3)]
    public void Pieces_KeepEveryTriangleOnce_AndTileTheGround(int cells, float cell, int maxTriangles, int seed)
    {
        var (vertices, indices) = Grid(cells, cell, seed);

        var pieces = GpuMeshes.Pieces(vertices, indices, maxTriangles, 40f);

        Assert.Equal(Triangles(indices), Triangles([.. pieces.SelectMany(p => p)]));
        Assert.All(pieces, p => Assert.InRange(p.Length / 3, 1, maxTriangles));
        Assert.Equal(indices.Length / 3 <= maxTriangles ? 1 : Math.Ceiling(indices.Length / 3.0 / maxTriangles), pieces.Count, 1.0);
        // Spatial pieces tile the plane: their boxes add up to about the whole area (a split by listing order
        // would give boxes that each span nearly all of it).
        double area = 0;
        foreach (var p in pieces)
        {
            var b = Engine.Rendering.Bounds.Of([.. p.Select(i => vertices[i])]);
            area += b.Size.X * b.Size.Z;
        }
        double whole = cells * cell * cells * cell;
        Assert.InRange(area, whole * 0.999, whole * 1.6);
    }

    [Fact]
    public void Pieces_LeaveACrowdSmallerThanTheMinimumWhole()
    {
        // Two thousand triangles within 10 units: more than the limit, but not worth cutting.
        var (vertices, indices) = Grid(32, 0.3f, 4);

        var pieces = GpuMeshes.Pieces(vertices, indices, 512, 40f);

        Assert.Single(pieces);
        Assert.Equal(Triangles(indices), Triangles(pieces[0]));
    }
}
