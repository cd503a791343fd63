using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Vehicles;

namespace Game.Driving;

/// <summary>A car that drops off the road (a missed landing, over the rail) is put back where it last stood
/// on its wheels, with the same blinking sequence as the upside-down respawn, instead of falling forever.</summary>
public sealed class FallRecovery : Behaviour
{
    /// <summary>How far below its last footing the car may fall before it is fetched back.</summary>
    public float fallDistance = 25f;
    /// <summary>Half the width of the road band a footing must lie in; beyond it the car is off the track.</summary>
    public float roadHalfWidth = 5.5f;
    /// <summary>How long a car may stand off the road before it is fetched back.</summary>
    public float offRoadSeconds = 0.75f;
    float offRoadTime;
    /// <summary>The road's top height at a distance along the track, or null where there is no road (a gap);
    /// set by the scene from the level's layout. Without it only the road band's width is checked.</summary>
    public Func<float, float?>? roadHeightAt;
    /// <summary>How far above the road a grounded car may stand and still be on it (a raised bridge leaf's tip, an
    /// obstacle's top).</summary>
    public float aboveRoad = 4f;
    /// <summary>How long a car may lie still on its side before it is set back on its wheels (the upside-down
    /// respawn only covers a car on its roof).</summary>
    public float stuckSeconds = 2f;
    float stuckTime;
    /// <summary>How long a racing car may go without a footing on the road before it is fetched back, whatever
    /// holds it: no flip or jump keeps it in the air this long, and a car wedged on its body under the road or
    /// against a wall (its wheels touching nothing) is caught by no other rule.</summary>
    public float noFootingSeconds = 10f;
    float noFootingTime;

    public NewCarManager? carManager;
    public VehicleController? controller;
    public Vector3 lastFooting;
    public bool hasFooting;
    public int recoveries;

    protected override void Awake()
    {
        carManager = GetComponent<NewCarManager>();
        controller = GetComponent<VehicleController>();
    }

    protected override void FixedUpdate()
    {
        if (controller is null || carManager is null || carManager.isLevelCompleted || carManager.isRespawning) return;
        var p = Transform.Position;
        bool onRoadBand = MathF.Abs(p.X) <= roadHalfWidth;
        // Below the road (on the ground under a jump, say) is off the road too, and so is well above it: the top
        // of the side walls' backstops stays at a stretch's highest point, and a car that climbed onto it could
        // ride past a drop and over the finish line's trigger.
        bool underRoad = false;
        if (onRoadBand && roadHeightAt is not null)
        {
            float? road = roadHeightAt(p.Z);
            underRoad = road is not null && p.Y < road.Value - 3f;
            if (road is null || underRoad || p.Y > road.Value + aboveRoad) onRoadBand = false;
        }
        if (controller.GroundedWheelCount >= 3 && Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.8f && onRoadBand)
        {
            lastFooting = p;
            hasFooting = true;
            offRoadTime = 0;
            noFootingTime = 0;
            return;
        }
        var body = controller.Rigidbody;
        // A car held in place (kinematic) is where it is put, not stuck.
        noFootingTime = body is { IsKinematic: false } ? noFootingTime + Time.DeltaTime : 0;
        // Under the road nothing is flying: a car there counts whether its wheels touch or not (one on its body,
        // wedged between the road's supports, crept along under it for minutes).
        offRoadTime = (controller.IsGrounded || underRoad) && !onRoadBand ? offRoadTime + Time.DeltaTime : 0;
        bool lyingStill = body is not null && body.Velocity.LengthSquared() < 0.25f && Vector3.Dot(Transform.Up, Vector3.UnitY) < 0.5f
            && Vector3.Dot(Transform.Up, -Vector3.UnitY) < 0.64f;
        stuckTime = lyingStill ? stuckTime + Time.DeltaTime : 0;
        if (hasFooting && (p.Y < lastFooting.Y - fallDistance || offRoadTime > offRoadSeconds || stuckTime > stuckSeconds
            || noFootingTime > noFootingSeconds))
        {
            offRoadTime = 0;
            stuckTime = 0;
            noFootingTime = 0;
            StartRoutine(Recover());
        }
    }

    IEnumerator Recover()
    {
        recoveries++;
        var body = GetComponent<Rigidbody>();
        // Back a few metres from the edge it left, so it does not drop off again at once.
        Transform.Position = lastFooting + new Vector3(0, 1f, -4f);
        Transform.Rotation = Quaternion.Identity;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        yield return carManager!.RespawnCar();
    }
}
