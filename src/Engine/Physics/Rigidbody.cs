using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A simulated body. Its colliders are those on its object and on children without a nearer body.
/// The transform and the body follow each other: edits of the transform between steps (a respawn, a rotation
/// set while airborne) move the body at the next step and keep its velocity; after each step the transform
/// takes the body's pose. Disabled, destroyed or on an inactive object, the body leaves the simulation; its
/// colliders that stay enabled then join a body further up or turn static.</summary>
public sealed class Rigidbody : Behaviour
{
    PhysicsWorld? world;
    internal PhysicsBody? body;
    internal bool detaching;

    float mass = 1f, linearDrag, angularDrag = 0.05f, friction = 0.5f, restitution;
    bool isKinematic, useGravity = true, continuous, canSleep = true;
    Vector3 centerOfMass;
    // Velocities while the body is out of the simulation; the body's own values otherwise.
    Vector3 velocity, angularVelocity;
    // Forces gathered between steps, in world space.
    Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    Vector3 stepLinear, stepAngular;
    bool hasMoveTarget, hasRotateTarget;
    Vector3 moveTarget;
    Quaternion rotateTarget = Quaternion.Identity;
    // Poses before and after the last step, for render interpolation.
    Vector3 previousPosition, currentPosition;
    Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    int postStepVersion = int.MinValue;
    const float DragFloor = 0.05f * 0.05f;

    /// <summary>Mass in kilograms; the inertia follows the colliders' shapes scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear velocity in world space, metres per second. Zero and read-only in effect while kinematic.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : body.Jitter.Velocity.ToN();
        set
        {
            if (isKinematic) return;
            velocity = value;
            if (body is not null) body.Jitter.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in world space, radians per second about the vector's direction.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.Jitter.AngularVelocity.ToN();
        set
        {
            if (isKinematic) return;
            angularVelocity = value;
            if (body is not null) body.Jitter.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Velocity lost per second: each step scales the velocity by 1 / (1 + drag × dt).</summary>
    public float LinearDrag { get => linearDrag; set => linearDrag = MathF.Max(0, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0, value); }

    /// <summary>Contact friction of this body's colliders (a pair uses the larger of its two values).</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0, value); if (body is not null) body.Jitter.Friction = friction; }
    }

    /// <summary>Bounciness 0 (none) to 1 (elastic); a pair uses the larger of its two values.</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0, 1); if (body is not null) body.Jitter.Restitution = restitution; }
    }

