using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Benchmarks;

/// <summary>The floor a level's headless time is measured against: the same level in Jitter2 alone. A snapshot
/// copies the game's physics world as a level starts (every track mesh, prop and car body with its shapes, mass,
/// pose and speed; triggers left out); the run steps that copy for as many fixed steps as the game took over the
/// level, each step as the game does it (the cars' wheel casts and forces, then two world steps of 0.01 s), with
/// a ray-cast car of the same wheels and tuning held at full throttle. Nothing else: no scene, no callbacks.</summary>
public sealed class PhysicsFloor
{
    sealed record BodyCopy(MotionType Motion, JVector Position, JQuaternion Orientation, JVector Velocity, JVector Spin,
        float InverseMass, JSymmetricMatrix InverseInertia, bool Gravity, bool Ccd, float Friction, float Restitution,
        (float Linear, float Angular) Damping, bool CanSleep, RigidBodyShape[] Shapes, CarCopy? Car);

    /// <summary>A car's wheels and tuning in its body's frame (centre of mass, body orientation).</summary>
    sealed record CarCopy(WheelCopy[] Wheels, float MaxSpeed, float MaxDrive, float Grip, float GripLimit,
        float TractionHeight, float AirDrag, float YawDamping, float Throttle);

    readonly record struct WheelCopy(Vector3 Mount, float Reach, float Radius, float Spring, float Damper, bool Driven);

    readonly List<BodyCopy> bodies = [];
    readonly JVector gravity;
    readonly SolveMode solveMode;

    public int StaticShapeCount { get; }
    public int CarCount => bodies.Count(b => b.Car is not null);

    PhysicsFloor(JVector gravity, SolveMode solveMode, int staticShapes)
    {
        this.gravity = gravity;
        this.solveMode = solveMode;
        StaticShapeCount = staticShapes;
    }

    // Jitter2 numbers every body, shape and constraint from one counter for the whole process, and the numbers
    // feed its pair hashing and solve order. The copies made here would shift the numbers of everything the game
    // makes after them, so the game played in the bench would part from the executable's run; the counter is
    // put back after each copy.
    static readonly System.Reflection.FieldInfo idCounter =
        typeof(World).GetField("_idCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
        ?? throw new InvalidOperationException("Jitter2 no longer numbers its objects from World._idCounter");

    static T KeepingIds<T>(Func<T> make)
    {
        var ids = idCounter.GetValue(null)!;
        try { return make(); }
        finally { idCounter.SetValue(null, ids); }
    }

    /// <summary>Copies the engine's world as it stands now.</summary>
    public static PhysicsFloor Snapshot(PhysicsWorld engineWorld) => KeepingIds(() => Copy(engineWorld));

    static PhysicsFloor Copy(PhysicsWorld engineWorld)
    {
        var w = engineWorld.JitterWorldIfMade ?? throw new InvalidOperationException("The level has no physics world yet");
        int statics = 0;
        var copies = new List<BodyCopy>();
        foreach (var jb in w.RigidBodies)
        {
            if (jb == w.NullBody) continue;
            var shapes = new List<RigidBodyShape>();
            foreach (var s in jb.Shapes)
            {
                if (engineWorld.ColliderOf(s) is not { IsTrigger: false, IsActiveAndEnabled: true }) continue;
                shapes.Add(Clone(s));
            }
            if (shapes.Count == 0) continue;
            if (jb.MotionType == MotionType.Static) statics += shapes.Count;
            var owner = (jb.Tag as PhysicsBody)?.Rigidbody;
            var car = owner?.GetComponent<VehicleController>() is { } vc ? CopyCar(vc, jb) : null;
            copies.Add(new BodyCopy(jb.MotionType, jb.Position, jb.Orientation, jb.Velocity, jb.AngularVelocity,
                jb.Mass > 0 ? 1f / jb.Mass : 0, jb.InverseInertia, jb.AffectedByGravity, jb.EnableCcd, jb.Friction,
                jb.Restitution, jb.Damping, jb.DeactivationThreshold.Item1 > 0, [.. shapes], car));
        }
        var result = new PhysicsFloor(w.Gravity, w.SolveMode, statics);
        result.bodies.AddRange(copies);
        return result;
    }

    static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        TriangleShape t => new TriangleShape(t.Mesh, t.Index),
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        PointCloudShape pc => pc.Clone(),
        ConvexHullShape h => h.Clone(),
        TransformedShape ts => new TransformedShape(Clone(ts.OriginalShape), ts.Translation, ts.Transformation),
        _ => throw new NotSupportedException($"No copy for a {s.GetType().Name}"),
    };

