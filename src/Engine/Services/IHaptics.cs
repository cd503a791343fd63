namespace Engine.Services;

public interface IHaptics
{
    /// <summary>A single tap; intensity and sharpness in [0, 1].</summary>
    void Transient(float intensity, float sharpness);
    void Preset(HapticPreset preset);
    void Pattern(HapticPattern pattern);
}
