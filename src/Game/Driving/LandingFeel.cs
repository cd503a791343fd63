using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Vehicles;
using Game.Camera;
using Game.Screens;
using System.Numerics;

namespace Game.Driving;

/// <summary>Makes the driven car's landings read: after a real flight a thud as loud as the landing was hard, a
/// burst of dust and a jolt of the camera; a roof landing crashes and shows what it costs.</summary>
public sealed class LandingFeel : Behaviour
{
    /// <summary>Shorter hops (bumps, a wheel lifting) pass quietly.</summary>
    public const float MinAirtime = 0.3f;
    /// <summary>A fall this fast (m/s) is as hard as a landing gets.</summary>
    public const float HardLanding = 14f;

    public ParticleSystem? dust;
    VehicleController? controller;
    Rigidbody? body;
    NewCarManager? car;
    FollowPlayer? follow;
    UIManager? ui;
    GameSounds? sounds;
    float airtime, fallSpeed;
    bool wasRespawning;

    /// <summary>Landings and roof landings so far (tests read them).</summary>
    public int Landings { get; private set; }
    public int RoofLandings { get; private set; }

    protected override void Start()
    {
        controller = GetComponent<VehicleController>();
        body = GetComponent<Rigidbody>();
        car = GetComponent<NewCarManager>();
        follow = FindObjectOfType<FollowPlayer>();
        ui = FindObjectOfType<UIManager>();
        sounds = GameSounds.Find();
    }

    protected override void FixedUpdate()
    {
        if (controller is null || body is null) return;
        if (!controller.IsGrounded)
        {
            airtime += Time.DeltaTime;
            fallSpeed = MathF.Max(fallSpeed, -body.Velocity.Y);
            return;
        }
        if (airtime >= MinAirtime) Landed(Math.Clamp(fallSpeed / HardLanding, 0f, 1f));
        airtime = 0;
        fallSpeed = 0;
    }

    protected override void Update()
    {
        bool respawning = car is { isRespawning: true };
        if (respawning && !wasRespawning) Roof();
        wasRespawning = respawning;
    }

    void Landed(float strength)
    {
        Landings++;
        sounds?.Land(strength);
        follow?.Kick(0.3f + 0.7f * strength);
        dust?.Emit(8 + (int)(22 * strength));
    }

    void Roof()
    {
        RoofLandings++;
        sounds?.Crash();
        follow?.Kick(1);
        if (ui?.roofPenaltyText is not { } text) return;
        var t = text.Transform;
        t.DoKill();
        t.LocalScale = Vector3.Zero;
        penaltyText = t;
        penaltyShown ??= PenaltyShown;
        penaltyPop = t.DoScale(Vector3.One, 0.25f, reuse: penaltyPop).SetEase(Ease.OutBack).OnComplete(penaltyShown);
    }

    // The penalty's pop and its hiding: a step made once and tweens held here alone, made over at the next roof
    // landing once the tween system has dropped them.
    Transform? penaltyText;
    Action? penaltyShown;
    Tween? penaltyPop, penaltyHide;

    void PenaltyShown()
    {
        if (penaltyText is not null) penaltyHide = penaltyText.DoScale(Vector3.Zero, 0.3f, reuse: penaltyHide).SetDelay(1.3f);
    }
}
