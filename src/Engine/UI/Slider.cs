namespace Engine.UI;

/// <summary>A value between a minimum and a maximum shown by a fill rectangle (its anchors follow the value) and
/// an optional handle. The pointer sets it where it presses and drags.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    float minValue, maxValue = 1, value;
    bool wholeNumbers;
    RectTransform? fillRect, handleRect;
    SlideDirection direction;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; Apply(this.value, notify: true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Apply(this.value, notify: true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Apply(this.value, notify: true); } }
    public SlideDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float Value { get => value; set => Apply(value, notify: true); }

    public float NormalizedValue
    {
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    /// <summary>Anchored at the value along its parent.</summary>
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Apply(v, notify: false);

    void Apply(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float n = Mathf.Clamp01(NormalizedValue);
        if (fillRect is not null && !fillRect.IsDestroyed) SlideAxis.Anchor(fillRect, direction, 0, n);
        if (handleRect is not null && !handleRect.IsDestroyed) SlideAxis.Anchor(handleRect, direction, n, n);
    }

    RectTransform Area() =>
        handleRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
        ?? fillRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>()
        ?? RectTransform;

    void SetFromPointer(PointerEvent e)
    {
        if (!IsInteractable()) return;
        if (SlideAxis.Normalized(Area(), direction, e.Position, out float t)) NormalizedValue = t;
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e) => SetFromPointer(e);
    bool IDragHandler.DragsImmediately => true;
    void IDragHandler.OnBeginDrag(PointerEvent e) { }
    void IDragHandler.OnDrag(PointerEvent e) => SetFromPointer(e);
    void IDragHandler.OnEndDrag(PointerEvent e) { }
}
