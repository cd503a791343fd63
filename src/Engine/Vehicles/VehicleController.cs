using System.Numerics;
using Engine.Physics;

namespace Engine.Vehicles;

/// <summary>Our raycast-wheel car on the <see cref="Rigidbody"/> of its object. Every physics step each wheel
/// casts down from its mount; a grounded wheel pushes the body up with its spring and damper, drives or
/// brakes it along the ground, and takes out its sideways slip so the car keeps its line. In the air there is
/// no drive or grip, and the spin picked up on a ramp lip is damped away so the game can turn the car itself.
/// Reads its pedals from the <see cref="VehicleInput"/> on the same object.</summary>
public sealed class VehicleController : Behaviour
{
    Rigidbody? body;
    VehicleInput? input;

    public List<VehicleWheel> Wheels { get; } = [];

    /// <summary>Top forward speed in metres per second; drive stops pushing at it.</summary>
    public float MaxForwardSpeed { get; set; } = 20f;
    public float MaxReverseSpeed { get; set; } = 8f;
    /// <summary>Total drive force of the driven wheels at full pedal, newtons.</summary>
    public float MaxDriveForce { get; set; } = 8000f;
    /// <summary>Total brake force at full pedal, newtons.</summary>
    public float MaxBrakeForce { get; set; } = 12000f;
    /// <summary>The most the pedals may speed the car up or slow it down, metres per second squared, whatever the
    /// drive and brake forces: a drive thousands of times the car's weight makes the solver throw it about
    /// (through walls, into orbit), and a brake as strong stops it dead in one step at every touch.</summary>
    public float MaxPedalAcceleration { get; set; } = float.PositiveInfinity;
    /// <summary>Below this speed a pedal against the motion drives instead of braking, metres per second.</summary>
    public float BrakeToReverseSpeed { get; set; } = 0.5f;
    /// <summary>Slow-down with no pedal on the ground, metres per second squared.</summary>
    public float CoastDeceleration { get; set; } = 0.5f;
    /// <summary>Share of a grounded wheel's sideways slip removed each step, 0 to 1.</summary>
    public float LateralGrip { get; set; } = 0.8f;
    /// <summary>Largest sideways force of a wheel as a multiple of its load.</summary>
    public float GripLimit { get; set; } = 2f;
    /// <summary>Where drive, brake and grip act: 0 at the tyre's contact, 1 at the height of the centre of
    /// mass. Higher keeps the car from pitching and rolling under those forces.</summary>
    public float TractionHeight { get; set; } = 0.7f;
    /// <summary>Damping of the body's spin while no wheel touches, per second.</summary>
    public float AirAngularDrag { get; set; } = 4f;
    /// <summary>Damping of the yaw rate on the ground, per second. The car has no steering, so any turn on the
    /// ground is a knock (a ramp edge, a landing) that would otherwise send it slowly off its line.</summary>
    public float YawDamping { get; set; } = 10f;
    /// <summary>The line the car keeps: small heading errors about it are steered out on the ground.</summary>
    public Vector3 Line { get; set; } = Vector3.UnitZ;
    /// <summary>Largest heading error, in degrees, that is steered back to <see cref="Line"/>; larger ones
    /// are left to the game. 0 turns the hold off.</summary>
    public float LineHoldAngle { get; set; } = 3f;
    /// <summary>How fast a held heading error is taken out, per second.</summary>
    public float LineHoldRate { get; set; } = 2f;

    /// <summary>Arcade downforce while any wheel touches: this acceleration into the road at
    /// <see cref="MaxForwardSpeed"/>, growing with the square of the speed. It holds the car on a hill's crest
    /// and soaks up the springs' rebound off a hill's foot; off a kicker's lip no wheel touches, so jumps fly as before.</summary>
    public float Downforce { get; set; }

    public bool IsGrounded { get; private set; }
    public int GroundedWheelCount { get; private set; }

    /// <summary>Signed speed along the car's forward axis, metres per second.</summary>
    public float Speed => Rigidbody is { } rb ? Vector3.Dot(rb.Velocity, Transform.Forward) : 0;

    /// <summary>Drive applied on the last step, −1 (full reverse) to 1 (full forward).</summary>
    public float Drive { get; private set; }
    /// <summary>Brake applied on the last step, 0 to 1.</summary>
    public float Brake { get; private set; }

    /// <summary>Mean spin of the driven wheels, revolutions per minute, unsigned.</summary>
    public float EngineRpm
    {
        get
        {
            float sum = 0;
            int n = 0;
            foreach (var w in Wheels)
            {
                if (!w.IsDriven) continue;
                sum += MathF.Abs(w.Rpm);
                n++;
            }
            return n == 0 ? 0 : sum / n;
        }
    }

    public Rigidbody? Rigidbody => body ??= GetComponent<Rigidbody>();
    public VehicleInput? Input { get => input ??= GetComponent<VehicleInput>(); set => input = value; }

