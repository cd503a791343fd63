using Engine;
using Engine.Physics;
using Engine.Vehicles;
using Game.Screens;

namespace Game.Driving;

/// <summary>The landing assist (an option, off by default): in the last moments before touching down with no
/// pedal held, the car is eased towards the slope below it, so a flip that came round short still lands on its
/// wheels. It turns the car's body only; the flip count reads the pedals, so flips still count.</summary>
public sealed class LandingAssist : Behaviour
{
    /// <summary>Seconds before touchdown the assist starts to level the car.</summary>
    public float leadSeconds = 0.4f;
    /// <summary>Degrees per second it turns the car at most.</summary>
    public float turnRate = 220f;

    VehicleController? controller;
    Rigidbody? body;
    bool on;

    protected override void Start()
    {
        controller = GetComponent<VehicleController>();
        body = GetComponent<Rigidbody>();
        on = PlayerOptions.LandingAssist;
    }

    protected override void FixedUpdate()
    {
        if (!on || controller is null || body is null || controller.IsGrounded || Input.PointerHeld) return;
        var p = Transform.Position;
        float g = MathF.Abs(Physics.Gravity.Y);
        if (g < 0.01f || !Physics.Raycast(p, -System.Numerics.Vector3.UnitY, 60f, out var below, body)) return;
        float vy = body.Velocity.Y;
        float timeToLand = (vy + MathF.Sqrt(MathF.Max(vy * vy + 2 * g * below.Distance, 0))) / g;
        if (timeToLand > leadSeconds) return;
        // The slope below: a surface tilted down ahead leans its normal along +z, and the car pitches nose-down for it.
        float target = MathF.Atan2(below.Normal.Z, below.Normal.Y) * Mathf.Rad2Deg;
        float error = Mathf.DeltaAngle(target, Mathf.DeltaAngle(0, Transform.EulerAngles.X));
        float step = Math.Clamp(error, -turnRate * Time.DeltaTime, turnRate * Time.DeltaTime);
        if (MathF.Abs(step) < 1e-3f) return;
        Transform.Rotate(new System.Numerics.Vector3(-step, 0, 0), Space.Self);
        var w = body.AngularVelocity;
        body.AngularVelocity = w * 0.8f;
    }
}
