using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Driving.Props;

/// <summary>A train: runs along its own right at 55 m/s. With a kinematic body it moves in the physics steps, so
/// what it meets is pushed with the train's real speed rather than overlapped; without one it moves every frame.</summary>
public sealed class TrainMoveement : Behaviour
{
    public const float SPEED = 55f;

    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (body is { IsKinematic: true, IsInSimulation: true }) return;
        Transform.Translate(Vector3.UnitX * (SPEED * Time.DeltaTime), Space.Self);
    }

    protected override void FixedUpdate()
    {
        if (body is not { IsKinematic: true, IsInSimulation: true }) return;
        body.MovePosition(Transform.Position + Transform.Right * (SPEED * Time.DeltaTime));
    }
}
