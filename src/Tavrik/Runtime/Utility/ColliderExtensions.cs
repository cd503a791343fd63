using Engine;
using Engine.Physics;

namespace Tavrik.Runtime.Utility;

public static class ColliderExtensions
{
    /// <summary>True when the pointer went down this frame over the collider (a ray from the main camera,
    /// 1000 units long).</summary>
    public static bool GetMouseDown(this Collider collider)
    {
        if (!Input.PointerDown) return false;
        var cam = Engine.Rendering.Camera.Main;
        if (cam is null) return false;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray.Origin, ray.Direction, 1000f, out var hit) && ReferenceEquals(hit.Collider, collider);
    }
}
