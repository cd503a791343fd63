using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>Base of every collider shape. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on
/// its object or an ancestor (colliders of a body's children make one compound body); without one it is
/// static. Shapes are built from the transforms when the collider is enabled: re-enable it, or change one of
/// its own properties, after moving it relative to its body or rescaling a body.</summary>
public abstract class Collider : Behaviour
{
    Vector3 center;

    internal int id;
    internal PhysicsBody? body;
    internal PhysicsWorld? world;
    internal readonly List<RigidBodyShape> shapes = new(1);

    /// <summary>Overlaps without a response; reports enter and exit instead of contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get => center; set { center = value; Rebuild(); } }

    /// <summary>The body this collider moves with, or null when it is static (or not in the simulation).</summary>
    public Rigidbody? AttachedRigidbody => body?.Rigidbody;

    /// <summary>True while the collider takes part in the simulation.</summary>
    public bool IsInSimulation => body is not null;

    protected internal sealed override void OnEnable()
    {
        world = EngineRuntime.Current.Physics as PhysicsWorld;
        world?.AttachCollider(this);
    }

    protected internal sealed override void OnDisable() => world?.DetachCollider(this);

    /// <summary>Rebuilds the shapes after a property change.</summary>
    protected void Rebuild()
    {
        if (body is not null) world?.RebuildCollider(this);
    }

    /// <summary>Builds the Jitter2 shapes in the body's frame. <paramref name="toBody"/> maps this object's
    /// local space (scale included) into the body's frame; <see cref="Center"/> is not yet applied.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>True for shapes with no volume (triangles): they add no mass to a body.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Local space with <see cref="Center"/> applied, mapped into the body's frame.</summary>
    private protected Matrix4x4 Centered(in Matrix4x4 toBody) => Matrix4x4.CreateTranslation(center) * toBody;

    /// <summary>Splits an affine map into a rotation, per-axis scale and translation when it has no shear.</summary>
    private protected static bool TryDecompose(in Matrix4x4 m, out Quaternion rotation, out Vector3 scale, out Vector3 translation)
    {
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(ax.Length(), ay.Length(), az.Length());
        translation = m.Translation;
        rotation = Quaternion.Identity;
        if (scale.X < 1e-9f || scale.Y < 1e-9f || scale.Z < 1e-9f) return false;
        ax /= scale.X; ay /= scale.Y; az /= scale.Z;
        if (MathF.Abs(Vector3.Dot(ax, ay)) > 1e-4f || MathF.Abs(Vector3.Dot(ay, az)) > 1e-4f || MathF.Abs(Vector3.Dot(ax, az)) > 1e-4f)
            return false;
        if (Vector3.Dot(Vector3.Cross(ax, ay), az) < 0) { az = -az; scale.Z = -scale.Z; }
        var r = new Matrix4x4(ax.X, ax.Y, ax.Z, 0, ay.X, ay.Y, ay.Z, 0, az.X, az.Y, az.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
        return true;
    }

    /// <summary>Places a shape built in its own frame into the body frame: bare when the map is the identity,
    /// otherwise wrapped in a transformed shape.</summary>
    private protected static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 m)
    {
        bool noMove = m.Translation.LengthSquared() < 1e-12f;
        if (JitterMath.IsIdentityLinear(m))
            return noMove ? shape : new TransformedShape(shape, m.Translation.ToJ());
        return new TransformedShape(shape, m.Translation.ToJ(), JitterMath.LinearToJ(m));
    }

    /// <summary>A rotation and translation (no scale) as an affine map.</summary>
    private protected static Matrix4x4 RigidMap(Quaternion rotation, Vector3 translation) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    private protected static float Positive(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}
