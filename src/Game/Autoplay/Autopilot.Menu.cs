using Engine.UI;
using Game.Economy;
using Game.Screens;

namespace Game.Autoplay;

/// <summary>What the autopilot does on the main menu before it taps to play, as a player spends what the
/// levels pay: upgrades first (speed keeps it ahead of the bot), one errand per look; after a lost race with too
/// little money, the speed upgrade for a video.</summary>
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
        if (income is not null) return income;
        if (lossesInARow > 0 && lossLevel == upgrades.levelManager?.currentEventLevel && upgrades.currentSpeedLevel == speedLevelAtLoss
            && Game.Services.AdManager.Instance.IsRewardedAvailable()
            && upgrades.speedVideoButton is { ActiveInHierarchy: true } video)
            return UIManager.Usable(video.GetComponentInChildren<Button>());
        return null;
    }

    /// <summary>The speed level when the last race was lost: one video upgrade per loss.</summary>
    int speedLevelAtLoss = -1;

    static Button? UpgradeButton(Label? costText, bool affordable) =>
        affordable ? UIManager.Usable(costText?.Transform.Parent?.GameObject.GetComponent<Button>()) : null;
}
