using System.Numerics;

namespace Engine.Tweening;

/// <summary>A world or local rotation towards Euler angles, along the shorter arc (350° to 10° passes 0°).</summary>
sealed class RotationTween : Tween
{
    readonly Transform transform;
    readonly bool local;
    Quaternion end;
    Quaternion start;

    public RotationTween(Transform transform, Vector3 endEuler, bool local)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.transform = transform;
        this.local = local;
        end = Rotations.Euler(endEuler);
        target = transform;
    }

    /// <summary>Makes this tween over as a new one towards <paramref name="endEuler"/>, when it is out of play and
    /// turns the same transform in the same space; false leaves it untouched.</summary>
    internal bool TryRenew(Transform transform, Vector3 endEuler, bool local)
    {
        if (!Reusable || !ReferenceEquals(this.transform, transform) || this.local != local) return false;
        ResetAsNew(transform);
        end = Rotations.Euler(endEuler);
        start = default;
        return true;
    }

    private protected override void Startup() => start = local ? transform.LocalRotation : transform.Rotation;

    private protected override void Apply(double fraction)
    {
        var q = TweenMath.Slerp(start, end, Eased(fraction));
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }
}
