namespace Engine.UI;

/// <summary>A handle that slides along its track: <see cref="Value"/> 0..1 is its position and <see cref="Size"/>
/// the part of the track it covers. A scroll view keeps one in step with its content.</summary>
public sealed class Scrollbar : Selectable, IPointerDownHandler, IDragHandler
{
    float value, size = 0.2f, grab;
    int steps;
    RectTransform? handleRect;
    SlideDirection direction = SlideDirection.LeftToRight;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Apply(value, notify: true); }
    public float Size { get => size; set { size = Mathf.Clamp01(value); UpdateVisuals(); } }

    /// <summary>Snaps the value to this many positions (0 or 1: continuous).</summary>
    public int NumberOfSteps { get => steps; set { steps = Math.Max(0, value); Apply(this.value, notify: true); } }

    public SlideDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Apply(v, notify: false);

    void Apply(float v, bool notify)
    {
        v = Mathf.Clamp01(v);
        if (steps > 1) v = MathF.Round(v * (steps - 1)) / (steps - 1);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        if (handleRect is null || handleRect.IsDestroyed) return;
        float start = value * (1 - size);
        SlideAxis.Anchor(handleRect, direction, start, start + size);
    }

    RectTransform Track() => handleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? RectTransform;

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable() || !SlideAxis.Normalized(Track(), direction, e.Position, out float t)) return;
        float start = value * (1 - size);
        // Grabbing the handle keeps the point under the pointer; a press on the track centres the handle there.
        grab = t >= start && t <= start + size ? t - start : size * 0.5f;
        MoveTo(t);
    }

    void MoveTo(float t)
    {
        if (size >= 1) return;
        Value = (t - grab) / (1 - size);
    }

    bool IDragHandler.DragsImmediately => true;
    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e)
    {
        if (IsInteractable() && SlideAxis.Normalized(Track(), direction, e.Position, out float t)) MoveTo(t);
    }

    void IDragHandler.OnEndDrag(PointerEvent e) { }
}
