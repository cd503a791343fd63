using System.Runtime.CompilerServices;
using Engine;
using Engine.Services;

namespace Game.Economy;

/// <summary>The game's remote tunables. The properties read the service afresh at every access; the two
/// fields <see cref="upgradeCostIncrease"/> and <see cref="keyRatio"/> are captured at the first use of any
/// member and keep that value for the rest of the run, whatever the service delivers later.
/// Every reader of a key, here or elsewhere, passes the default of <see cref="Keys"/>.</summary>
public static class RemoteConfigWrapper
{
    // ---- class-wide captured values ----

    /// <summary>"UpgradeCostIncrease" (100) as it was at first use. The upgrade code reads the key itself.</summary>
    public static int upgradeCostIncrease => Captured.UpgradeCostIncrease;

    /// <summary>"KeyRatio" (2) as it was at first use: the chest room comes every keyRatio × 3 levels.</summary>
    public static int keyRatio => Captured.KeyRatio;

    // ---- fresh reads ----

    public static float speedUpgradeRatio => Touch(Keys.SpeedUpgradeRatio).Read();
    public static float incomeUpgradeRatio => Touch(Keys.IncomeUpgradeRatio).Read();
    public static int flipReward => Touch(Keys.FlipReward).Read();
    public static float botRoadSpeed => Touch(Keys.BotRoadSpeed).Read();
    public static float botRampSpeed => Touch(Keys.BotRampSpeed).Read();
    public static float flipSpeed => Touch(Keys.FlipSpeed).Read();
    public static int firstInterLevel => Touch(Keys.FirstInterLevel).Read();
    public static int rateUsLevel => Touch(Keys.RateUsLevel).Read();

    /// <summary>A remote integer: its key and the default every reader passes. Flags are on at exactly 1.</summary>
    public readonly record struct IntKey(string Key, int Default)
    {
        public int Read() => Service?.GetInt(Key, Default) ?? Default;
        public bool IsOn() => Read() == 1;
    }

    /// <summary>A remote float: its key and the default every reader passes.</summary>
    public readonly record struct FloatKey(string Key, float Default)
    {
        public float Read() => Service?.GetFloat(Key, Default) ?? Default;
    }

    /// <summary>Every remote key the game reads, with its type and default. Names are case-sensitive.</summary>
    public static class Keys
    {
        public static readonly IntKey FlipReward = new("FlipReward", 50);
        public static readonly FloatKey FlipSpeed = new("FlipSpeed", 3.5f);
        public static readonly FloatKey BotRoadSpeed = new("BotRoadSpeed", 0.75f);
        public static readonly FloatKey BotRampSpeed = new("BotRampSpeed", 0.65f);
        public static readonly FloatKey SpeedUpgradeRatio = new("SpeedUpgradeRatio", 1f);
        public static readonly FloatKey IncomeUpgradeRatio = new("IncomeUpgradeRatio", 5f);
        public static readonly IntKey InitialSpeedUpgradeCost = new("InitialSpeedUpgradeCost", 150);
        public static readonly IntKey InitialIncomeUpgradeCost = new("InitialIncomeUpgradeCost", 250);
        public static readonly IntKey UpgradeCostIncrease = new("UpgradeCostIncrease", 100);
        public static readonly FloatKey LevelIncomeIncrease = new("LevelIncomeIncrease", 40f);
        public static readonly FloatKey HammerRewardRatio = new("HammerRewardRatio", 10f);
        public static readonly IntKey IsNewRewardedSystem = new("IsNewRewardedSystem", 1);
        public static readonly IntKey KeyRatio = new("KeyRatio", 2);
        /// <summary>Level creation hides the power machine only at exactly 0; the finish runs the tap-tap phase only at exactly 1.</summary>
        public static readonly IntKey IsHammerOn = new("IsHammerOn", 1);
        public static readonly IntKey Gravity = new("Gravity", -20);
        public static readonly IntKey FirstInterLevel = new("FirstInterLevel", 1);
        public static readonly IntKey AdsOn = new("ads_on", 1);
        /// <summary>Minimum real-time seconds between interstitials; the default is the ad manager's DEFAULT_INTERSTITIAL_INTERVAL.</summary>
        public static readonly IntKey InterstitialInterval = new("interstitial_interval", DEFAULT_INTERSTITIAL_INTERVAL);
        public static readonly IntKey RateUsLevel = new("RateUsLevel", 2);

        public const int DEFAULT_INTERSTITIAL_INTERVAL = 15;

        public static IReadOnlyList<IntKey> Ints { get; } =
        [
            FlipReward, InitialSpeedUpgradeCost, InitialIncomeUpgradeCost, UpgradeCostIncrease, IsNewRewardedSystem,
            KeyRatio, IsHammerOn, Gravity, FirstInterLevel, AdsOn, InterstitialInterval, RateUsLevel,
        ];

        public static IReadOnlyList<FloatKey> Floats { get; } =
        [
            FlipSpeed, BotRoadSpeed, BotRampSpeed, SpeedUpgradeRatio, IncomeUpgradeRatio, LevelIncomeIncrease, HammerRewardRatio,
        ];
    }

    /// <summary>The remote-configuration service of the current runtime; none means every read is its default.</summary>
    static IRemoteConfig? Service => EngineRuntime.HasCurrent ? EngineRuntime.Current.Services.TryGet<IRemoteConfig>() : null;

    // The capture is per engine runtime: the game runs one, so it is captured once per run, while tests that
    // run engines side by side each get their own first use.
    sealed class CapturedValues
    {
        public readonly int UpgradeCostIncrease = Keys.UpgradeCostIncrease.Read();
        public readonly int KeyRatio = Keys.KeyRatio.Read();
    }

    static readonly ConditionalWeakTable<EngineRuntime, CapturedValues> capturedPerRuntime = new();
    static CapturedValues? capturedWithoutRuntime;

    static CapturedValues Captured =>
        EngineRuntime.HasCurrent
            ? capturedPerRuntime.GetValue(EngineRuntime.Current, static _ => new CapturedValues())
            : capturedWithoutRuntime ??= new CapturedValues();

    /// <summary>Any member's use captures the class-wide values first.</summary>
    static T Touch<T>(T key)
    {
        _ = Captured;
        return key;
    }
}
