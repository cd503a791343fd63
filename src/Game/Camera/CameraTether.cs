using System.Numerics;
using Engine;

namespace Game.Camera;

/// <summary>Keeps an object (an emitter of drifting dust, say) at a fixed offset from the main camera's position, not its rotation, so it is always around the view.</summary>
public sealed class CameraTether : Behaviour
{
    public Vector3 Offset;

    protected override void LateUpdate()
    {
        var cam = Engine.Rendering.Camera.Main;
        if (cam is null) return;
        Transform.Position = cam.Transform.Position + Offset;
    }
}
