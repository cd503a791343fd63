using System.Numerics;
using Engine;

namespace Game.Driving.Props;

/// <summary>Swings a runner's legs in step with its speed (a stride every 2.4 m); still while it stands.</summary>
public sealed class RunnerStride : Behaviour
{
    const float STRIDE = 2.4f, LEG_SWING = 38f;

    public CharacterMovement? movement;
    public Transform? leftLeg, rightLeg;

    float phase;

    protected override void LateUpdate()
    {
        if (movement is null) return;
        if (movement.Enabled) phase = (phase + movement.Speed * Time.DeltaTime / STRIDE * MathF.Tau) % MathF.Tau;
        float s = movement.Enabled ? MathF.Sin(phase) : 0;
        Swing(leftLeg, s * LEG_SWING);
        Swing(rightLeg, -s * LEG_SWING);
    }

    static void Swing(Transform? limb, float degrees)
    {
        if (limb is not null) limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Mathf.Deg2Rad);
    }
}
