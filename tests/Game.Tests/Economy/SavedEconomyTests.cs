using System.Globalization;
using Engine;
using Game.Driving;
using Game.Economy;

namespace Game.Tests.Economy;

/// <summary>What a player keeps: a paid or rewarded upgrade survives the next load at its level and price, the
/// last coin buys an upgrade, incomes grow with the level and the income upgrade in every path (the level's pay,
/// the reward bar's preview and its claim), and a needle stopped on ×3 or ×4 pays that.</summary>
[Collection(ClassWideStateCollection.Name)]
public class SavedEconomyTests
{
    static UpgradeManager Upgrades() => EngineObject.FindObjectOfType<UpgradeManager>()!;

    static UpgradeManager Reload(GameHost game)
    {
        var before = Upgrades();
        game.LoadScene(GameApp.GAME_SCENE);
        game.StepUntil(() => EngineObject.FindObjectOfType<UpgradeManager>() is { } u && u != before, 3, "the game scene to load again");
        game.Step(2); // its first frame reads the store
        return Upgrades();
    }

    [Theory]
    [InlineData(true, 150, 250)]   // speed: 150, then 250
    [InlineData(false, 250, 350)]  // income: 250, then 350
    public void APaidUpgrade_WithTheLastCoin_IsStoredAndKeptAtItsLevelAndPriceAfterAReload(bool speed, int price, int nextPrice)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentMoney", price));
        var u = Upgrades();
        if (speed) u.UpgradeSpeed(); else u.UpgradeIncome();
        Assert.Equal(0, game.Prefs.GetInt("currentMoney", -1));
        Assert.Equal(1, game.Prefs.GetInt(speed ? "currentSpeedLevel" : "currentIncomeLevel", -1));

        u = Reload(game);
        Assert.Equal((0, 1), (u.currentMoney, speed ? u.currentSpeedLevel : u.currentIncomeLevel));
        Assert.Equal(nextPrice, speed ? u.speedUpgradeCost : u.IncomeUpgradeCost);
        Assert.Equal(nextPrice.ToString(CultureInfo.InvariantCulture) + " $", (speed ? u.speedCostText : u.IncomeCostText)!.Text);
        if (!speed) Assert.Equal(5f, u.currentIncomeBoost);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneCoinShort_BuysNothing(bool speed)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentMoney", speed ? 149 : 249));
        var u = Upgrades();
        if (speed) u.UpgradeSpeed(); else u.UpgradeIncome();
        Assert.Equal((speed ? 149 : 249, 0, 0), (u.currentMoney, u.currentSpeedLevel, u.currentIncomeLevel));
        Assert.Equal(speed ? 149 : 249, game.Prefs.GetInt("currentMoney", -1));
    }

    [Fact]
    public void TheRewardedIncomeUpgrade_IsStored_RaisesTheIncome_AndHidesTheVideoButtons()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentIncomeLevel", 2));
        var u = Upgrades();
        Assert.Equal("450 $", u.IncomeCostText!.Text);
        u.VideoIncomeUpgrade();
        Assert.Equal(3, game.Prefs.GetInt("currentIncomeLevel"));
        Assert.Equal((3, 15f), (u.currentIncomeLevel, u.currentIncomeBoost));
        Assert.Equal("Lvl 3", u.IncomeRateText!.Text);
        Assert.Equal("450 $", u.IncomeCostText.Text); // the price follows at the next load
        Assert.False(u.speedVideoButton!.ActiveSelf);
        Assert.False(u.incomeVideoButton!.ActiveSelf);
        Assert.Equal(0, u.currentMoney);
        Assert.Equal(550, Reload(game).IncomeUpgradeCost);
    }

    /// <summary>The level's pay: 40 × level × (1 + strike / 10) × (1 + income boost / 100), rounded up; a zero
    /// hammer ratio drops the strike's share but keeps the income boost.</summary>
    [Theory]
    [InlineData(null, 7, 2.5f, 3, 403)]   // 280 × 1.25 × 1.15 = 402.5
    [InlineData(null, 12, 0f, 10, 720)]   // 480 × 1.5
    [InlineData(null, 50, 4f, 1, 2940)]   // 2000 × 1.4 × 1.05
    [InlineData("""{ "HammerRewardRatio": 0 }""", 4, 3f, 3, 184)]  // 160 × 1.15
    [InlineData("""{ "LevelIncomeIncrease": 10, "IncomeUpgradeRatio": 20 }""", 3, 0f, 2, 42)] // 30 × 1.4
    public void LevelIncome_AtHigherLevels_FollowsTheFormula(string? remote, int level, float strike, int incomeLevel, int expected)
    {
        using var game = GameHost.Start(remote, prefs: p => p.SetInt("currentIncomeLevel", incomeLevel));
        PowerMachine.rewardMultiplier = strike;
        var u = Upgrades();
        Assert.Equal(expected, UpgradeManager.LevelIncome(level, u.currentIncomeBoost));
    }

    /// <summary>Level 5 completed with a strike of 4 and income level 3 (boost 15): the base reward is 322.</summary>
    static GameHost Level5WithIncome(out RewardBar bar)
    {
        var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentEventLevel", 4);
            p.SetInt("currentIncomeLevel", 3);
        });
        PowerMachine.rewardMultiplier = 4;
        int before = Upgrades().currentMoney;
        game.Level.LevelComplete();
        Assert.Equal(322, Upgrades().currentMoney - before);
        var barObject = game.UI.rewardBar!;
        game.StepUntil(() => barObject.ActiveSelf, 4, "the reward bar");
        bar = barObject.GetComponent<RewardBar>()!;
        return game;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void ANeedleStoppedOnThreeOrFour_KeepsIt_AndTheClaimPaysIt_WithTheIncomeUpgrade(int zone)
    {
        using var game = Level5WithIncome(out var bar);
        game.StepUntil(() => bar.rewardMultiplier == zone, 2, $"the needle in the ×{zone} zone");
        Assert.Equal((322 * zone).ToString(CultureInfo.InvariantCulture), bar.rewardText!.Text);
        var u = Upgrades();
        u.ClaimTripleMoney();
        Assert.Equal(zone, bar.rewardMultiplier);
        int before = u.currentMoney;
        u.MoneyReward();
        game.Step(2);
        Assert.Equal(322 * (zone - 1), u.currentMoney - before);
        Assert.Equal(u.currentMoney, game.Prefs.GetInt("currentMoney"));
    }
}
