using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; a non-uniform scale makes it
/// an ellipsoid.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius { get => radius; set { radius = value; Rebuild(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        var m = Centered(toBody);
        if (TryDecompose(m, out _, out var scale, out var translation)
            && MathF.Abs(MathF.Abs(scale.X) - MathF.Abs(scale.Y)) < 1e-4f && MathF.Abs(MathF.Abs(scale.Y) - MathF.Abs(scale.Z)) < 1e-4f)
        {
            into.Add(Place(new SphereShape(Positive(radius * scale.X)), Matrix4x4.CreateTranslation(translation)));
        }
        else into.Add(Place(new SphereShape(Positive(radius)), m));
    }
}
