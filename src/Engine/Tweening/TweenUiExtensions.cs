using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>Tweens of a UI element's anchored position and of a camera's field of view. Each targets the
/// component it animates: <c>Tween.Kill(rect)</c> or <c>Tween.Kill(camera)</c> stops them, and destroying
/// the object kills them.</summary>
public static class TweenUiExtensions
{
    public static Tween DoAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);

    /// <summary>The anchored x only; y stays free for other writers.</summary>
    public static Tween DoAnchorPosX(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, duration)
            .SetTarget(rect);

    /// <summary>The anchored y only; x stays free for other writers.</summary>
    public static Tween DoAnchorPosY(this RectTransform rect, float to, float duration) =>
        Tween.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, duration)
            .SetTarget(rect);

    /// <summary>Vertical field of view, in degrees.</summary>
    public static Tween DoFieldOfView(this Camera camera, float to, float duration) =>
        Tween.To(() => camera.FieldOfView, v => camera.FieldOfView = v, to, duration).SetTarget(camera);
}
