namespace Engine.Services;

/// <summary>The haptics library's stock effects.</summary>
public enum HapticPreset
{
    None,
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
