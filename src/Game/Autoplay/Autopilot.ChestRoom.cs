using Engine.UI;
using Game.Economy;
using Game.Screens;
using Game.Services;

namespace Game.Autoplay;

/// <summary>The autopilot in the chest room: every key opens a chest, the extra keys are taken when a video is
/// there to watch, then it leaves by whichever button the room offers.</summary>
public sealed partial class Autopilot
{
    /// <summary>Watches the extra-keys video when one is available.</summary>
    public bool TakesExtraKeys = true;

    static bool IsChestRoomShowing(UIManager? ui) => ui?.chestPanel is { ActiveInHierarchy: true } room && room.Transform.LocalScale.X >= 0.95f;

    void HandleChestRoom(UIManager ui)
    {
        var chests = FindObjectOfType<ChestManager>();
        if (chests is null) { Release(); return; }
        if (chests.keyCount > 0)
        {
            LookAndTap(NextClosedChest(ui));
            return;
        }
        var extra = ButtonOf(chests.rewardKeyButton);
        if (extra is not null && TakesExtraKeys && AdManager.Instance.IsRewardedAvailable())
        {
            LookAndTap(extra);
            return;
        }
        LookAndTap(ButtonOf(chests.continueButton) ?? ButtonOf(chests.NextButton));
    }

    static Button? NextClosedChest(UIManager ui)
    {
        foreach (var chest in ui.chestPanel!.GetComponentsInChildren<Chest>())
            if (!chest.isOpened && UIManager.Usable(chest.GetComponent<Button>()) is { } button) return button;
        return null;
    }

    static Button? ButtonOf(Engine.GameObject? holder) =>
        holder is { ActiveInHierarchy: true } ? UIManager.Usable(holder.GetComponentInChildren<Button>()) : null;
}
