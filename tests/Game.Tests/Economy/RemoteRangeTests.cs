using Engine;
using Engine.Logging;
using Game.Economy;
using Game.Services;

namespace Game.Tests.Economy;

/// <summary>Remote tunables the game cannot play with read as their defaults, with one warning naming key and
/// value; money never wraps.</summary>
public class RemoteRangeTests
{
    [Theory]
    [InlineData("FlipSpeed", "3e38", 3.5f)]
    [InlineData("FlipSpeed", "0", 3.5f)]
    [InlineData("LevelIncomeIncrease", "-40", 40f)]
    [InlineData("BotRoadSpeed", "70", 0.75f)]
    [InlineData("SpeedUpgradeRatio", "-1", 1f)]
    [InlineData("HammerRewardRatio", "-10", 10f)]
    [InlineData("FlipSpeed", "5", 5f)]
    [InlineData("LevelIncomeIncrease", "80", 80f)]
    public void FloatTunables_OutsideTheirRange_ReadAsTheDefault(string key, string value, float expected)
    {
        using var game = GameHost.Start($$"""{ "{{key}}": {{value}} }""");
        for (int i = 0; i < 3; i++) Assert.Equal(expected, GameServices.RemoteFloat(key, RemoteDefault(key)));
        AssertWarnedOnceIf(game, key, expected != float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("Gravity", "20", -20)]
    [InlineData("Gravity", "0", -20)]
    [InlineData("Gravity", "-10000", -20)]
    [InlineData("FlipReward", "-50", 50)]
    [InlineData("KeyRatio", "-2", 2)]
    [InlineData("InitialSpeedUpgradeCost", "-150", 150)]
    [InlineData("interstitial_interval", "-1", 15)]
    [InlineData("Gravity", "-30", -30)]
    [InlineData("KeyRatio", "0", 0)]
    public void IntTunables_OutsideTheirRange_ReadAsTheDefault(string key, string value, int expected)
    {
        using var game = GameHost.Start($$"""{ "{{key}}": {{value}} }""");
        var entry = RemoteConfigWrapper.Keys.Ints.Single(k => k.Key == key);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected, entry.Read());
            Assert.Equal(expected, GameServices.RemoteInt(key, entry.Default));
        }
        AssertWarnedOnceIf(game, key, expected != int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void AHugeGravity_NeverReachesThePhysics()
    {
        using var game = GameHost.Start("""{ "Gravity": 20 }""");
        game.Step(2);
        Assert.Equal(-20f, Engine.Physics.Physics.Gravity.Y);
    }

    [Fact]
    public void Money_SaturatesInsteadOfWrapping()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentMoney", int.MaxValue - 100));
        var upgrades = EngineObject.FindObjectOfType<UpgradeManager>()!;
        upgrades.EarnFlipMoney(5);
        Assert.Equal(int.MaxValue, game.Prefs.GetInt("currentMoney"));
        upgrades.EarnChestMoney(int.MaxValue);
        Assert.Equal(int.MaxValue, upgrades.currentMoney);
        Assert.Equal(int.MaxValue, Money.Clamp(float.PositiveInfinity));
        Assert.Equal(0, Money.Clamp(float.NaN));
    }

    static float RemoteDefault(string key) => RemoteConfigWrapper.Keys.Floats.Single(k => k.Key == key).Default;

    static void AssertWarnedOnceIf(GameHost game, string key, bool warned)
    {
        var warnings = game.Log.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains($"\"{key}\"")).ToList();
        Assert.Equal(warned ? 1 : 0, warnings.Count);
    }
}
