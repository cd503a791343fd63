namespace Engine.Services;

public enum HapticCallKind { Transient, Preset, Pattern }

/// <summary>One recorded haptic call; only the fields of its kind are set.</summary>
public readonly record struct HapticCall(HapticCallKind Kind, float Intensity, float Sharpness, HapticPreset Preset, HapticPattern? Pattern)
{
    public static HapticCall OfTransient(float intensity, float sharpness) => new(HapticCallKind.Transient, intensity, sharpness, HapticPreset.None, null);
    public static HapticCall OfPreset(HapticPreset preset) => new(HapticCallKind.Preset, 0, 0, preset, null);
    public static HapticCall OfPattern(HapticPattern pattern) => new(HapticCallKind.Pattern, 0, 0, pattern.Fallback, pattern);
}
