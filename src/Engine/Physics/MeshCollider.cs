using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A triangle mesh (local space, <see cref="Collider.Center"/> added). Faces are one-sided: the front
/// is the side from which the corners run counter-clockwise. Shared inner edges are filtered so wheels and
/// chassis slide over seams. Meant for static geometry: it adds no mass to a body.</summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    public void SetMesh(ReadOnlySpan<Vector3> newVertices, ReadOnlySpan<int> newIndices)
    {
        if (newIndices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes", nameof(newIndices));
        vertices = newVertices.ToArray();
        indices = newIndices.ToArray();
        Rebuild();
    }

    internal override bool HasVolume => false;

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (indices.Length == 0) return;
        var m = Centered(toBody);
        var baked = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) baked[i] = Vector3.Transform(vertices[i], m).ToJ();
        var tris = indices;
        if (m.GetDeterminant() < 0)
        {
            // A mirroring scale turns the faces inside out; swap two corners to keep the fronts.
            tris = (int[])indices.Clone();
            for (int i = 0; i < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        var mesh = new TriangleMesh(baked, tris, true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
