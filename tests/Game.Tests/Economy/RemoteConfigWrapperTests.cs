using Engine.Hosting;
using Engine.Services;
using Game.Economy;

namespace Game.Tests.Economy;

public class RemoteConfigWrapperTests
{
    static LocalRemoteConfig Remote(HeadlessHost host, string json)
    {
        var set = LocalServices.Install(host.Runtime);
        File.WriteAllText(set.RemoteConfig.Path, json);
        set.RemoteConfig.Reload();
        return set.RemoteConfig;
    }

    [Theory]
    [InlineData("FlipReward", 50)]
    [InlineData("InitialSpeedUpgradeCost", 150)]
    [InlineData("InitialIncomeUpgradeCost", 250)]
    [InlineData("UpgradeCostIncrease", 100)]
    [InlineData("IsNewRewardedSystem", 1)]
    [InlineData("KeyRatio", 2)]
    [InlineData("IsHammerOn", 1)]
    [InlineData("Gravity", -20)]
    [InlineData("FirstInterLevel", 1)]
    [InlineData("ads_on", 1)]
    [InlineData("interstitial_interval", 15)]
    [InlineData("RateUsLevel", 2)]
    public void IntegerKeys_HaveTheirDefaults_WhenNothingIsDelivered(string key, int expected)
    {
        using var host = new HeadlessHost();
        LocalServices.Install(host.Runtime); // no file: the service answers defaults
        var entry = Assert.Single(RemoteConfigWrapper.Keys.Ints, k => k.Key == key);
        Assert.Equal(expected, entry.Default);
        Assert.Equal(expected, entry.Read());
    }

    [Theory]
    [InlineData("FlipSpeed", 3.5f)]
    [InlineData("BotRoadSpeed", 0.75f)]
    [InlineData("BotRampSpeed", 0.65f)]
    [InlineData("SpeedUpgradeRatio", 1f)]
    [InlineData("IncomeUpgradeRatio", 5f)]
    [InlineData("LevelIncomeIncrease", 40f)]
    [InlineData("HammerRewardRatio", 10f)]
    public void FloatKeys_HaveTheirDefaults_WhenNothingIsDelivered(string key, float expected)
    {
        using var host = new HeadlessHost();
        LocalServices.Install(host.Runtime);
        var entry = Assert.Single(RemoteConfigWrapper.Keys.Floats, k => k.Key == key);
        Assert.Equal(expected, entry.Default);
        Assert.Equal(expected, entry.Read());
    }

    [Fact]
    public void Members_AnswerTheDefaults_EvenWithNoServiceRegistered()
    {
        using var host = new HeadlessHost();
        Assert.Equal(
            (100, 2, 1f, 5f, 50, 0.75f, 0.65f, 3.5f, 1, 2),
            (RemoteConfigWrapper.upgradeCostIncrease, RemoteConfigWrapper.keyRatio, RemoteConfigWrapper.speedUpgradeRatio,
             RemoteConfigWrapper.incomeUpgradeRatio, RemoteConfigWrapper.flipReward, RemoteConfigWrapper.botRoadSpeed,
             RemoteConfigWrapper.botRampSpeed, RemoteConfigWrapper.flipSpeed, RemoteConfigWrapper.firstInterLevel,
             RemoteConfigWrapper.rateUsLevel));
    }

    [Fact]
    public void Properties_ReadTheServiceAfreshAtEveryAccess()
    {
        using var host = new HeadlessHost();
        var remote = Remote(host, """{"FlipReward": 80, "FlipSpeed": 4}""");
        Assert.Equal(80, RemoteConfigWrapper.flipReward);
        Assert.Equal(4f, RemoteConfigWrapper.flipSpeed);

        File.WriteAllText(remote.Path, """{"FlipReward": 90, "BotRampSpeed": 0.5}""");
        remote.Reload();
        Assert.Equal(90, RemoteConfigWrapper.flipReward);
        Assert.Equal(3.5f, RemoteConfigWrapper.flipSpeed);
        Assert.Equal(0.5f, RemoteConfigWrapper.botRampSpeed);
    }

    [Fact]
    public void CapturedFields_KeepTheValueOfTheFirstUseOfAnyMember()
    {
        using var host = new HeadlessHost();
        var remote = Remote(host, """{"KeyRatio": 3, "UpgradeCostIncrease": 120}""");
        _ = RemoteConfigWrapper.flipSpeed; // first use: a property, not the fields themselves

        File.WriteAllText(remote.Path, """{"KeyRatio": 5, "UpgradeCostIncrease": 200}""");
        remote.Reload();
        Assert.Equal(3, RemoteConfigWrapper.keyRatio);
        Assert.Equal(120, RemoteConfigWrapper.upgradeCostIncrease);
        // Readers of the key itself see the new value at once.
        Assert.Equal(5, RemoteConfigWrapper.Keys.KeyRatio.Read());
        Assert.Equal(200, RemoteConfigWrapper.Keys.UpgradeCostIncrease.Read());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // flags are on at exactly 1
    [InlineData(-1, false)]
    public void Flags_AreOnAtExactlyOne(int delivered, bool on)
    {
        using var host = new HeadlessHost();
        Remote(host, $$"""{"IsHammerOn": {{delivered}}, "ads_on": {{delivered}}}""");
        Assert.Equal(on, RemoteConfigWrapper.Keys.IsHammerOn.IsOn());
        Assert.Equal(on, RemoteConfigWrapper.Keys.AdsOn.IsOn());
    }

    [Fact]
    public void FractionalInterval_IsHonouredOnlyAsAnInteger()
    {
        using var host = new HeadlessHost();
        Remote(host, """{"interstitial_interval": 7.9}""");
        Assert.Equal(7, RemoteConfigWrapper.Keys.InterstitialInterval.Read());
    }
}
