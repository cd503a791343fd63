using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Level;

namespace Game.Camera;

/// <summary>A wall that fades to see-through while it stands between the main camera and the driven car, so a car
/// reversing into it (with the camera following from behind the wall) stays in view; it fades back once clear.</summary>
public sealed class SeeThroughWall : Behaviour
{
    /// <summary>How much of the wall shows while it is in the way.</summary>
    public const float SeeThroughAlpha = 0.22f;
    /// <summary>Alpha per second of the fade either way.</summary>
    const float FadeRate = 5f;
    /// <summary>The car's middle, above its origin on the ground: the point the camera must see.</summary>
    static readonly Vector3 CarMiddle = new(0, 0.8f, 0);

    public float alpha = 1;

    MeshRenderer? wall;
    Material? opaque;
    Material? seeThrough;
    LevelManager? level;

    protected override void Awake()
    {
        wall = GetComponent<MeshRenderer>();
        level = FindObjectOfType<LevelManager>();
        opaque = wall?.Material;
        seeThrough = (opaque ?? Material.Default).Clone("See-through wall");
    }

    /// <summary>True while the wall's box cuts the line from the camera to the car.</summary>
    public bool InTheWay
    {
        get
        {
            if (wall is null || Engine.Rendering.Camera.Main is not { } cam || level?.playerCarManager is not { } car) return false;
            return SegmentHitsBox(cam.Transform.Position, car.Transform.Position + CarMiddle, wall.WorldBounds);
        }
    }

    protected override void LateUpdate()
    {
        if (wall is null || seeThrough is null) return;
        float target = InTheWay ? SeeThroughAlpha : 1f;
        alpha = alpha < target ? MathF.Min(target, alpha + FadeRate * Time.UnscaledDeltaTime) : MathF.Max(target, alpha - FadeRate * Time.UnscaledDeltaTime);
        if (alpha >= 1f)
        {
            wall.Material = opaque;
            return;
        }
        seeThrough.Color = (opaque?.Color ?? Color.White).WithAlpha(alpha);
        wall.Material = seeThrough;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slabs).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Bounds box)
    {
        var d = b - a;
        float t0 = 0, t1 = 1;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            float max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            float ta = (min - o) / v, tb = (max - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
