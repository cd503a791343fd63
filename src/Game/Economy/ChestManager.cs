using Engine;
using Engine.Logging;
using Engine.UI;
using Game.Garage;
using Game.Level;
using Game.Services;

namespace Game.Economy;

/// <summary>Keys and the chest room: a key every second level, the room's best reward (a locked item, or money
/// when none is left), the draw of each opened chest, the key icons, and the offer of three more keys for a
/// rewarded video once per visit.</summary>
public sealed class ChestManager : Behaviour
{
    public const string KEY_COUNT_KEY = "KeyCount";
    /// <summary>What the money best reward pays when every item is already unlocked.</summary>
    public const int MONEY_BEST_REWARD = 1000;

    public int keyCount;
    public Image[] LevelCompleteKeys = [];
    public Image[] ChestPanelKeys = [];
    /// <summary>Index 0 stands for the best reward and is never paid as money.</summary>
    public List<int> RewardNumbers = [];
    public LevelManager? levelManager;
    public GarageManager? garageManager;
    public UpgradeManager? upgradeManager;
    public int itemOrMoney;
    public GameObject? rewardKeyButton;
    public GameObject? continueButton;
    public GameObject? NextButton;
    public GameObject? keyIcons;
    public Sprite? currentChestBestReward;
    public Image? bestRewardImage;
    public GameObject? bestRewardMoney;
    public bool isKeyRewardGiven;
    public bool isItemRewardFound;
    public GarageItem? rewardItem;
    public Label? levelCompleteMoneyText;

    protected override void Awake()
    {
        keyCount = Preferences.GetInt(KEY_COUNT_KEY, 0);
        levelManager = FindObjectOfType<LevelManager>();
        garageManager = FindObjectOfType<GarageManager>();
        upgradeManager = FindObjectOfType<UpgradeManager>();
    }

    public void EarnKey()
    {
        keyCount++;
        Preferences.SetInt(KEY_COUNT_KEY, keyCount);
    }

    /// <summary>Picks this visit's best reward: a random item still locked, or money when none is.</summary>
    public void SelectRandomChestItem()
    {
        var locked = garageManager?.lockedGarageItems;
        if (locked is null || locked.Count == 0)
        {
            bestRewardMoney?.SetActive(true);
            bestRewardImage?.GameObject.SetActive(false);
            RewardNumbers.Add(MONEY_BEST_REWARD);
            return;
        }
        bestRewardMoney?.SetActive(false);
        bestRewardImage?.GameObject.SetActive(true);
        rewardItem = locked[GameRandom.Range(0, locked.Count)];
        currentChestBestReward = rewardItem.IconSprite;
        if (bestRewardImage is not null) bestRewardImage.Sprite = currentChestBestReward;
    }

    public void SetLevelCompleteKeys()
    {
        for (int i = 0; i < keyCount && i < LevelCompleteKeys.Length; i++) LevelCompleteKeys[i].Color = Color.White;
    }

    /// <summary>Remaining keys white, used ones dark on the left.</summary>
    public void SetChestPanelKeys()
    {
        for (int i = 0; i < keyCount && i < ChestPanelKeys.Length; i++) ChestPanelKeys[i].Color = Color.White;
        for (int i = 0; i <= 2 - keyCount && i < ChestPanelKeys.Length; i++) ChestPanelKeys[i].Color = Color.Black;
    }

    bool IsItemAvailable => !isItemRewardFound && garageManager is { lockedGarageItems.Count: > 0 };

    /// <summary>A chest is opened: one key is used and the reward drawn.</summary>
    public void RewardChest()
    {
        keyCount--;
        Preferences.SetInt(KEY_COUNT_KEY, keyCount);
        int level = levelManager?.currentEventLevel ?? 0;
        int keyRatio = RemoteConfigWrapper.Keys.KeyRatio.Read();
        bool itemAvailable = IsItemAvailable;
        int low, high;
        if (level >= keyRatio * 3 + 1)
        {
            low = itemAvailable ? 0 : 1;
            high = RewardNumbers.Count;
        }
        else if (itemAvailable) (low, high) = (0, 3);
        else (low, high) = (1, 4);
        // A short money list must not send the draw past its end.
        high = Math.Min(high, RewardNumbers.Count);
        if (high <= low)
        {
            Log.Warning($"Chest room: no reward left to draw (list of {RewardNumbers.Count}); the chest is empty");
            itemOrMoney = -1;
            Chest.isItemReward = false;
            Chest.currentMoneyReward = 0;
        }
        else
        {
            itemOrMoney = GameRandom.Range(low, high);
            if (itemOrMoney == 0)
            {
                isItemRewardFound = true;
                Chest.isItemReward = true;
            }
            else
            {
                Chest.isItemReward = false;
                int amount = RewardNumbers[itemOrMoney];
                Log.Debug("Reward : " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Chest.currentMoneyReward = amount;
                upgradeManager?.EarnChestMoney(amount);
                RewardNumbers.RemoveAt(itemOrMoney);
                if (levelCompleteMoneyText is not null && upgradeManager is not null)
                    levelCompleteMoneyText.Text = upgradeManager.currentMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        SetChestPanelKeys();
        if (keyCount < 1) ShowContinueButtons();
    }

    public void GiveBestReward() => rewardItem?.GetUnlocked();

    public void ShowContinueButtons()
    {
        keyIcons?.SetActive(false);
        if (isKeyRewardGiven)
        {
            NextButton?.SetActive(true);
            return;
        }
        rewardKeyButton?.SetActive(true);
        continueButton?.SetActive(true);
    }

    public void HideContinueButtons()
    {
        rewardKeyButton?.SetActive(false);
        continueButton?.SetActive(false);
        keyIcons?.SetActive(true);
    }

    public void TryGet3Keys() => AdManager.Instance.ShowRewarded(Get3Keys, null, true);

    /// <summary>Three more keys for this visit; they are stored as they are used, not now.</summary>
    public void Get3Keys()
    {
        keyCount = 3;
        SetChestPanelKeys();
        HideContinueButtons();
        isKeyRewardGiven = true;
    }
}