    static CarCopy CopyCar(VehicleController vc, RigidBody jb)
    {
        var t = vc.Transform;
        var toBody = Quaternion.Conjugate(jb.Orientation.ToN());
        var centre = jb.Position.ToN();
        var wheels = vc.Wheels.Select(w => new WheelCopy(
            Vector3.Transform(t.TransformPoint(w.MountPoint) - centre, toBody),
            w.SuspensionRestLength + w.Radius, w.Radius, w.Spring, w.Damper, w.IsDriven)).ToArray();
        return new CarCopy(wheels, vc.MaxForwardSpeed, vc.MaxDriveForce, vc.LateralGrip, vc.GripLimit,
            vc.TractionHeight, vc.AirAngularDrag, vc.YawDamping, 1f);
    }

    /// <summary>Builds the copy in a new world and steps it <paramref name="fixedSteps"/> times; returns the
    /// seconds that took (building excluded), on the wall clock and in this thread's CPU time.</summary>
    public (double Wall, double Cpu) Run(long fixedSteps) => KeepingIds(() => Step(fixedSteps));

    (double Wall, double Cpu) Step(long fixedSteps)
    {
        using var world = new World
        {
            Gravity = gravity,
            SolveMode = solveMode,
            NarrowPhaseFilter = new TriangleEdgeCollisionFilter(),
            SubstepCount = 1,
        };
        var cars = new List<(RigidBody Body, CarCopy Car)>();
        var starts = new List<BodyCopy>();
        foreach (var c in bodies)
        {
            var jb = world.CreateRigidBody();
            jb.MotionType = c.Motion;
            foreach (var s in c.Shapes) jb.AddShape(Clone(s), MassInertiaUpdateMode.Preserve);
            jb.Position = c.Position;
            jb.Orientation = c.Orientation;
            if (c.Motion == MotionType.Dynamic)
            {
                jb.SetMassInertia(c.InverseInertia, c.InverseMass, setAsInverse: true);
                jb.Velocity = c.Velocity;
                jb.AngularVelocity = c.Spin;
            }
            jb.AffectedByGravity = c.Gravity;
            jb.EnableCcd = c.Ccd;
            jb.Friction = c.Friction;
            jb.Restitution = c.Restitution;
            jb.Damping = c.Damping;
            jb.DeactivationThreshold = c.CanSleep ? (0.316f, 0.316f) : (0f, 0f);
            if (c.Car is not null)
            {
                cars.Add((jb, c.Car));
                starts.Add(c);
            }
        }
        var rays = new RayCaster();
        var forces = new (JVector Force, JVector Torque)[cars.Count];
        double cpu = ThreadCpu.Seconds();
        long start = Stopwatch.GetTimestamp();
        for (long i = 0; i < fixedSteps; i++)
        {
            // The game spreads a fixed step's forces over its two world steps; Jitter2 clears them after each.
            for (int c = 0; c < cars.Count; c++)
            {
                var (body, car) = cars[c];
                // A car that fell off the track goes back to its start, as the game fetches its cars back.
                if (body.Position.Y < starts[c].Position.Y - 40)
                {
                    body.Position = starts[c].Position;
                    body.Orientation = starts[c].Orientation;
                    body.Velocity = starts[c].Velocity;
                    body.AngularVelocity = JVector.Zero;
                }
                Drive(world, rays, body, car, Time.FixedDeltaTime);
                forces[c] = (body.Force, body.Torque);
            }
            world.Step(PhysicsWorld.MaxSubstep, multiThread: false);
            for (int c = 0; c < cars.Count; c++)
            {
                cars[c].Body.Force = forces[c].Force;
                cars[c].Body.Torque = forces[c].Torque;
            }
            world.Step(PhysicsWorld.MaxSubstep, multiThread: false);
        }
        return (Stopwatch.GetElapsedTime(start).TotalSeconds, ThreadCpu.Seconds() - cpu);
    }


