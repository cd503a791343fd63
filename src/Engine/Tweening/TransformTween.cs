using System.Numerics;

namespace Engine.Tweening;

/// <summary>A position, local position or local scale of a transform, whole or along one axis.
/// Kept apart from the getter/setter tween so that making one allocates no closures.</summary>
sealed class TransformTween : Tween
{
    public enum Property { Position, LocalPosition, LocalScale }

    readonly Transform transform;
    readonly Property property;
    int axis; // -1: all three
    Vector3 end;
    Vector3 start;

    public TransformTween(Transform transform, Property property, Vector3 end, int axis = -1)
    {
        ArgumentNullException.ThrowIfNull(transform);
        this.transform = transform;
        this.property = property;
        this.end = end;
        this.axis = axis;
        target = transform;
    }

    /// <summary>Makes this tween over as a new one towards <paramref name="end"/>, when it is out of play and
    /// moves the same property of the same transform; false leaves it untouched.</summary>
    internal bool TryRenew(Transform transform, Property property, Vector3 end, int axis)
    {
        if (!Reusable || !ReferenceEquals(this.transform, transform) || this.property != property) return false;
        ResetAsNew(transform);
        this.end = end;
        this.axis = axis;
        start = default;
        return true;
    }

    private protected override void Startup() => start = Read();

    private protected override void Apply(double fraction)
    {
        float e = Eased(fraction);
        if (axis < 0)
        {
            Write(TweenMath.Lerp(start, end, e));
            return;
        }
        // One axis only: the other two stay free for whoever else moves this transform.
        var v = Read();
        switch (axis)
        {
            case 0: v.X = TweenMath.Lerp(start.X, end.X, e); break;
            case 1: v.Y = TweenMath.Lerp(start.Y, end.Y, e); break;
            default: v.Z = TweenMath.Lerp(start.Z, end.Z, e); break;
        }
        Write(v);
    }

    Vector3 Read() => property switch
    {
        Property.Position => transform.Position,
        Property.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    void Write(Vector3 v)
    {
        switch (property)
        {
            case Property.Position: transform.Position = v; break;
            case Property.LocalPosition: transform.LocalPosition = v; break;
            default: transform.LocalScale = v; break;
        }
    }
}
