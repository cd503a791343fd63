using Engine;
using Engine.Services;

namespace Game.Services;

/// <summary>The outside services as the game reaches them; a missing service is silently skipped.</summary>
public static class GameServices
{
    static ServiceRegistry S => EngineRuntime.Current.Services;

    public static IAnalytics? Analytics => S.TryGet<IAnalytics>();
    public static IAttribution? Attribution => S.TryGet<IAttribution>();
    public static IHaptics? Haptics => S.TryGet<IHaptics>();

    /// <summary>A remote tunable, range-checked by its entry in <see cref="Economy.RemoteConfigWrapper.Keys"/>.</summary>
    public static int RemoteInt(string key, int defaultValue) => Economy.RemoteConfigWrapper.ReadInt(key, defaultValue);
    public static float RemoteFloat(string key, float defaultValue) => Economy.RemoteConfigWrapper.ReadFloat(key, defaultValue);

    public static void Transient(float intensity, float sharpness) => Haptics?.Transient(intensity, sharpness);
    public static void Preset(HapticPreset preset) => Haptics?.Preset(preset);
    public static void PlayPattern(HapticPatternSO pattern) => Haptics?.Pattern(pattern.Pattern);
}
