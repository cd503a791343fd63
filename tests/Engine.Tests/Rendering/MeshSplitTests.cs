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
