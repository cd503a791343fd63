using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A kind of Jitter2 shape as collision detection tells them apart.</summary>
    readonly record struct ShapeKind(Type Shape, Type? Inner, bool Linear);

    /// <summary>Runs the first contact of every kind of shape pair that can meet in this world (each kind on
    /// a body against every kind present), and a ray cast at every kind, in a scratch world, so that the code
    /// for them is compiled while the level loads rather than at the first touch in play. The world itself is
    /// left as it was. Returns how many kind pairs were brought into contact.</summary>
    public int WarmUp()
    {
        if (world is null) return 0;
        var moving = new List<ShapeKind>();
        var present = new List<ShapeKind>();
        foreach (var b in bodies) Collect(b, moving, present);
        foreach (var s in statics) Collect(s, null, present);
        if (moving.Count == 0 || present.Count == 0) return 0;

        var scratch = new World
        {
            Gravity = world.Gravity,
            SolveMode = world.SolveMode,
            NarrowPhaseFilter = new NarrowPhaseFilter(this),
            SubstepCount = 1,
        };
        try
        {
            var pairs = new List<RigidBody>();
            int slot = 0;
            foreach (var a in moving)
            {
                foreach (var b in present)
                {
                    var at = new JVector(25f * slot++, 0, 0);
                    var target = scratch.CreateRigidBody();
                    target.MotionType = MotionType.Static;
                    target.Position = at;
                    foreach (var s in Make(b)) target.AddShape(s, MassInertiaUpdateMode.Preserve);
                    var mover = scratch.CreateRigidBody();
                    mover.Position = at + new JVector(0.1f, 0.45f, 0.1f);
                    foreach (var s in Make(a)) mover.AddShape(s);
                    mover.EnableCcd = true;
                    mover.Velocity = new JVector(0, -20, 0);
                    pairs.Add(mover);
                }
            }
            var touched = new bool[pairs.Count];
            for (int step = 0; step < 3; step++)
            {
                scratch.Step(MaxSubstep, multiThread: false);
                for (int i = 0; i < pairs.Count; i++) touched[i] |= pairs[i].Contacts.Count > 0;
            }
            for (int i = 0; i < slot; i++)
                scratch.DynamicTree.RayCast(new JVector(25f * i, 5, 0), new JVector(0, -1, 0), 10, null, null, out _, out _, out _);
            return touched.Count(t => t);
        }
        finally { scratch.Dispose(); }
    }

    static void Collect(PhysicsBody b, List<ShapeKind>? moving, List<ShapeKind> present)
    {
        foreach (var shape in b.Jitter.Shapes)
        {
            var kind = KindOf(shape);
            if (kind is null) continue;
            if (!present.Contains(kind.Value)) present.Add(kind.Value);
            if (moving is not null && kind.Value.Shape != typeof(TriangleShape) && !moving.Contains(kind.Value)) moving.Add(kind.Value);
        }
    }

    static ShapeKind? KindOf(RigidBodyShape shape)
    {
        if (shape is TransformedShape t)
        {
            bool linear = !t.Transformation.Equals(JMatrix.Identity);
            return Basic(t.OriginalShape) is null ? null : new ShapeKind(typeof(TransformedShape), t.OriginalShape.GetType(), linear);
        }
        return shape is TriangleShape || Basic(shape) is not null ? new ShapeKind(shape.GetType(), null, false) : null;
    }

    /// <summary>A fresh small shape of the same type, or null for types the colliders never make.</summary>
    static RigidBodyShape? Basic(RigidBodyShape like) => Basic(like.GetType());

    static RigidBodyShape? Basic(Type type)
    {
        if (type == typeof(BoxShape)) return new BoxShape(1f);
        if (type == typeof(SphereShape)) return new SphereShape(0.5f);
        if (type == typeof(CapsuleShape)) return new CapsuleShape(0.3f, 0.6f);
        if (type == typeof(PointCloudShape))
            return new PointCloudShape([
                new JVector(-0.5f, -0.5f, -0.5f), new JVector(0.5f, -0.5f, -0.5f), new JVector(-0.5f, 0.5f, -0.5f), new JVector(0.5f, 0.5f, -0.5f),
                new JVector(-0.5f, -0.5f, 0.5f), new JVector(0.5f, -0.5f, 0.5f), new JVector(-0.5f, 0.5f, 0.5f), new JVector(0.5f, 0.5f, 0.5f)]);
        return null;
    }

    static IEnumerable<RigidBodyShape> Make(ShapeKind kind)
    {
        if (kind.Shape == typeof(TriangleShape))
        {
            var mesh = new TriangleMesh(
                [new JVector(-3, 0, -3), new JVector(3, 0, -3), new JVector(-3, 0, 3), new JVector(3, 0, 3)],
                [0, 2, 1, 1, 2, 3], false);
            return TriangleShape.CreateAllShapes(mesh);
        }
        if (kind.Shape == typeof(TransformedShape))
        {
            var inner = Basic(kind.Inner!)!;
            var offset = new JVector(0.05f, 0, 0.05f);
            return [kind.Linear ? new TransformedShape(inner, offset, JMatrix.CreateRotationY(0.5f)) : new TransformedShape(inner, offset)];
        }
        return [Basic(kind.Shape)!];
    }
}
