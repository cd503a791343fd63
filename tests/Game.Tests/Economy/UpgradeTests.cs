using Engine;
using Engine.UI;
using Game.Driving;
using Game.Economy;

namespace Game.Tests.Economy;

public class UpgradeTests
{
    static UpgradeManager Upgrades(GameHost game) => EngineObject.FindObjectOfType<UpgradeManager>()!;

    [Fact]
    public void FirstStart_ShowsBasePricesAndLevels_ButtonsOffAndVideoButtonsOn()
    {
        using var game = GameHost.Start();
        var u = Upgrades(game);
        Assert.Equal(0, u.currentMoney);
        Assert.Equal("150 $", u.speedCostText!.Text);
        Assert.Equal("250 $", u.IncomeCostText!.Text);
        Assert.Equal("Lvl 0", u.speedRateText!.Text);
        Assert.Equal("Lvl 0", u.IncomeRateText!.Text);
        Assert.False(u.speedCostText.Transform.Parent!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.False(u.IncomeCostText.Transform.Parent!.GameObject.GetComponent<Button>()!.Interactable);
        Assert.True(u.speedVideoButton!.ActiveSelf);
        Assert.True(u.incomeVideoButton!.ActiveSelf);
        Assert.Equal("Lvl 0", u.speedVideoButton.Transform.GetChild(2).GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void SpeedUpgrades_PayStoreAndMultiplyTheForces_OnTopOfEachOther()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentMoney", 400));
        var u = Upgrades(game);
        var car = u.vehicleController!;
        float drive = car.MaxDriveForce, brake = car.MaxBrakeForce;
        u.UpgradeSpeed();
        Assert.Equal(250, u.currentMoney);
        Assert.Equal(250, game.Prefs.GetInt("currentMoney"));
        Assert.Equal(1, game.Prefs.GetInt("currentSpeedLevel"));
        Assert.Equal("250 $", u.speedCostText!.Text);
        Assert.Equal("Lvl 1", u.speedRateText!.Text);
        Assert.Equal(drive * 1.01f, car.MaxDriveForce, 2);
        u.UpgradeSpeed();
        Assert.Equal(0, u.currentMoney);
        Assert.Equal(drive * 1.01f * 1.02f, car.MaxDriveForce, 2);
        Assert.Equal(brake * 1.01f * 1.02f, car.MaxBrakeForce, 2);
        Assert.Contains(game.Analytics.Calls, c => c.Name == "SpeedUpgraded" && c.Level == 2);
        u.UpgradeSpeed();   // no money left: nothing happens
        Assert.Equal(2, game.Prefs.GetInt("currentSpeedLevel"));
    }

    [Fact]
    public void IncomeUpgrade_RaisesTheBoostAndThePrice()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentMoney", 300));
        var u = Upgrades(game);
        u.UpgradeIncome();
        Assert.Equal(50, u.currentMoney);
        Assert.Equal(1, u.currentIncomeLevel);
        Assert.Equal(5f, u.currentIncomeBoost);
        Assert.Equal(350, u.IncomeUpgradeCost);
        Assert.Equal("350 $", u.IncomeCostText!.Text);
    }

    [Fact]
    public void NextLoad_StartsFromTheConfiguredForcesTimesTheStoredLevel()
    {
        float configured;
        using (var first = GameHost.Start())
            configured = Upgrades(first).vehicleController!.MaxDriveForce;
        using var game = GameHost.Start(prefs: p => p.SetInt("currentSpeedLevel", 2));
        Assert.Equal(configured * 1.02f, Upgrades(game).vehicleController!.MaxDriveForce, 2);
    }

    [Fact]
    public void VideoSpeedUpgrade_RaisesTheLevelButKeepsThePriceUntilTheNextLoad()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("currentSpeedLevel", 2));
        var u = Upgrades(game);
        Assert.Equal("350 $", u.speedCostText!.Text);
        u.VideoSpeedUpgrade();
        Assert.Equal(3, game.Prefs.GetInt("currentSpeedLevel"));
        Assert.Equal("Lvl 3", u.speedRateText!.Text);
        Assert.Equal("350 $", u.speedCostText.Text);
        Assert.False(u.speedVideoButton!.ActiveSelf);
        Assert.False(u.incomeVideoButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 2.5f, 0, 150)]
    [InlineData(5, 4f, 0, 280)]
    [InlineData(1, 0f, 0, 40)]
    [InlineData(2, 0f, 5, 84)]
    public void LevelIncome_FollowsTheFormula(int level, float strike, float incomeBoost, int expected)
    {
        using var game = GameHost.Start();
        PowerMachine.rewardMultiplier = strike;
        Assert.Equal(expected, UpgradeManager.LevelIncome(level, incomeBoost));
    }

    [Fact]
    public void LevelIncome_WithAZeroHammerRatio_StaysFinite_AndWarns()
    {
        using var game = GameHost.Start("""{ "HammerRewardRatio": 0 }""");
        PowerMachine.rewardMultiplier = 3;
        Assert.Equal(120, UpgradeManager.LevelIncome(3, 0));
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Warning && e.Message.Contains("HammerRewardRatio"));
    }

    [Fact]
    public void Flips_PayTheirPositionInTheCombo()
    {
        using var game = GameHost.Start();
        var u = Upgrades(game);
        u.EarnFlipMoney(1);
        u.EarnFlipMoney(2);
        u.EarnFlipMoney(3);
        Assert.Equal(300, game.Prefs.GetInt("currentMoney"));
    }
}

public class UpgradeStoreTests
{
    [Fact]
    public void NegativeStoredLevels_ReadAsZero_WithAWarning()
    {
        using var game = GameHost.Start(prefs: p => { p.SetInt("currentSpeedLevel", -500); p.SetInt("currentIncomeLevel", -3); });
        var u = Engine.EngineObject.FindObjectOfType<UpgradeManager>()!;
        Assert.Equal(0, u.currentSpeedLevel);
        Assert.Equal(0, u.currentIncomeLevel);
        Assert.True(u.vehicleController!.MaxDriveForce > 0);
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Warning && e.Message.Contains("currentSpeedLevel"));
    }
}
