using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Game.Camera;

/// <summary>A side-on follow camera: flies to its start pose, then keeps the car at the offset it had there,
/// looking across the road from the right at a fixed angle.</summary>
public sealed class FollowPlayerOvik : Behaviour
{
    public static readonly Vector3 SideEuler = new(15.33f, 271.43f, 0);
    /// <summary>How far the flight to the start pose rises above the straight line, metres.</summary>
    public const float PAN_ARC = 3f;

    public Transform? player;
    public Vector3 offset;
    public float yOffset;
    public bool isGameStarted;
    public Transform? gameplayStartPos;

    Sequence? pan;

    protected override void Start() => GetOffset();

    public void GetOffset()
    {
        if (player is null) return;
        offset = FollowOffset.Of(player.Position, Transform.Position, out yOffset);
    }

    /// <summary>Flies to the start pose over 1 s. The flight is carried along with the car, so a car that drives on
    /// during it (the pedals go live as it starts) ends where the pose put it, not a second's drive ahead of it.</summary>
    public void DoCameraPan()
    {
        if (gameplayStartPos is null) return;
        pan?.Kill();
        pan = Tween.Sequence();
        if (player is { } car)
        {
            var from = Transform.Position - car.Position;
            var to = gameplayStartPos.Position - car.Position;
            float k = 0;
            pan.Append(Tween.To(() => k, v =>
            {
                k = v;
                // Over the top rather than through the lane beside the car, where the bot may be.
                Transform.Position = car.Position + Vector3.Lerp(from, to, v) + new Vector3(0, MathF.Sin(v * MathF.PI) * PAN_ARC, 0);
            }, 1f, 1f));
        }
        else pan.Append(Transform.DoMove(gameplayStartPos.Position, 1f));
        pan.Join(Transform.DoRotate(gameplayStartPos.EulerAngles, 1f));
        pan.OnComplete(() =>
        {
            isGameStarted = true;
            GetOffset();
        });
    }

    /// <summary>Stops the pan (the camera is handed to another controller).</summary>
    public void StopPan()
    {
        pan?.Kill();
        pan = null;
    }

    protected override void LateUpdate()
    {
        if (!isGameStarted || player is null) return;
        var p = player.Position;
        yOffset = p.Y / 5f;
        Transform.Position = p - offset + new Vector3(0, yOffset, 0);
        Transform.EulerAngles = SideEuler with { Z = Transform.EulerAngles.Z };
    }
}
