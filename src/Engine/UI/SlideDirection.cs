using System.Numerics;

namespace Engine.UI;

/// <summary>Which way a slider or scrollbar grows as its value rises.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

internal static class SlideAxis
{
    public static int Axis(this SlideDirection d) => d is SlideDirection.LeftToRight or SlideDirection.RightToLeft ? 0 : 1;
    public static bool Reversed(this SlideDirection d) => d is SlideDirection.RightToLeft or SlideDirection.TopToBottom;

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new(value, v.Y) : new(v.X, value);

    /// <summary>Sets a child's anchors along the axis to [from, to] of its parent (flipped when reversed); across
    /// the axis it spans the parent.</summary>
    public static void Anchor(RectTransform rt, SlideDirection d, float from, float to)
    {
        int axis = d.Axis();
        if (d.Reversed()) (from, to) = (1 - to, 1 - from);
        var min = With(Vector2.Zero, axis, from);
        var max = With(Vector2.One, axis, to);
        if (min != rt.AnchorMin || max != rt.AnchorMax) rt.Set(min, max, rt.SizeDelta, rt.AnchoredPosition);
    }

    /// <summary>Where a window point falls along the axis of a rectangle, 0 at the start of the direction, 1 at its end.</summary>
    public static bool Normalized(RectTransform area, SlideDirection d, Vector2 windowPixels, out float t)
    {
        t = 0;
        if (!area.ScreenToLocal(windowPixels, out var local)) return false;
        var r = area.Rect;
        int axis = d.Axis();
        float size = Get(r.Size, axis);
        if (size <= 0) return false;
        t = (Get(local, axis) - Get(r.Min, axis)) / size;
        if (d.Reversed()) t = 1 - t;
        return true;
    }
}
