using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;
using Game.Content;
using Game.Driving;

namespace Game.Autoplay;

/// <summary>Which pedal the driver wants this frame.</summary>
public enum Pedal { None, Gas, Brake }

/// <summary>The autopilot's hands on the pedals during a run: gas on the ground, backing off when held up,
/// flips when the airtime allows and a level landing. It only decides; the autopilot presses.</summary>
public class AutopilotDriver
{
    public DrivingSkill Skill { get; set; }

    float stallTime, reverseTime;
    // The flight under way: when it will end, in seconds since it began, and how long it has lasted.
    float flightEnds = -1, flightTime;

    public AutopilotDriver(DrivingSkill? skill = null) => Skill = skill ?? DrivingSkill.Default;

    /// <summary>A new run: forget what the last one was doing.</summary>
    public virtual void Reset()
    {
        stallTime = 0;
        reverseTime = 0;
        flightEnds = -1;
    }

    public virtual Pedal Decide(NewInputManager input, VehicleController car, float deltaTime)
    {
        var skill = Skill;
        if (car.IsGrounded)
        {
            flightEnds = -1;
            // Held up against something: back off a little, as a player would, then go again.
            if (reverseTime > 0)
            {
                reverseTime -= deltaTime;
                return Pedal.Brake;
            }
            stallTime = MathF.Abs(car.Speed) < skill.StallSpeed ? stallTime + deltaTime : 0;
            if (stallTime > skill.StallSeconds)
            {
                stallTime = 0;
                reverseTime = skill.ReverseSeconds;
            }
            return Pedal.Gas;
        }

        // Airborne: pitch is the rotation about the car's own right axis, 0 when level, growing nose-down.
        float pitch = Mathf.DeltaAngle(0, car.Transform.EulerAngles.X);
        if (flightEnds < 0)
        {
            flightEnds = EstimateFlight(car);
            flightTime = 0;
        }
        else flightTime += deltaTime;
        float timeToLand = MathF.Max(flightEnds - flightTime, 0);
        float remainingFlip = skill.FlipDegrees - input.rotateValue;
        // Enough air for the rest of a forward flip and a little margin to level out?
        if (skill.Flips && remainingFlip > 0 && remainingFlip / skill.AssumedFlipRate + skill.LandingMargin < timeToLand && input.rotateValue > -1f)
            return Pedal.Gas;
        // Otherwise level the car for the landing, matching the slope below when possible.
        float error = Mathf.DeltaAngle(GroundPitchBelow(car), pitch);
        if (error < -skill.LandingTolerance) return Pedal.Gas;
        if (error > skill.LandingTolerance) return Pedal.Brake;
        return Pedal.None;
    }

    /// <summary>The road of the level being driven: where a flight comes down.</summary>
    public TrackProfile? Road { get; set; }

    /// <summary>Seconds until the car comes down, from where it leaves the ground: its path is followed in short
    /// steps until it meets the road. A kicker's landing slope falls away under the car, so the straight drop
    /// below it at take-off would say far less air than there is. Reads the layout, not the physics world.</summary>
    protected float EstimateFlight(VehicleController car)
    {
        var body = car.GetComponent<Rigidbody>();
        if (body is null || Road is not { } road) return EstimateTimeToLand(car);
        var p = car.Transform.Position;
        var v = body.Velocity;
        float g = Physics.Gravity.Y;
        if (g > -0.01f) return 0;
        // The car's height over the road as it takes off is the height at which it is back on its wheels.
        float clearance = Math.Clamp(p.Y - road.HeightAt(p.Z), 0.3f, 1.5f);
        const float step = 0.04f;
        for (float t = step; t < 6f; t += step)
        {
            float z = p.Z + v.Z * t, y = p.Y + v.Y * t + 0.5f * g * t * t;
            if (y - road.HeightAt(z) <= clearance) return t;
        }
        return EstimateTimeToLand(car);
    }

    protected static float EstimateTimeToLand(VehicleController car)
    {
        var body = car.GetComponent<Rigidbody>();
        var p = car.Transform.Position;
        float g = MathF.Abs(Physics.Gravity.Y);
        if (g < 0.01f || body is null) return 0;
        float height = 3f;
        if (Physics.Raycast(p, -Vector3.UnitY, 200f, out var hit, body)) height = hit.Distance;
        float vy = body.Velocity.Y;
        // Solve height + vy t - g t^2 / 2 = 0 for the positive root.
        float disc = vy * vy + 2 * g * height;
        return (vy + MathF.Sqrt(MathF.Max(disc, 0))) / g;
    }

    protected static float GroundPitchBelow(VehicleController car)
    {
        var body = car.GetComponent<Rigidbody>();
        if (body is null) return 0;
        var p = car.Transform.Position + body.Velocity * 0.25f;
        if (!Physics.Raycast(p + Vector3.UnitY * 2, -Vector3.UnitY, 200f, out var hit, body)) return 0;
        // A surface tilted towards -z (downhill ahead) has a normal leaning +z: the car should pitch nose-down.
        return MathF.Atan2(hit.Normal.Z, hit.Normal.Y) * Mathf.Rad2Deg;
    }
}
