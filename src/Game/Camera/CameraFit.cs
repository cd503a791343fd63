using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Camera;

/// <summary>Where a perspective camera with a given orientation must stand so that a set of objects, with all
/// their rendered children, fits its view: every corner of the objects' combined box lies inside the view,
/// with <c>percentPadding</c> times the room it needs (1 = touching the edges), and no nearer than
/// <c>minDistance</c> to the box's centre. The caller applies the position.</summary>
public static class CameraFit
{
    public static Vector3 GetFitPosition(Engine.Rendering.Camera cam, Quaternion camRotation, IReadOnlyList<GameObject> sceneObjects, float percentPadding, float minDistance)
    {
        if (!TryGetBounds(sceneObjects, out var bounds))
        {
            // Nothing drawn to frame: stand back from the objects' mean position.
            var mean = Vector3.Zero;
            foreach (var go in sceneObjects) mean += go.Transform.Position;
            if (sceneObjects.Count > 0) mean /= sceneObjects.Count;
            return mean - Vector3.Transform(Vector3.UnitZ, camRotation) * minDistance;
        }
        return GetFitPosition(cam.FieldOfView, cam.Aspect, camRotation, bounds, percentPadding, minDistance);
    }

    public static Vector3 GetFitPosition(Engine.Rendering.Camera cam, Quaternion camRotation, GameObject sceneObject, float percentPadding, float minDistance) =>
        GetFitPosition(cam, camRotation, [sceneObject], percentPadding, minDistance);

    /// <summary>The fit for a world box, a vertical field of view in degrees and an aspect (width over height).</summary>
    public static Vector3 GetFitPosition(float fieldOfView, float aspect, Quaternion camRotation, Bounds bounds, float percentPadding, float minDistance)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        var up = Vector3.Transform(Vector3.UnitY, camRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, camRotation);
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        float padding = MathF.Max(percentPadding, 1e-3f);
        var centre = bounds.Center;
        float distance = minDistance;
        // A corner at (x, y, z) about the centre in the camera's axes is in view from centre − forward × d
        // when |x| ≤ (d + z) tanH and |y| ≤ (d + z) tanV.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * bounds.Extents;
            float x = MathF.Abs(Vector3.Dot(corner, right)), y = MathF.Abs(Vector3.Dot(corner, up)), z = Vector3.Dot(corner, forward);
            distance = MathF.Max(distance, x * padding / tanH - z);
            distance = MathF.Max(distance, y * padding / tanV - z);
        }
        return centre - forward * distance;
    }

    /// <summary>The point nearest <paramref name="start"/> along <paramref name="direction"/> (going only forwards
    /// along it) from which a camera with this orientation sees every corner of the box with the padding: for a
    /// view whose position is held on two axes, as the power machine's is.</summary>
    public static Vector3 GetFitPositionAlong(float fieldOfView, float aspect, Quaternion camRotation, Bounds bounds, float percentPadding, Vector3 start, Vector3 direction)
    {
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        var up = Vector3.Transform(Vector3.UnitY, camRotation);
        var forward = Vector3.Transform(Vector3.UnitZ, camRotation);
        float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * MathF.Max(aspect, 1e-3f);
        float padding = MathF.Max(percentPadding, 1e-3f);
        float t = 0;
        // Each corner and side gives p·|v·axis| ≤ (v·forward)·tan with v = corner − (start + t·direction): linear in t.
        for (int i = 0; i < 8; i++)
        {
            var v = bounds.Center + new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * bounds.Extents - start;
            foreach (var (axis, tan) in new[] { (right, tanH), (-right, tanH), (up, tanV), (-up, tanV) })
            {
                float a = padding * Vector3.Dot(v, axis) - tan * Vector3.Dot(v, forward);
                float b = -padding * Vector3.Dot(direction, axis) + tan * Vector3.Dot(direction, forward);
                if (b < 0) t = MathF.Max(t, -a / b);
            }
        }
        return start + direction * t;
    }

    /// <summary>The world box of every visible mesh renderer on the objects and their active children.</summary>
    public static bool TryGetBounds(IReadOnlyList<GameObject> sceneObjects, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var go in sceneObjects)
            foreach (var r in go.GetComponentsInChildren<MeshRenderer>())
            {
                if (!r.Visible || r.Mesh is null) continue;
                var b = r.WorldBounds;
                bounds = any ? bounds.Encapsulate(b) : b;
                any = true;
            }
        return any;
    }
}
