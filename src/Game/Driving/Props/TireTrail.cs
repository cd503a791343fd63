using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Vehicles;

namespace Game.Driving.Props;

/// <summary>A tyre mark emitter: keeps its trail under <see cref="myTire"/> (on the ground just above the tyre's
/// contact while it touches, else a tyre radius below its centre) and lays marks only while the tyre rolls on
/// the ground.</summary>
public sealed class TireTrail : Behaviour
{
    /// <summary>Below this speed no mark is laid, metres per second.</summary>
    public const float MIN_SPEED = 2f;

    public Transform? myTire;
    /// <summary>How far below the tyre's centre the mark lies while airborne (its radius).</summary>
    public float drop = 0.4f;

    VehicleWheel? wheel;
    VehicleController? vehicle;
    TrailRenderer? trail;

    protected override void Awake()
    {
        vehicle = GetComponentInParent<VehicleController>();
        trail = GetComponent<TrailRenderer>();
    }

    protected override void Update()
    {
        if (myTire is null) return;
        wheel ??= vehicle?.FindWheel(myTire);
        bool rolling = wheel is { IsGrounded: true } && vehicle is not null && MathF.Abs(vehicle.Speed) > MIN_SPEED;
        Transform.Position = wheel is { IsGrounded: true } w
            ? w.ContactPoint + w.ContactNormal * 0.03f
            : myTire.Position - new Vector3(0, drop, 0);
        if (trail is not null)
        {
            trail.Emitting = rolling;
            if (wheel is { IsGrounded: true }) trail.Normal = wheel.ContactNormal;
        }
    }
}
