using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Driving.Props;

/// <summary>A runner beside the road: jogs along its forward at 15 m/s, and once told to turn aside sprints off at 35.</summary>
public sealed class CharacterMovement : Behaviour
{
    public const float JOG_SPEED = 15f, SPRINT_SPEED = 35f;
    static readonly Vector3 SideEuler = new(0, 78, 0);

    public bool isRunningToSide;

    /// <summary>Speed this frame, metres per second (read by the stride animation).</summary>
    public float Speed => isRunningToSide ? SPRINT_SPEED : JOG_SPEED;

    protected override void Update() =>
        Transform.Translate(Vector3.UnitZ * (Speed * Time.DeltaTime), Space.Self);

    public void TurnToSide()
    {
        isRunningToSide = true;
        Transform.DoRotate(SideEuler, 1f);
    }
}
