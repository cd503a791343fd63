using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string, int, int> Shapes => new()
    {
        // shape, vertices, indices (segments 8, rings 6 where they apply)
        { "box", 24, 36 },
        { "plane", 4, 6 },
        { "wedge", 18, 24 },
        { "cylinder", 4 * 8 + 4, 12 * 8 },
        { "sphere", 9 * 7, 6 * 8 * 5 },
        { "capsule", 9 * 8, 6 * 8 * 6 },
    };

    static MeshBuilder Add(MeshBuilder b, string shape, Matrix4x4? m = null) => shape switch
    {
        "box" => b.AddBox(new Vector3(1, 2, 3), Color.Red, m),
        "plane" => b.AddPlane(4, 6, Color.Red, m),
        "wedge" => b.AddWedge(new Vector3(2, 1, 4), Color.Red, m),
        "cylinder" => b.AddCylinder(0.5f, 2, Color.Red, m, segments: 8),
        "sphere" => b.AddSphere(1, Color.Red, m, segments: 8, rings: 6),
        "capsule" => b.AddCapsule(0.5f, 3, Color.Red, m, segments: 8, rings: 6),
        _ => throw new ArgumentException(shape),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Shape_HasExpectedCounts(string shape, int vertices, int indices)
    {
        var mesh = Add(new MeshBuilder(), shape).Build();
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.Indices.Length);
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
    }

    public static TheoryData<string, int> ShapesUnderTransforms()
    {
        var data = new TheoryData<string, int>();
        foreach (var shape in new[] { "box", "plane", "wedge", "cylinder", "sphere", "capsule" })
            for (int t = 0; t < Transforms.Length; t++) data.Add(shape, t);
        return data;
    }

    static readonly Matrix4x4[] Transforms =
    [
        Matrix4x4.Identity,
        MeshBuilder.Transform(new Vector3(3, -1, 7), Rotations.Euler(30, 70, -15), new Vector3(2, 0.5f, 1.5f)),
        // Mirrored: winding must flip with it to stay outward.
        MeshBuilder.Transform(new Vector3(-2, 0, 1), Rotations.Euler(0, 45, 0), new Vector3(-1, 1, 1)),
    ];

    [Theory, MemberData(nameof(ShapesUnderTransforms))]
    public void Triangles_AreWoundOutward_AndNormalsAreUnit(string shape, int transform)
    {
        var mesh = Add(new MeshBuilder(), shape, Transforms[transform]).Build();
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var face = Vector3.Cross(v[idx[t + 1]] - v[idx[t]], v[idx[t + 2]] - v[idx[t]]);
            var normal = mesh.Normals[idx[t]] + mesh.Normals[idx[t + 1]] + mesh.Normals[idx[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape} triangle {t / 3} is wound against its normals");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    public void ClosedShape_NormalsPointAwayFromTheCentre(string shape)
    {
        var centre = new Vector3(5, 1, -3);
        var mesh = Add(new MeshBuilder(), shape, MeshBuilder.Transform(centre, Rotations.Euler(10, 20, 30))).Build();
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Vertices[i] - centre) > 0, $"{shape} vertex {i} normal points inwards");
    }

    [Fact]
    public void Wedge_RisesTowardsPlusZ()
    {
        var mesh = new MeshBuilder().AddWedge(new Vector3(2, 1, 4), Color.White).Build();
        // The slope's vertices: the highest ones sit at the +z end only.
        float topZ = mesh.Vertices.Where(p => p.Y > 0.49f).Select(p => p.Z).Min();
        Assert.Equal(2f, topZ, 4);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Bounds.Center);
        Assert.Equal(new Vector3(2, 1, 4), mesh.Bounds.Size);
    }

    [Fact]
    public void Merging_OffsetsIndicesAndCarriesEachColour()
    {
        var b = new MeshBuilder()
            .AddBox(Vector3.One, Color.Red, MeshBuilder.Transform(new Vector3(-5, 0, 0)))
            .AddBox(Vector3.One, Color.Blue, MeshBuilder.Transform(new Vector3(5, 0, 0)));
        var merged = new MeshBuilder().AddMesh(b.Build(), new Color(1, 1, 1, 0.5f), MeshBuilder.Transform(new Vector3(0, 10, 0))).Build();

        Assert.Equal(48, merged.VertexCount);
        Assert.Equal(72, merged.Indices.Length);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, 47));
        Assert.Equal(new Vector3(0, 10, 0), merged.Bounds.Center);
        Assert.Equal(new Vector3(11, 1, 1), merged.Bounds.Size);
        for (int i = 0; i < merged.VertexCount; i++)
            Assert.Equal(merged.Vertices[i].X < 0 ? new Color(1, 0, 0, 0.5f) : new Color(0, 0, 1, 0.5f), merged.Colors![i]);
    }

    [Fact]
    public void Mesh_EditsMoveTheVersion_AndMismatchedArraysAreRefused()
    {
        var mesh = Primitives.Box;
        var copy = new MeshBuilder().AddMesh(mesh, Color.White).Build();
        int v = copy.Version;
        copy.Vertices[0] = new Vector3(9, 9, 9);
        copy.MarkChanged();
        Assert.NotEqual(v, copy.Version);
        Assert.Equal(new Vector3(9, 9, 9), copy.Bounds.Max);
        Assert.Throws<ArgumentException>(() => copy.SetData(copy.Vertices, [Vector3.UnitY], copy.Indices));
    }
}
