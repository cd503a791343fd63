/*
 * Holds a body to one lane while two pedal calls push it along world Z or, in the air, pitch it. A
 * downward ray each frame sets isGrounded, which the physics step and both pedal methods read to
 * choose ground or air handling.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Driving.Props;

/// <summary>A simple car on a plain body, without the vehicle: held to its lane and heading on the ground, pushed by
/// its two pedal operations, pulled down harder in the air.</summary>
public sealed class PedalMovement : Behaviour
{
    const float RAY_LENGTH = 15f, PUSH = 20f, AIR_TILT = 2f, AIR_GRAVITY = 5f;

    public bool isGrounded;
    public Rigidbody? carRigidbody;
    public float xPos = -3.2f;
    public float yRot;

    protected override void Awake() => carRigidbody = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        if (carRigidbody is not null) carRigidbody.IsKinematic = false;
    }

    protected override void Start() => isGrounded = true;

    /// <summary>
    /// Grounded means a hit within 15 units below, not contact: 10 units above the road still
    /// counts.
    /// </summary>
    protected override void Update() =>
        isGrounded = Engine.Physics.Physics.World.Raycast(Transform.Position, -Vector3.UnitY, RAY_LENGTH, out _, carRigidbody);

    protected override void FixedUpdate()
    {
        if (carRigidbody is null) return;
        if (isGrounded)
        {
            var e = Transform.EulerAngles;
            carRigidbody.Rotation = Rotations.Euler(e.X, yRot, e.Z);
        }
        // X is rewritten in the air too, whereas heading is held only on the ground.
        var p = carRigidbody.Position;
        carRigidbody.Position = new Vector3(xPos, p.Y, p.Z);
        if (!isGrounded) carRigidbody.AddForce(new Vector3(0, -AIR_GRAVITY, 0), ForceMode.Acceleration);
    }

    public void Accelerate()
    {
        // The push ignores mass and yRot; the tilt is per call, so 10 calls pitch 20 degrees.
        if (isGrounded) carRigidbody?.AddForce(Vector3.UnitZ * PUSH, ForceMode.Acceleration);
        else Transform.Rotate(new Vector3(-AIR_TILT, 0, 0), Space.Self);
    }

    public void Decelerate()
    {
        if (isGrounded) carRigidbody?.AddForce(-Vector3.UnitZ * PUSH, ForceMode.Acceleration);
        else Transform.Rotate(new Vector3(AIR_TILT, 0, 0), Space.Self);
    }
}
