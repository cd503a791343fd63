using Engine;
using Game.Autoplay;
using Game.Driving;
using Game.Economy;
using Game.Level;

namespace Game.Tests.Autoplay;

[Collection(AutopilotCollection.Name)]
public class FullLoopTests
{
    /// <summary>From a fresh data folder the autopilot plays levels 1 to 7 as a player would: menu, drive,
    /// tap-tap, strike, the level-complete screen (claiming the rewarded money when it is offered), the map
    /// and the next level. Every change of the balance is checked against the formula of its cause, and the
    /// stored balance must equal their sum.</summary>
    [Fact]
    public void SevenLevels_FromAFreshStart_PayWhatTheLevelsAndFlipsAreWorth()
    {
        using var game = GameHost.Start(options: new GameApp.Options(Autoplay: true));
        long paid = 0;
        int levelPayouts = 0, flipPayouts = 0, claimPayouts = 0, purchases = 0, chestPayouts = 0;
        UpgradeManager? upgrades = null;
        int lastMoney = 0, lastEventLevel = 0, lastCombo = 0;
        int lastSpeedCost = 0, lastIncomeCost = 0, lastUpgradeLevels = 0, lastKeys = 0;

        game.StepUntil(() =>
        {
            var u = EngineObject.FindObjectOfType<UpgradeManager>()!;
            var level = EngineObject.FindObjectOfType<LevelManager>()!;
            var input = EngineObject.FindObjectOfType<NewInputManager>()!;
            if (u != upgrades)
            {
                // A reloaded scene starts from what was stored.
                Assert.Equal(lastMoney, u.currentMoney);
                upgrades = u;
                lastCombo = 0;
                lastEventLevel = level.currentEventLevel;
                lastSpeedCost = u.speedUpgradeCost;
                lastIncomeCost = u.IncomeUpgradeCost;
                lastUpgradeLevels = u.currentSpeedLevel + u.currentIncomeLevel;
                lastKeys = EngineObject.FindObjectOfType<ChestManager>()?.keyCount ?? 0;
            }
            int delta = u.currentMoney - lastMoney;
            if (delta != 0)
            {
                if (u.currentSpeedLevel + u.currentIncomeLevel != lastUpgradeLevels)
                {
                    // The autopilot spends on the menu: exactly the price the upgrade showed.
                    Assert.True(delta == -lastSpeedCost || delta == -lastIncomeCost, $"an upgrade cost {-delta}, priced {lastSpeedCost} / {lastIncomeCost}");
                    purchases++;
                }
                else if (EngineObject.FindObjectOfType<ChestManager>() is { } chests && chests.keyCount != lastKeys && chests.keyCount < lastKeys)
                {
                    // A chest of the room after level 6: what the draw says it paid, from the room's list.
                    Assert.Equal(Chest.currentMoneyReward, delta);
                    Assert.Contains(delta, Game.Scene.ChestRoomBuilder.RewardAmounts);
                    chestPayouts++;
                }
                else if (level.currentEventLevel != lastEventLevel)
                {
                    int expected = UpgradeManager.LevelIncome(level.currentEventLevel, u.currentIncomeBoost);
                    Assert.Equal(expected, delta);
                    levelPayouts++;
                }
                else if (input.flipComboCounter != lastCombo && input.flipComboCounter > 0)
                {
                    Assert.Equal(50 * input.flipComboCounter, delta);
                    flipPayouts++;
                }
                else
                {
                    var bar = u.rewardBar!;
                    int baseReward = UpgradeManager.LevelIncome(level.currentEventLevel, u.currentIncomeBoost);
                    Assert.Equal((int)(baseReward * (bar.rewardMultiplier - 1f)), delta);
                    Assert.True(bar.rewardMultiplier >= 2, "no claim pays below 2x");
                    claimPayouts++;
                }
                paid += delta;
            }
            lastMoney = u.currentMoney;
            lastKeys = EngineObject.FindObjectOfType<ChestManager>()?.keyCount ?? 0;
            lastSpeedCost = u.speedUpgradeCost;
            lastIncomeCost = u.IncomeUpgradeCost;
            lastUpgradeLevels = u.currentSpeedLevel + u.currentIncomeLevel;
            lastCombo = input.flipComboCounter;
            lastEventLevel = level.currentEventLevel;
            return Autopilot.Instance!.LevelsCompleted >= 7 && game.Prefs.GetInt("CurrentEventLevel") == 7;
        }, 900, "seven completed levels");

        Assert.Equal(7, game.Prefs.GetInt("CurrentEventLevel"));
        Assert.Equal(7, game.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(7, levelPayouts);
        Assert.Equal(paid, game.Prefs.GetInt("currentMoney"));
        Assert.InRange(PowerMachine.rewardMultiplier, 1f, 4f);
        Assert.Equal(7, game.Analytics.Calls.Count(c => c.Kind == "LevelCompleted"));
        Assert.True(purchases > 0, "the autopilot spends its money on upgrades");
        // Three keys after level 6 and three more for the video open six chests; all but the one best reward pay money.
        Assert.InRange(chestPayouts, 5, 6);
    }
}
