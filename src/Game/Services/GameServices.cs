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

    public static int RemoteInt(string key, int defaultValue) => S.TryGet<IRemoteConfig>()?.GetInt(key, defaultValue) ?? defaultValue;
    public static float RemoteFloat(string key, float defaultValue) => S.TryGet<IRemoteConfig>()?.GetFloat(key, defaultValue) ?? defaultValue;

    public static void Transient(float intensity, float sharpness) => Haptics?.Transient(intensity, sharpness);
    public static void Preset(HapticPreset preset) => Haptics?.Preset(preset);
    public static void PlayPattern(HapticPatternSO pattern) => Haptics?.Pattern(pattern.Pattern);
}

/// <summary>An authored haptic pattern asset.</summary>
public sealed class HapticPatternSO : DataAsset
{
    public required HapticPattern Pattern { get; init; }
}

/// <summary>The game's random choices (praise texts, bot names), seeded per runtime so replays repeat.</summary>
public static class GameRandom
{
    const int SEED = 20261223;

    static Random R
    {
        get
        {
            var r = RuntimeSlot<Random>.Current;
            if (r is null) RuntimeSlot<Random>.Current = r = new Random(SEED);
            return r;
        }
    }

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static void Seed(int seed) => RuntimeSlot<Random>.Current = new Random(seed);
}
