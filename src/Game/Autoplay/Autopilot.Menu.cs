using Engine.UI;
using Game.Economy;
using Game.Screens;

namespace Game.Autoplay;

/// <summary>What the autopilot does on the main menu before it taps to play, as a player spends what the
/// levels pay: upgrades first (speed keeps it ahead of the bot), one errand per look.</summary>
public sealed partial class Autopilot
{
    /// <summary>Buys speed and income upgrades whenever the balance allows.</summary>
    public bool BuysUpgrades = true;

    Button? NextMenuErrand()
    {
        if (!BuysUpgrades || FindObjectOfType<UpgradeManager>() is not { } upgrades) return null;
        var speed = UpgradeButton(upgrades.speedCostText, upgrades.currentMoney >= upgrades.speedUpgradeCost);
        var income = UpgradeButton(upgrades.IncomeCostText, upgrades.currentMoney >= upgrades.IncomeUpgradeCost);
        if (speed is not null && (income is null || upgrades.currentSpeedLevel <= upgrades.currentIncomeLevel)) return speed;
        return income;
    }

    static Button? UpgradeButton(Label? costText, bool affordable) =>
        affordable ? UIManager.Usable(costText?.Transform.Parent?.GameObject.GetComponent<Button>()) : null;
}