    /// <summary>The wheel whose visible wheel is <paramref name="visual"/>, or null.</summary>
    public VehicleWheel? FindWheel(Transform visual)
    {
        foreach (var w in Wheels)
            if (w.Visual == visual) return w;
        return null;
    }

    public VehicleWheel AddWheel(Vector3 mountPoint, float radius = 0.35f, bool driven = true)
    {
        var w = new VehicleWheel(mountPoint, radius, driven);
        Wheels.Add(w);
        return w;
    }

    /// <summary>Sets every wheel's spring and damper from the body's mass for a natural frequency (hertz)
    /// and damping ratio (1 = critical) under an equal share of the load.</summary>
    public void TuneSuspension(float frequencyHz, float dampingRatio)
    {
        var rb = Rigidbody;
        if (rb is null || Wheels.Count == 0) return;
        float sprung = rb.Mass / Wheels.Count;
        float omega = 2 * MathF.PI * frequencyHz;
        foreach (var w in Wheels)
        {
            w.Spring = sprung * omega * omega;
            w.Damper = 2 * dampingRatio * sprung * omega;
        }
    }

    protected internal override void Awake()
    {
        var rb = Rigidbody;
        if (rb is null) return;
        rb.CanSleep = false;
        rb.ContinuousCollision = true;
    }

    protected internal override void FixedUpdate()
    {
        var rb = Rigidbody;
        if (rb is null || !rb.IsInSimulation || rb.IsKinematic) { ClearWheels(); return; }
        if (!rb.ContinuousCollision) rb.ContinuousCollision = true;
        if (rb.CanSleep) rb.CanSleep = false;

        float dt = Time.DeltaTime;
        var t = Transform;
        var up = t.Up;
        var forward = t.Forward;
        float mass = rb.Mass;
        // The body's pose and velocity stay as they are through this step's forces (they only gather), so each
        // is read once here rather than again for every wheel.
        var com = rb.WorldCenterOfMass;
        var velocity = rb.Velocity;
        var spin = rb.AngularVelocity;
        float speed = Vector3.Dot(velocity, forward);

        // Pedals: against the motion they brake, and drive once the car (nearly) stands.
        var pedals = Input;
        float net = (pedals?.ForwardInput ?? 0) - (pedals?.ReverseInput ?? 0);
        float drive = 0, brake = 0;
        if (net > 0) { if (speed < -BrakeToReverseSpeed) brake = net; else drive = net; }
        else if (net < 0) { if (speed > BrakeToReverseSpeed) brake = -net; else drive = net; }
        Drive = drive;
        Brake = brake;

        int grounded = 0, groundedDriven = 0;
        foreach (var w in Wheels)
        {
            CastWheel(rb, t, w, up, com, velocity, spin);
            if (!w.IsGrounded) continue;
            grounded++;
            if (w.IsDriven) groundedDriven++;
        }
        GroundedWheelCount = grounded;
        IsGrounded = grounded > 0;

        // Whole-car longitudinal forces, limited so that one step never passes the top speed or reverses a brake.
        float push = 0;
        float force = MathF.Min(MaxDriveForce, MaxPedalAcceleration * mass);
        if (drive > 0) push = MathF.Min(force * drive, MathF.Max(0, (MaxForwardSpeed - speed) * mass / dt));
        else if (drive < 0) push = -MathF.Min(force * -drive, MathF.Max(0, (MaxReverseSpeed + speed) * mass / dt));
        float stopping = MathF.Abs(speed) * mass / dt;
        float hold = brake > 0 ? MathF.Min(MathF.Min(MaxBrakeForce, MaxPedalAcceleration * mass) * brake, stopping)
            : drive == 0 ? MathF.Min(CoastDeceleration * mass, stopping) : 0;
        // Past the top speed (down a slope, off a landing) the engine holds back towards it.
        float over = drive > 0 ? speed - MaxForwardSpeed : drive < 0 ? -speed - MaxReverseSpeed : 0;
        if (over > 0) hold = MathF.Min(CoastDeceleration * mass, over * mass / dt);
        float holdSign = speed >= 0 ? -1 : 1;

        foreach (var w in Wheels)
        {
            if (!w.IsGrounded)
            {
                SpinFree(w, drive, dt);
                continue;
            }
            rb.AddForceAtPosition(up * w.SuspensionForce, w.mountWorld, com);

            var n = w.ContactNormal;
            var along = forward - n * Vector3.Dot(forward, n);
            if (along.LengthSquared() < 1e-6f) along = forward;
            along = Vector3.Normalize(along);
            var side = Vector3.Cross(n, along);
            var contact = w.ContactPoint;
            var pointVelocity = PointVelocity(velocity, spin, com, contact);

            float longitudinal = holdSign * hold / grounded;
            if (w.IsDriven && groundedDriven > 0) longitudinal += push / groundedDriven;

            float slip = Vector3.Dot(pointVelocity, side);
            float lateral = -slip * (mass / grounded) / dt * LateralGrip;
            float limit = GripLimit * w.SuspensionForce;
            lateral = Math.Clamp(lateral, -limit, limit);

            var at = contact + up * (Vector3.Dot(com - contact, up) * TractionHeight);
            rb.AddForceAtPosition(along * longitudinal + side * lateral, at, com);

            w.AngularVelocity = Vector3.Dot(pointVelocity, along) / w.Radius;
            Advance(w, dt);
        }

        if (IsGrounded && Downforce > 0 && MaxForwardSpeed > 0)
        {
            float share = speed / MaxForwardSpeed;
            rb.AddForce(-up * (Downforce * mass * MathF.Min(share * share, 1.5f)));
        }

        if (!IsGrounded && AirAngularDrag > 0) rb.AngularVelocity /= 1 + AirAngularDrag * dt;
        else if (IsGrounded) HoldHeading(rb, up, forward, dt);
    }

