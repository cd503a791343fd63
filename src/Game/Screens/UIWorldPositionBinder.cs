using Engine;

namespace Game.Screens;

/// <summary>A UI marker that follows a world object's screen point, closing clamp(dt × sharpness) of the gap each frame.</summary>
public sealed class UIWorldPositionBinder : Behaviour
{
    public Transform? targetWorldTransform;
    public float sharpness = 15f;

    protected override void Update()
    {
        var cam = Engine.Rendering.Camera.Main;
        if (targetWorldTransform is null || cam is null) return;
        var screen = cam.WorldToScreenPoint(targetWorldTransform.Position);
        Transform.Position = System.Numerics.Vector3.Lerp(Transform.Position, screen, Mathf.Clamp01(Time.DeltaTime * sharpness));
    }
}
