using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size { get => size; set { size = value; Rebuild(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var m = Centered(toBody);
        if (TryDecompose(m, out var rotation, out var scale, out var translation))
        {
            var s = size * scale;
            into.Add(Place(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), RigidMap(rotation, translation)));
        }
        else into.Add(Place(new BoxShape(Positive(size.X), Positive(size.Y), Positive(size.Z)), m));
    }
}
