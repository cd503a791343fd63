using System.Numerics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform. Each targets the transform, so destroying its object kills the tween and
/// <see cref="DoKill"/> stops them all.</summary>
public static class TransformTweenExtensions
{
    public static Tween DoMove(this Transform t, Vector3 to, float duration) =>
        Tween.Register(new TransformTween(t, TransformTween.Property.Position, to), duration);

    public static Tween DoMoveX(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.Position, 0, to, duration);
    public static Tween DoMoveY(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.Position, 1, to, duration);
    public static Tween DoMoveZ(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.Position, 2, to, duration);

    /// <summary>World position as <see cref="DoMove(Transform, Vector3, float)"/>, made in <paramref name="reuse"/>
    /// when that is an earlier move of this transform now out of play (see
    /// <see cref="DoLocalRotate(Transform, Vector3, float, Tween?)"/> for who may pass it).</summary>
    public static Tween DoMove(this Transform t, Vector3 to, float duration, Tween? reuse) =>
        Renewed(reuse, t, TransformTween.Property.Position, to, -1, duration) ?? t.DoMove(to, duration);

    public static Tween DoLocalMove(this Transform t, Vector3 to, float duration) =>
        Tween.Register(new TransformTween(t, TransformTween.Property.LocalPosition, to), duration);

    public static Tween DoLocalMoveX(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.LocalPosition, 0, to, duration);
    public static Tween DoLocalMoveY(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.LocalPosition, 1, to, duration);
    public static Tween DoLocalMoveZ(this Transform t, float to, float duration) => Axis(t, TransformTween.Property.LocalPosition, 2, to, duration);

    /// <summary>World rotation to Euler angles (degrees), the shortest way.</summary>
    public static Tween DoRotate(this Transform t, Vector3 euler, float duration) =>
        Tween.Register(new RotationTween(t, euler, local: false), duration);

    /// <summary>Local rotation to Euler angles (degrees), the shortest way.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration) =>
        Tween.Register(new RotationTween(t, euler, local: true), duration);

    /// <summary>Local rotation as <see cref="DoLocalRotate(Transform, Vector3, float)"/>, made in
    /// <paramref name="reuse"/> when that is an earlier local rotation of this transform now out of play (finished
    /// or killed, and dropped by the tween system), so a tween started again and again allocates nothing.
    /// Only the one holder of <paramref name="reuse"/> may pass it: any other handle to it would see it come alive.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 euler, float duration, Tween? reuse) =>
        reuse is RotationTween r && r.TryRenew(t, euler, local: true) ? Tween.Register(r, duration) : t.DoLocalRotate(euler, duration);

    /// <summary>Local scale.</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration) =>
        Tween.Register(new TransformTween(t, TransformTween.Property.LocalScale, to), duration);

    /// <summary>Local scale as <see cref="DoScale(Transform, Vector3, float)"/>, made in <paramref name="reuse"/>
    /// when that is an earlier scale tween of this transform now out of play (see
    /// <see cref="DoLocalRotate(Transform, Vector3, float, Tween?)"/> for who may pass it).</summary>
    public static Tween DoScale(this Transform t, Vector3 to, float duration, Tween? reuse) =>
        Renewed(reuse, t, TransformTween.Property.LocalScale, to, -1, duration) ?? t.DoScale(to, duration);

    /// <summary>Local scale, the same on all three axes.</summary>
    public static Tween DoScale(this Transform t, float to, float duration) => t.DoScale(new Vector3(to), duration);

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    static Tween? Renewed(Tween? reuse, Transform t, TransformTween.Property property, Vector3 to, int axis, float duration) =>
        reuse is TransformTween r && r.TryRenew(t, property, to, axis) ? Tween.Register(r, duration) : null;

    static Tween Axis(Transform t, TransformTween.Property property, int axis, float to, float duration) =>
        Tween.Register(new TransformTween(t, property, new Vector3(to), axis), duration);
}
