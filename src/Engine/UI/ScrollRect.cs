using System.Numerics;

namespace Engine.UI;

public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>A scroll view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> when dragged or
/// turned with the mouse wheel, keeps moving after a flick, and stays within (or springs back to) its edges.
/// Normalised positions run 0..1: 0 is the bottom (or left) end, 1 the top (or right) end.
/// Give the viewport a <see cref="Mask"/> to clip, and a raycast-target graphic to catch drags between items.</summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler, IPointerDownHandler
{
    RectTransform? viewport, rectTransform;
    Scrollbar? verticalBar, horizontalBar;
    readonly Action<float> onVerticalBar, onHorizontalBar;
    Vector2 velocity, pointerStart, contentStart, previous;
    bool dragging, hasPrevious;

    public ScrollRect()
    {
        onVerticalBar = v => VerticalNormalizedPosition = v;
        onHorizontalBar = v => HorizontalNormalizedPosition = v;
    }

    public RectTransform? Content { get; set; }

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? RectTransform;
        set => viewport = value;
    }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the flick speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 150;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Scrollbar? VerticalScrollbar
    {
        get => verticalBar;
        set
        {
            verticalBar?.OnValueChanged.RemoveListener(onVerticalBar);
            verticalBar = value;
            verticalBar?.OnValueChanged.AddListener(onVerticalBar);
            UpdateScrollbars();
        }
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalBar;
        set
        {
            horizontalBar?.OnValueChanged.RemoveListener(onHorizontalBar);
            horizontalBar = value;
            horizontalBar?.OnValueChanged.AddListener(onHorizontalBar);
            UpdateScrollbars();
        }
    }

    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- geometry, in the viewport's local units ----

    Rect ViewBounds => Viewport.Rect;

    Rect ContentBounds()
    {
        if (Content is null) return default;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        var m = Viewport.LocalToWorld;
        for (int i = 0; i < 4; i++) UiGeometry.WorldToLocal(m, c[i], out c[i]);
        var b = UiGeometry.Bounds(c);
        // Content smaller than the view keeps to the side of its pivot.
        var view = ViewBounds;
        var min = b.Min;
        var max = b.Max;
        var pivot = Content.Pivot;
        var excess = view.Size - b.Size;
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by delta, would have to move back to sit within its edges.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content is null) return Vector2.Zero;
        var view = ViewBounds;
        var content = ContentBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.XMin) offset.X = view.XMin - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.YMin) offset.Y = view.YMin - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    float GetNormalized(int axis)
    {
        if (Content is null) return 0;
        var view = ViewBounds;
        var content = ContentBounds();
        float viewMin = SlideAxis.Get(view.Min, axis), contentMin = SlideAxis.Get(content.Min, axis);
        float hidden = SlideAxis.Get(content.Size, axis) - SlideAxis.Get(view.Size, axis);
        if (hidden <= 0) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalized(float value, int axis)
    {
        if (Content is null) return;
        var view = ViewBounds;
        var content = ContentBounds();
        float hidden = SlideAxis.Get(content.Size, axis) - SlideAxis.Get(view.Size, axis);
        float wantedMin = SlideAxis.Get(view.Min, axis) - Mathf.Clamp01(value) * hidden;
        float delta = wantedMin - SlideAxis.Get(content.Min, axis);
        if (MathF.Abs(delta) < 1e-4f) return;
        var pos = Content.AnchoredPosition;
        SetContentPosition(SlideAxis.With(pos, axis, SlideAxis.Get(pos, axis) + delta));
        velocity = SlideAxis.With(velocity, axis, 0);
    }

    void SetContentPosition(Vector2 pos)
    {
        if (Content is null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) pos.X = current.X;
        if (!Vertical) pos.Y = current.Y;
        if (pos == current) return;
        Content.AnchoredPosition = pos;
        UpdateScrollbars();
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    static float RubberDelta(float overStretch, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretch) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretch);

    void UpdateScrollbars()
    {
        if (Content is null) return;
        var view = ViewBounds;
        var content = ContentBounds();
        if (verticalBar is not null)
        {
            verticalBar.Size = content.Height > 0 ? Mathf.Clamp01(view.Height / content.Height) : 1;
            verticalBar.SetValueWithoutNotify(GetNormalized(1));
        }
        if (horizontalBar is not null)
        {
            horizontalBar.Size = content.Width > 0 ? Mathf.Clamp01(view.Width / content.Width) : 1;
            horizontalBar.SetValueWithoutNotify(GetNormalized(0));
        }
    }

    // ---- pointer ----

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => velocity = Vector2.Zero;

    bool IDragHandler.DragsImmediately => false;

    void IDragHandler.OnBeginDrag(PointerEvent e)
    {
        if (Content is null || !Viewport.ScreenToLocal(e.Position, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (!dragging || Content is null || !Viewport.ScreenToLocal(e.Position, out var local)) return;
        var pos = contentStart + (local - pointerStart);
        var current = Content.AnchoredPosition;
        var offset = Offset(pos - current);
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewBounds;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(pos);
    }

    void IDragHandler.OnEndDrag(PointerEvent e) => dragging = false;

    void IScrollHandler.OnScroll(PointerEvent e)
    {
        if (Content is null) return;
        var step = new Vector2(0, -e.ScrollDelta * ScrollSensitivity);
        if (Horizontal && !Vertical) step = new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        var pos = Content.AnchoredPosition + step;
        if (MovementType != MovementType.Unrestricted) pos += Offset(pos - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    // ---- after the frame: flick and spring back, on real time so a slowed game keeps a live UI ----

    protected internal override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = SlideAxis.Get(velocity, axis), p = SlideAxis.Get(pos, axis), o = SlideAxis.Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    float target = p + o;
                    p = Mathf.SmoothDamp(p, target, ref v, Elasticity, dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; }
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                velocity = SlideAxis.With(velocity, axis, v);
                pos = SlideAxis.With(pos, axis, p);
            }
            if (MovementType == MovementType.Clamped) pos += Offset(pos - Content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (dragging && Inertia && hasPrevious)
        {
            var flick = (Content.AnchoredPosition - previous) / dt;
            velocity = Vector2.Lerp(velocity, flick, MathF.Min(1, dt * 10));
        }
        previous = Content.AnchoredPosition;
        hasPrevious = true;
    }
}