    void HoldHeading(Rigidbody rb, Vector3 up, Vector3 forward, float dt)
    {
        var spin = rb.AngularVelocity;
        float yawRate = Vector3.Dot(spin, up);
        float target = 0;
        if (LineHoldAngle > 0)
        {
            var heading = forward - up * Vector3.Dot(forward, up);
            var line = Line - up * Vector3.Dot(Line, up);
            if (heading.LengthSquared() > 1e-6f && line.LengthSquared() > 1e-6f)
            {
                float error = MathF.Atan2(Vector3.Dot(Vector3.Cross(line, heading), up), Vector3.Dot(line, heading));
                if (MathF.Abs(error) <= LineHoldAngle * Mathf.Deg2Rad) target = -error * LineHoldRate;
            }
        }
        float k = Mathf.Clamp01(YawDamping * dt);
        if (k > 0) rb.AngularVelocity = spin + up * ((target - yawRate) * k);
    }

    void CastWheel(Rigidbody rb, Transform t, VehicleWheel w, Vector3 up, Vector3 com, Vector3 velocity, Vector3 spin)
    {
        var mount = t.TransformPoint(w.MountPoint);
        w.mountWorld = mount;
        float reach = w.SuspensionRestLength + w.Radius;
        // Only a surface that faces the wheel holds it: a wall or the face of an obstacle the mount runs into
        // is the chassis' to meet, not ground to stand and brake on.
        if (Engine.Physics.Physics.World.Raycast(mount, -up, reach, out var hit, rb) && Vector3.Dot(hit.Normal, up) > 0.3f)
        {
            w.IsGrounded = true;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.GroundObject = hit.GameObject;
            w.SuspensionLength = MathF.Max(0, hit.Distance - w.Radius);
            float compression = reach - hit.Distance;
            w.Compression = compression / reach;
            // Damp the travel speed of the mount relative to the ground point below it.
            var ground = hit.Rigidbody?.GetPointVelocity(hit.Point) ?? Vector3.Zero;
            float closing = Vector3.Dot(PointVelocity(velocity, spin, com, mount) - ground, up);
            w.SuspensionForce = MathF.Max(0, w.Spring * compression - w.Damper * closing);
        }
        else
        {
            w.IsGrounded = false;
            w.GroundObject = null;
            w.SuspensionLength = w.SuspensionRestLength;
            w.Compression = 0;
            w.SuspensionForce = 0;
        }
    }

    /// <summary><see cref="Rigidbody.GetPointVelocity"/> from values read once per step.</summary>
    static Vector3 PointVelocity(Vector3 velocity, Vector3 spin, Vector3 com, Vector3 worldPoint) =>
        velocity + Vector3.Cross(spin, worldPoint - com);

    void SpinFree(VehicleWheel w, float drive, float dt)
    {
        // In the air a driven wheel runs up towards the top speed's spin; a free one slows down.
        float target = w.IsDriven ? drive * MaxForwardSpeed / w.Radius : 0;
        w.AngularVelocity += (target - w.AngularVelocity) * MathF.Min(1, 2f * dt);
        Advance(w, dt);
    }

    static void Advance(VehicleWheel w, float dt)
    {
        float angle = w.SpinAngle + w.AngularVelocity * dt * Mathf.Rad2Deg;
        angle %= 360f;
        if (angle < 0) angle += 360f;
        w.SpinAngle = angle;
    }

    void ClearWheels()
    {
        foreach (var w in Wheels)
        {
            w.IsGrounded = false;
            w.SuspensionForce = 0;
        }
        IsGrounded = false;
        GroundedWheelCount = 0;
    }

    protected internal override void LateUpdate()
    {
        var t = Transform;
        var up = t.Up;
        foreach (var w in Wheels)
        {
            var visual = w.Visual;
            if (visual is null || visual.IsDestroyed) continue;
            if (!w.visualCaptured)
            {
                w.visualBaseRotation = visual.LocalRotation;
                w.visualCaptured = true;
            }
            var position = t.TransformPoint(w.MountPoint) - up * w.SuspensionLength;
            if (w.SpinsVisual)
                visual.SetPositionAndLocalRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle * Mathf.Deg2Rad) * w.visualBaseRotation);
            else visual.Position = position;
        }
    }
}
