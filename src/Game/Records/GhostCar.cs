using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Records;

/// <summary>The personal best driven again: a translucent copy of the driven car's body that follows the best
/// run's path by race time. It has no collider, so it never touches the race.</summary>
public sealed class GhostCar : Behaviour
{
    public static readonly Color Tint = new(0.55f, 0.85f, 1f, 0.38f);

    public RunTracker? tracker;
    public GhostPath? path;
    int hint;

    /// <summary>Builds the ghost of <paramref name="car"/> (its visible meshes, in their places under the car's root)
    /// that drives <paramref name="best"/>. Hidden until the race starts.</summary>
    public static GhostCar Build(GameObject car, GhostPath best, RunTracker tracker)
    {
        var root = new GameObject("Ghost");
        var ghost = root.AddComponent<GhostCar>();
        ghost.tracker = tracker;
        ghost.path = best;
        var material = new Material("Ghost", Tint) { Unlit = false };
        var toCar = Matrix4x4.Invert(car.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(includeInactive: false))
        {
            if (r.Mesh is null || !r.Visible) continue;
            var part = new GameObject("GhostPart", root);
            var local = r.Transform.LocalToWorld * toCar;
            if (Matrix4x4.Decompose(local, out var scale, out var rotation, out var position))
            {
                part.Transform.LocalPosition = position;
                part.Transform.LocalRotation = rotation;
                part.Transform.LocalScale = scale;
            }
            part.AddComponent(new MeshRenderer(r.Mesh, material));
        }
        root.SetActive(true);
        ghost.Show(false);
        return ghost;
    }

    void Show(bool on)
    {
        var renderers = GameObject.Transform;
        for (int i = 0; i < renderers.ChildCount; i++)
            if (renderers.GetChild(i).GameObject.GetComponent<MeshRenderer>() is { } r) r.Visible = on;
        shown = on;
    }

    bool shown;

    protected override void LateUpdate()
    {
        if (tracker is null || path is null || path.Count == 0) return;
        bool racing = tracker.Started && tracker.Outcome == RunOutcome.InProgress && tracker.RaceTime <= path.Duration + 1.5;
        if (racing != shown) Show(racing);
        if (!racing) return;
        path.Sample((float)tracker.RaceTime, ref hint, out var position, out var rotation);
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
