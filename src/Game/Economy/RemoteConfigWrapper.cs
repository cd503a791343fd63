using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Logging;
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

    /// <summary>A remote integer: its key, the default every reader passes, and the values the game can play
    /// with (a value outside them reads as the default, with one warning). Flags are on at exactly 1.</summary>
    public readonly record struct IntKey(string Key, int Default, int Min = int.MinValue, int Max = int.MaxValue)
    {
        public int Read() => Checked(Service?.GetInt(Key, Default) ?? Default);
        public bool IsOn() => Read() == 1;

        internal int Checked(int value)
        {
            if (value >= Min && value <= Max) return value;
            WarnOutOfRange(Key, value.ToString(CultureInfo.InvariantCulture), Min.ToString(CultureInfo.InvariantCulture),
                Max.ToString(CultureInfo.InvariantCulture), Default.ToString(CultureInfo.InvariantCulture));
            return Default;
        }
    }

    /// <summary>A remote float: its key, the default every reader passes, and the finite values the game can play
    /// with (anything else reads as the default, with one warning).</summary>
    public readonly record struct FloatKey(string Key, float Default, float Min, float Max)
    {
        public float Read() => Checked(Service?.GetFloat(Key, Default) ?? Default);

        internal float Checked(float value)
        {
            if (float.IsFinite(value) && value >= Min && value <= Max) return value;
            WarnOutOfRange(Key, value.ToString("R", CultureInfo.InvariantCulture), Min.ToString("R", CultureInfo.InvariantCulture),
                Max.ToString("R", CultureInfo.InvariantCulture), Default.ToString("R", CultureInfo.InvariantCulture));
            return Default;
        }
    }

    /// <summary>Reads <paramref name="key"/> through its entry in <see cref="Keys"/> when it has one, so every
    /// route to a tunable is range-checked alike.</summary>
    public static int ReadInt(string key, int defaultValue)
    {
        if (IntsByName.TryGetValue(key, out var k)) return k.Checked(Service?.GetInt(key, defaultValue) ?? defaultValue);
        return Service?.GetInt(key, defaultValue) ?? defaultValue;
    }

    /// <inheritdoc cref="ReadInt"/>
    public static float ReadFloat(string key, float defaultValue)
    {
        if (FloatsByName.TryGetValue(key, out var k)) return k.Checked(Service?.GetFloat(key, defaultValue) ?? defaultValue);
        float value = Service?.GetFloat(key, defaultValue) ?? defaultValue;
        return float.IsFinite(value) ? value : defaultValue;
    }

    static readonly Dictionary<string, IntKey> IntsByName = Keys.Ints.ToDictionary(k => k.Key, StringComparer.Ordinal);
    static readonly Dictionary<string, FloatKey> FloatsByName = Keys.Floats.ToDictionary(k => k.Key, StringComparer.Ordinal);
    sealed class WarnedValues : HashSet<(string, string)>;

    // One warning per key and value and run: a tunable read every frame must not fill the log.
    static void WarnOutOfRange(string key, string value, string min, string max, string defaultText)
    {
        if (EngineRuntime.HasCurrent)
        {
            var warned = RuntimeSlot<WarnedValues>.Current;
            if (warned is null) RuntimeSlot<WarnedValues>.Current = warned = [];
            if (!warned.Add((key, value))) return;
        }
        Log.Warning($"Remote tunable \"{key}\" = {value} is outside {min} to {max}; using the default {defaultText}");
    }

    /// <summary>Every remote key the game reads, with its type and default. Names are case-sensitive.</summary>
    public static class Keys
    {
        // The ranges keep play possible and the balance inside 32 bits: money per flip and per level, rotation
        // a player can follow, bot throttles up to ten times full (tests of a hopeless race use that), gravity that
        // holds cars on the road.
        public static readonly IntKey FlipReward = new("FlipReward", 50, 0, 100_000);
        public static readonly FloatKey FlipSpeed = new("FlipSpeed", 3.5f, 0.5f, 12f);
        public static readonly FloatKey BotRoadSpeed = new("BotRoadSpeed", 0.75f, 0f, 10f);
        public static readonly FloatKey BotRampSpeed = new("BotRampSpeed", 0.65f, 0f, 10f);
        public static readonly FloatKey SpeedUpgradeRatio = new("SpeedUpgradeRatio", 1f, 0f, 100f);
        public static readonly FloatKey IncomeUpgradeRatio = new("IncomeUpgradeRatio", 5f, 0f, 1000f);
        public static readonly IntKey InitialSpeedUpgradeCost = new("InitialSpeedUpgradeCost", 150, 0, 10_000_000);
        public static readonly IntKey InitialIncomeUpgradeCost = new("InitialIncomeUpgradeCost", 250, 0, 10_000_000);
        public static readonly IntKey UpgradeCostIncrease = new("UpgradeCostIncrease", 100, 0, 10_000_000);
        public static readonly FloatKey LevelIncomeIncrease = new("LevelIncomeIncrease", 40f, 0f, 100_000f);
        public static readonly FloatKey HammerRewardRatio = new("HammerRewardRatio", 10f, 0f, 10_000f);
        public static readonly IntKey IsNewRewardedSystem = new("IsNewRewardedSystem", 1);
        public static readonly IntKey KeyRatio = new("KeyRatio", 2, 0, 1000);
        /// <summary>Level creation hides the power machine only at exactly 0; the finish runs the tap-tap phase only at exactly 1.</summary>
        public static readonly IntKey IsHammerOn = new("IsHammerOn", 1);
        public static readonly IntKey Gravity = new("Gravity", -20, -60, -5);
        public static readonly IntKey FirstInterLevel = new("FirstInterLevel", 1, 0, int.MaxValue);
        public static readonly IntKey AdsOn = new("ads_on", 1);
        /// <summary>Minimum real-time seconds between interstitials; the default is the ad manager's DEFAULT_INTERSTITIAL_INTERVAL.</summary>
        public static readonly IntKey InterstitialInterval = new("interstitial_interval", DEFAULT_INTERSTITIAL_INTERVAL, 0, 86_400);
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
