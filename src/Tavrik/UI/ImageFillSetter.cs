using Engine;
using Engine.UI;
using Tavrik.Variables;

namespace Tavrik.UI;

/// <summary>Eases an image's fill amount towards value / <see cref="maxValue"/>; runs only while easing.</summary>
public sealed class ImageFillSetter : UIBinder<Image>
{
    public const float threshold = 0.001f;

    public FloatReference maxValue = new(1f);
    public float sharpness = 30f;
    float currentVal, targetVal;

    public float CurrentValue => currentVal;
    public float TargetValue => targetVal;

    protected override void Awake()
    {
        currentVal = targetVal = Element.FillAmount;
    }

    public void SetValue(float val)
    {
        float max = maxValue.Value;
        // A maximum of zero has no fraction: show empty rather than divide by it.
        targetVal = max == 0f ? 0f : Mathf.Clamp01(val / max);
        Enabled = true;
    }

    public void SetMaxValue(float val)
    {
        maxValue.Value = val;
        SetValue(val);
    }

    protected override void Update()
    {
        currentVal += (targetVal - currentVal) * Math.Min(1f, Math.Max(0f, Time.DeltaTime * sharpness));
        Element.FillAmount = currentVal;
        if (Math.Abs(currentVal - targetVal) < threshold) Enabled = false;
    }
}
