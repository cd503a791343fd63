using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule of total <see cref="Height"/> (caps included) and <see cref="Radius"/> along
/// <see cref="Direction"/>, around <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius { get => radius; set { radius = value; Rebuild(); } }
    public float Height { get => height; set { height = value; Rebuild(); } }
    public CapsuleAxis Direction { get => direction; set { direction = value; Rebuild(); } }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        // Jitter2's capsule lies along its local y axis; turn it onto the chosen axis first.
        var toAxis = direction switch
        {
            CapsuleAxis.X => Matrix4x4.CreateRotationZ(-MathF.PI / 2),
            CapsuleAxis.Z => Matrix4x4.CreateRotationX(MathF.PI / 2),
            _ => Matrix4x4.Identity,
        };
        var m = toAxis * Centered(toBody);
        if (TryDecompose(m, out var rotation, out var scale, out var translation))
        {
            float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float h = height * MathF.Abs(scale.Y);
            into.Add(Place(new CapsuleShape(Positive(r), MathF.Max(0, h - 2 * r)), RigidMap(rotation, translation)));
        }
        else into.Add(Place(new CapsuleShape(Positive(radius), MathF.Max(0, height - 2 * radius)), m));
    }
}