    /// <summary>A kinematic body is no longer moved by physics: it stays where its transform (or
    /// <see cref="MovePosition"/>) puts it, pushes dynamic bodies and ignores forces and gravity.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = angularVelocity = Vector3.Zero;
            ClearPending();
            if (body is null) return;
            body.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Jitter.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
            if (!value) UpdateMass();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.Jitter.AffectedByGravity = value; }
    }

    /// <summary>Continuous collision: sweeps the body along its motion so that it passes through neither thin
    /// floors nor walls at speed. Costs extra work; meant for fast bodies such as cars.</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.Jitter.EnableCcd = value; }
    }

    /// <summary>When false the body never falls asleep (a driven car must not).</summary>
    public bool CanSleep
    {
        get => canSleep;
        set { canSleep = value; if (body is not null) ApplySleepSettings(body.Jitter); }
    }

    /// <summary>Renders between the last two steps (see <see cref="RenderPosition"/>) instead of jumping at
    /// each fixed step.</summary>
    public bool Interpolate { get; set; }

    /// <summary>Centre of mass as an offset from the object's origin, along the object's axes, in metres
    /// (scale not applied). Zero by default: the object's origin, not the middle of its colliders.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (centerOfMass == value) return;
            centerOfMass = value;
            world?.RebuildBody(this);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>The pose is the transform's: setting these moves the transform, and the body follows at the next step.</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public bool IsSleeping => body is not null && !body.Jitter.IsActive;
    public void Sleep() => body?.Jitter.SetActivationState(false);
    public void WakeUp() => body?.Jitter.SetActivationState(true);

    /// <summary>True while the body is in the simulation (enabled, on an active object).</summary>
    public bool IsInSimulation => body is not null;

    /// <summary>Moves the body to a position. A kinematic body travels there during the next step, pushing what
    /// is in the way; a dynamic one is placed there keeping its velocity.</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic) { moveTarget = position; hasMoveTarget = true; }
        else Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic) { rotateTarget = Quaternion.Normalize(rotation); hasRotateTarget = true; }
        else Transform.Rotation = rotation;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingForce += force; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            default: Velocity += force; break;
        }
    }

    /// <summary>A force at a world point: adds the torque of its arm about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary><see cref="AddForceAtPosition"/> as a force, about a centre of mass the caller has already read.</summary>
    internal void AddForceAtPosition(Vector3 force, Vector3 position, Vector3 worldCenterOfMass)
    {
        if (isKinematic) return;
        pendingForce += force;
        pendingTorque += Vector3.Cross(position - worldCenterOfMass, force);
    }

    /// <summary>A torque in world space (newton-metres for Force, newton-metre-seconds for Impulse).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AngularVelocity += ApplyInverseInertia(torque); break;
            default: AngularVelocity += torque; break;
        }
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- rendering ----

    /// <summary>The pose to draw: between the last two steps by the clock's fixed-step fraction when
    /// <see cref="Interpolate"/> is on and nothing moved the transform since the step; the transform's otherwise.</summary>
    public Vector3 RenderPosition =>
        Interpolating ? Vector3.Lerp(previousPosition, currentPosition, Runtime.Clock.FixedStepFraction) : Transform.Position;

    public Quaternion RenderRotation =>
        Interpolating ? Quaternion.Slerp(previousRotation, currentRotation, Runtime.Clock.FixedStepFraction) : Transform.Rotation;

    /// <summary>Multiply the world matrix of this object or any descendant by this to draw it at the render pose.</summary>
    public Matrix4x4 RenderDelta
    {
        get
        {
            if (!Interpolating) return Matrix4x4.Identity;
            var t = Transform;
            var drawn = Matrix4x4.CreateFromQuaternion(RenderRotation) * Matrix4x4.CreateTranslation(RenderPosition);
            var actual = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(actual, out var inverse);
            return inverse * drawn;
        }
    }

    bool Interpolating => Interpolate && body is not null && Transform.Version == postStepVersion;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        world = EngineRuntime.Current.Physics as PhysicsWorld;
        world?.AttachRigidbody(this);
    }

    protected internal override void OnDisable()
    {
        if (body is not null)
        {
            velocity = body.Jitter.Velocity.ToN();
            angularVelocity = body.Jitter.AngularVelocity.ToN();
        }
        detaching = true;
        try { world?.DetachRigidbody(this); }
        finally { detaching = false; }
    }

    /// <summary>Eligible to own colliders: enabled, on an active object, not on its way out.</summary>
    internal bool CanOwnColliders => !detaching && IsActiveAndEnabled;

    internal void ConfigureNewBody(RigidBody jb)
    {
        jb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = useGravity;
        jb.EnableCcd = continuous;
        jb.Friction = friction;
        jb.Restitution = restitution;
        ApplySleepSettings(jb);
        PlaceBody(jb);
        if (!isKinematic)
        {
            jb.Velocity = velocity.ToJ();
            jb.AngularVelocity = angularVelocity.ToJ();
        }
        currentPosition = previousPosition = Transform.Position;
        currentRotation = previousRotation = Transform.Rotation;
    }

    void ApplySleepSettings(RigidBody jb)
    {
        // A zero threshold is never undercut, so the island stays awake.
        jb.DeactivationThreshold = canSleep ? (0.316f, 0.316f) : (0f, 0f);
        if (!canSleep && !jb.IsActive) jb.SetActivationState(true);
    }

    /// <summary>The body frame: the transform's rotation, at the centre of mass.</summary>
    internal Matrix4x4 BodyFrame()
    {
        var rot = Transform.Rotation;
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(Transform.Position + Vector3.Transform(centerOfMass, rot));
    }

    void PlaceBody(RigidBody jb)
    {
        var t = Transform;
        var rot = t.Rotation;
        jb.Position = (t.Position + Vector3.Transform(centerOfMass, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        body?.SyncedVersion = t.Version;
    }

    internal void UpdateMass()
    {
        if (body is null || isKinematic) return;
        var jb = body.Jitter;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0;
        foreach (var c in body.Colliders)
        {
            if (!c.HasVolume) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia = JSymmetricMatrix.Add(inertia, i);
                unitMass += m;
            }
        }
        // Inertia about the body origin (the centre of mass), shapes' own offsets included.
        inertia = unitMass > 1e-9f
            ? JSymmetricMatrix.Multiply(inertia, mass / unitMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        if (inertia.Determinant() <= 1e-12f) inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f);
        jb.SetMassInertia(inertia, mass);
    }

    // ---- the step ----

    /// <summary>Before the world steps: take transform edits, steer kinematic moves, turn gathered forces and
    /// drag into velocity, and note the pose the step starts from.</summary>
    internal void PrepareStep(float dt)
    {
        var b = body!;
        var jb = b.Jitter;
        var t = Transform;
        if (t.Version != b.SyncedVersion) PlaceBody(jb);

        previousPosition = t.Position;
        previousRotation = t.Rotation;

        if (isKinematic)
        {
            var v = Vector3.Zero;
            var w = Vector3.Zero;
            if (hasMoveTarget) v = (moveTarget - t.Position) / dt;
            if (hasRotateTarget)
            {
                var delta = Quaternion.Normalize(rotateTarget * Quaternion.Inverse(t.Rotation));
                if (delta.W < 0) delta = -delta;
                float angle = 2 * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                var axis = new Vector3(delta.X, delta.Y, delta.Z);
                if (axis.LengthSquared() > 1e-12f) w = Vector3.Normalize(axis) * (angle / dt);
            }
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
            b.PreStepVelocity = v;
            stepLinear = stepAngular = Vector3.Zero;
            return;
        }

        // Gathered forces become a velocity change spread over the world steps of this fixed step, as gravity
        // is; applied all at once before the first, a body held up by forces would read a steady sink speed.
        stepLinear = (pendingForce / mass + pendingAcceleration) * dt;
        stepAngular = (ApplyInverseInertia(pendingTorque) + pendingAngularAcceleration) * dt;
        ClearPending();

        var vel = jb.Velocity.ToN();
        var ang = jb.AngularVelocity.ToN();
        // Drag on a body at rest is left out: writing its velocity would keep it from falling asleep.
        bool dragged = false;
        if (linearDrag > 0 && vel.LengthSquared() > DragFloor) { vel /= 1 + linearDrag * dt; dragged = true; }
        if (angularDrag > 0 && ang.LengthSquared() > DragFloor) { ang /= 1 + angularDrag * dt; dragged = true; }
        if (dragged)
        {
            jb.Velocity = vel.ToJ();
            jb.AngularVelocity = ang.ToJ();
        }
        b.PreStepVelocity = vel + stepLinear;
        bool pushed = stepLinear != Vector3.Zero || stepAngular != Vector3.Zero;
        if ((pushed || !canSleep) && !jb.IsActive) jb.SetActivationState(true);
    }

    /// <summary>Before each world step of a fixed step: its share of the gathered forces.</summary>
    internal void ApplyStepShare(float share)
    {
        if (isKinematic || (stepLinear == Vector3.Zero && stepAngular == Vector3.Zero)) return;
        var jb = body!.Jitter;
        jb.Velocity = (jb.Velocity.ToN() + stepLinear * share).ToJ();
        jb.AngularVelocity = (jb.AngularVelocity.ToN() + stepAngular * share).ToJ();
    }

    /// <summary>After the world stepped: the transform takes the body's pose.</summary>
    internal void FinishStep()
    {
        var b = body!;
        var jb = b.Jitter;
        var t = Transform;
        if (isKinematic)
        {
            if (hasMoveTarget) t.Position = moveTarget;
            if (hasRotateTarget) t.Rotation = rotateTarget;
            if (hasMoveTarget || hasRotateTarget)
            {
                hasMoveTarget = hasRotateTarget = false;
                PlaceBody(jb);
            }
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else if (jb.IsActive)
        {
            var rot = jb.Orientation.ToN();
            t.SetWorldPose(jb.Position.ToN() - Vector3.Transform(centerOfMass, rot), rot);
            b.SyncedVersion = t.Version;
        }
        currentPosition = t.Position;
        currentRotation = t.Rotation;
        postStepVersion = t.Version;
    }

    void ClearPending() => pendingForce = pendingAcceleration = pendingTorque = pendingAngularAcceleration = Vector3.Zero;

    /// <summary>World-space inverse inertia applied to a vector: rotate into the body, scale, rotate back.</summary>
    Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        if (body is null) return worldVector / mass;
        var rot = body.Jitter.Orientation;
        var local = JVector.ConjugatedTransform(worldVector.ToJ(), rot);
        var scaled = JVector.Transform(local, body.Jitter.InverseInertia);
        return JVector.Transform(scaled, rot).ToN();
    }
}