    sealed class RayCaster
    {
        public RigidBody? Ignore;
        public readonly DynamicTree.RayCastFilterPre Pre;
        public RayCaster() => Pre = proxy => proxy is RigidBodyShape s && s.RigidBody != Ignore;
    }

    /// <summary>The game's wheel step in short: cast each wheel down, spring and damper, drive towards the top
    /// speed, take out sideways slip, damp spin in the air and yaw on the ground.</summary>
    static void Drive(World world, RayCaster rays, RigidBody body, CarCopy car, float dt)
    {
        var q = body.Orientation.ToN();
        var up = Vector3.Transform(Vector3.UnitY, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var centre = body.Position.ToN();
        var velocity = body.Velocity.ToN();
        var spin = body.AngularVelocity.ToN();
        float mass = body.Mass;
        float speed = Vector3.Dot(velocity, forward);
        float push = MathF.Min(car.MaxDrive * car.Throttle, MathF.Max(0, (car.MaxSpeed - speed) * mass / dt));
        rays.Ignore = body;
        Span<bool> hits = stackalloc bool[car.Wheels.Length];
        Span<float> load = stackalloc float[car.Wheels.Length];
        Span<Vector3> contact = stackalloc Vector3[car.Wheels.Length];
        Span<Vector3> normal = stackalloc Vector3[car.Wheels.Length];
        int grounded = 0, driven = 0;
        for (int i = 0; i < car.Wheels.Length; i++)
        {
            var w = car.Wheels[i];
            var mount = centre + Vector3.Transform(w.Mount, q);
            hits[i] = false;
            if (!world.DynamicTree.RayCast(mount.ToJ(), (-up).ToJ(), w.Reach, rays.Pre, null, out _, out var n, out float lambda)) continue;
            float nl = n.Length();
            var nn = nl > 1e-9f ? n.ToN() / nl : up;   // a cast starting inside a shape has no normal
            if (Vector3.Dot(nn, up) <= 0.3f) continue;
            var pointVelocity = velocity + Vector3.Cross(spin, mount - centre);
            float closing = Vector3.Dot(pointVelocity, up);
            load[i] = MathF.Max(0, w.Spring * (w.Reach - lambda) - w.Damper * closing);
            contact[i] = mount - up * lambda;
            normal[i] = nn;
            hits[i] = true;
            grounded++;
            if (w.Driven) driven++;
        }
        for (int i = 0; i < car.Wheels.Length; i++)
        {
            if (!hits[i]) continue;
            var w = car.Wheels[i];
            var mount = centre + Vector3.Transform(w.Mount, q);
            var suspension = (up * load[i]).ToJ();
            var at = mount.ToJ();
            body.AddForce(suspension, at);
            var n = normal[i];
            var flat = forward - n * Vector3.Dot(forward, n);
            var along = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : forward;
            var side = Vector3.Cross(n, along);
            var pointVelocity = velocity + Vector3.Cross(spin, contact[i] - centre);
            float longitudinal = w.Driven && driven > 0 ? push / driven : 0;
            float lateral = Math.Clamp(-Vector3.Dot(pointVelocity, side) * (mass / grounded) / dt * car.Grip,
                -car.GripLimit * load[i], car.GripLimit * load[i]);
            var traction = contact[i] + up * (Vector3.Dot(centre - contact[i], up) * car.TractionHeight);
            var force = (along * longitudinal + side * lateral).ToJ();
            var tat = traction.ToJ();
            body.AddForce(force, tat);
        }
        if (grounded == 0) body.AngularVelocity = (spin / (1 + car.AirDrag * dt)).ToJ();
        else
        {
            float yaw = Vector3.Dot(spin, up);
            body.AngularVelocity = (spin - up * (yaw * Math.Clamp(car.YawDamping * dt, 0, 1))).ToJ();
        }
    }
}
