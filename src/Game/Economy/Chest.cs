using System.Collections;
using Engine;
using Engine.UI;

namespace Game.Economy;

/// <summary>One chest of the room. Opening it (while a key is left) uses the key, draws the reward, plays the
/// opening and, 1.5 s later, shows what its draw gave: the best reward's icon (and unlocks the item) or the money.</summary>
public sealed class Chest : Behaviour
{
    /// <summary>The money of the last money chest (kept across scene loads).</summary>
    public static int currentMoneyReward;
    /// <summary>The last opened chest holds the best reward (kept across scene loads).</summary>
    public static bool isItemReward;

    public const float REVEAL_SECONDS = 1.5f;

    public ChestManager? chestManager;
    public Label? myRewardText;
    public Image? MyRewardItem;
    public GameObject? moneyImage;
    /// <summary>Plays the lid, glow and reward animations ("Open").</summary>
    public ChestAnimator? animator;
    public bool isOpened;

    protected override void Awake() => chestManager = FindObjectOfType<ChestManager>();

    public void OpenChest()
    {
        // An opened chest stays open: a second tap must not spend another key on it.
        if (isOpened || chestManager is not { keyCount: > 0 }) return;
        isOpened = true;
        if (MyRewardItem is not null) MyRewardItem.Sprite = chestManager.currentChestBestReward;
        if (GetComponent<Button>() is { } button) button.Interactable = false;
        StartRoutine(Open());
    }

    IEnumerator Open()
    {
        animator?.SetTrigger("Open");
        chestManager!.RewardChest();
        // This chest's own draw: another chest opened during the wait must not change what this one holds
        // (nor lose the best reward it drew).
        bool holdsItem = isItemReward;
        int money = currentMoneyReward;
        yield return new WaitForSeconds(REVEAL_SECONDS);
        if (holdsItem)
        {
            MyRewardItem?.GameObject.SetActive(true);
            chestManager.GiveBestReward();
            animator?.Reveal(MyRewardItem?.RectTransform);
        }
        else
        {
            if (myRewardText is not null)
            {
                myRewardText.Text = money.ToString(System.Globalization.CultureInfo.InvariantCulture);
                myRewardText.GameObject.SetActive(true);
            }
            moneyImage?.SetActive(true);
            animator?.Reveal(moneyImage?.GetComponent<RectTransform>());
        }
    }
}
