using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;

namespace Game.Driving.Props;

/// <summary>The visible wheel of a car: turns with its physics wheel (forwards and backwards, exactly when
/// <see cref="skidAmount"/> is 1) and, on a front wheel, steers by the angle that matches the car's turn.
/// The vehicle still carries it up and down with the suspension.</summary>
public sealed class VornWheel : Behaviour
{
    /// <summary>Largest steering angle shown, degrees.</summary>
    public const float MAX_STEER = 25f;

    public NewCarManager? carManager;
    public VehicleWheel? wc;
    public float skidAmount = 1;
    public bool isFrontWheel;

    VehicleController? vehicle;
    Rigidbody? body;
    Quaternion baseRotation = Quaternion.Identity;
    float spin, steer;

    public float SpinAngle => spin;
    public float SteerAngle => steer;

    protected override void Awake()
    {
        vehicle = GetComponentInParent<VehicleController>();
        body = vehicle?.GetComponent<Rigidbody>();
        carManager = GetComponentInParent<NewCarManager>();
        wc = vehicle?.FindWheel(Transform);
        if (wc is not null) wc.SpinsVisual = false;
        baseRotation = Transform.LocalRotation;
    }

    protected override void FixedUpdate()
    {
        if (wc is null) return;
        spin = (spin + Time.DeltaTime * skidAmount * (wc.Rpm / 60f * 360f)) % 360f;
        if (spin < 0) spin += 360f;
        if (isFrontWheel) steer = Steer(steer, Time.DeltaTime);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin * Mathf.Deg2Rad) * baseRotation;
    }

    /// <summary>The front wheels' angle for the car's yaw rate at its speed (a bicycle model over the wheelbase),
    /// eased so a knock does not flick them.</summary>
    float Steer(float current, float dt)
    {
        float target = 0;
        if (vehicle is not null && body is not null && wc is { IsGrounded: true })
        {
            float speed = vehicle.Speed;
            float wheelbase = Wheelbase(vehicle);
            if (MathF.Abs(speed) > 1f && wheelbase > 0)
            {
                float yawRate = Vector3.Dot(body.AngularVelocity, vehicle.Transform.Up);
                target = Math.Clamp(MathF.Atan(yawRate * wheelbase / speed) * Mathf.Rad2Deg, -MAX_STEER, MAX_STEER);
            }
        }
        return current + (target - current) * MathF.Min(1, 10f * dt);
    }

    static float Wheelbase(VehicleController v)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var w in v.Wheels)
        {
            min = MathF.Min(min, w.MountPoint.Z);
            max = MathF.Max(max, w.MountPoint.Z);
        }
        return max - min;
    }
}
