using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;

namespace Sandbox;

/// <summary>The demo's car: drives along the road (by itself, or with the right half of the screen for gas and
/// the left for brake), hops off the ramp and flips in the air, puffs smoke and revs its engine loop.</summary>
public sealed class DemoCar : Behaviour
{
    public bool Autoplay;
    public float RoadStart = -10f, RoadEnd = 380f;
    public float RampStart = 52f, RampEnd = 60f, RampHeight = 2.2f;
    public Transform? Body;
    public Transform[] Wheels = [];
    public ParticleSystem? Exhaust, Dust;
    public AudioSource? EngineSound;

    const float MaxSpeed = 22f, Accel = 9f, Brake = 14f, Gravity = 18f;
    float speed, vy, y, flip;
    bool airborne;

    public float Speed => speed;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        float throttle = Autoplay ? 1f : 0f;
        if (!Autoplay && Input.PointerHeld) throttle = Input.PointerPosition.X >= Screen.Width * 0.5f ? 1f : -1f;
        if (!Autoplay && Input.GetKey(Key.Up)) throttle = 1f;
        speed = throttle > 0 ? Math.Min(MaxSpeed, speed + Accel * dt)
            : throttle < 0 ? Math.Max(-6f, speed - Brake * dt)
            : Mathf.MoveTowards(speed, 0, 4f * dt);

        var p = Transform.Position;
        p.Z += speed * dt;
        if (p.Z > RoadEnd) p.Z = RoadStart;
        if (p.Z < RoadStart) p.Z = RoadStart;

        float ground = Ground(p.Z);
        if (!airborne)
        {
            // On the ramp the car climbs with the slope; leaving its lip it keeps that climb as a jump.
            float slope = p.Z > RampStart && p.Z < RampEnd ? RampHeight / (RampEnd - RampStart) : 0f;
            y = ground;
            if (p.Z >= RampEnd && Ground(p.Z - speed * dt) > 0.01f && speed > 4f)
            {
                airborne = true;
                vy = speed * RampHeight / (RampEnd - RampStart);
                y = RampHeight;
            }
            flip = slope > 0 ? -MathF.Atan(slope) * Mathf.Rad2Deg : 0f;
        }
        else
        {
            vy -= Gravity * dt;
            y += vy * dt;
            flip -= 360f * dt / 1.1f;
            if (y <= ground)
            {
                y = ground;
                airborne = false;
                flip = 0;
                Dust?.Emit(30);
            }
        }
        p.Y = y;
        Transform.Position = p;
        if (Body is not null) Body.LocalRotation = Rotations.Euler(flip, 0, 0);
        foreach (var w in Wheels) w.Rotate(new Vector3(speed * dt * 90f, 0, 0));
        if (EngineSound is not null) EngineSound.Pitch = 0.8f + Math.Abs(speed) / MaxSpeed * 1.2f;
        // Smoke thickens with the revs and stops while the car flies.
        if (Exhaust is not null) Exhaust.RateOverTime = airborne ? 0 : 6 + Math.Abs(speed);
    }

    float Ground(float z) =>
        z > RampStart && z < RampEnd ? (z - RampStart) / (RampEnd - RampStart) * RampHeight : 0f;
}
