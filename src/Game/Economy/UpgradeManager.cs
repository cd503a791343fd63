using System.Globalization;
using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Engine.Vehicles;
using Game.Driving;
using Game.Level;
using Game.Screens;
using Game.Services;

namespace Game.Economy;

/// <summary>The money balance and the speed and income upgrades; every change is stored at once.</summary>
public sealed class UpgradeManager : Behaviour
{
    public const string MONEY_KEY = "currentMoney";
    public const string SPEED_LEVEL_KEY = "currentSpeedLevel";
    public const string INCOME_LEVEL_KEY = "currentIncomeLevel";

    public int currentMoney;
    public int moneyToEarn;
    public Label? currentMoneyText;
    public Label? gameplayCurrentMoneyText;
    public int currentSpeedLevel;
    public int currentIncomeLevel;
    public Label? speedCostText;
    public Label? IncomeCostText;
    public int speedUpgradeCost = 150;
    public int IncomeUpgradeCost = 150;
    public Label? speedRateText;
    public Label? IncomeRateText;
    public ParticleSystem? levelUpGlowEffect;
    public long[] _wobbleAndroidPattern = [0, 40, 40, 80];
    public int[] _wobbleAndroidAmplitude = [0, 40, 0, 80];
    public string AHAPFile = "";
    public float currentSpeedBoost;
    public float currentIncomeBoost;
    public VehicleController? vehicleController;
    public LevelManager? levelManager;
    public SettingsManager? settingsManager;
    public UIManager? uIManager;
    public Button? claimTripleButton;
    public GameObject? rewardBarObject;
    public RewardBar? rewardBar;
    public Button? continueButton;
    public GameObject? speedVideoButton, incomeVideoButton;

    protected override void Awake()
    {
        currentSpeedLevel = StoredLevel(SPEED_LEVEL_KEY);
        currentIncomeLevel = StoredLevel(INCOME_LEVEL_KEY);
        currentMoney = Preferences.GetInt(MONEY_KEY, 0);
        levelManager = FindObjectOfType<LevelManager>();
        settingsManager = FindObjectOfType<SettingsManager>();
        uIManager = FindObjectOfType<UIManager>();
    }

    protected override void Start()
    {
        speedUpgradeCost = SpeedCostAt(currentSpeedLevel);
        IncomeUpgradeCost = IncomeCostAt(currentIncomeLevel);
        SetPriceLabels();
        currentSpeedBoost = RemoteConfigWrapper.speedUpgradeRatio * currentSpeedLevel;
        currentIncomeBoost = RemoteConfigWrapper.incomeUpgradeRatio * currentIncomeLevel;
        ApplySpeedFactor();
        RedrawBalance();
        CheckPurchasables();
    }

    /// <summary>An upgrade level from the store; a negative one (a damaged store) would turn the forces and
    /// income negative, so it is read as 0.</summary>
    static int StoredLevel(string key)
    {
        int level = Preferences.GetInt(key, 0);
        if (level >= 0) return level;
        Log.Warning($"Stored '{key}' is {level}, below 0; using 0");
        return 0;
    }

    static int SpeedCostAt(int level) =>
        Money.Clamp(GameServices.RemoteInt("InitialSpeedUpgradeCost", 150) + (long)GameServices.RemoteInt("UpgradeCostIncrease", 100) * level);

    static int IncomeCostAt(int level) =>
        Money.Clamp(GameServices.RemoteInt("InitialIncomeUpgradeCost", 250) + (long)GameServices.RemoteInt("UpgradeCostIncrease", 100) * level);

    /// <summary>The base level reward for a completed level with 1-based number <paramref name="n"/>.</summary>
    public static int LevelIncome(int n, float incomeBoost)
    {
        float increase = GameServices.RemoteFloat("LevelIncomeIncrease", 40f);
        float hammerRatio = GameServices.RemoteFloat("HammerRewardRatio", 10f);
        float value = increase * n * (PowerMachine.rewardMultiplier / hammerRatio + 1f) * (incomeBoost / 100f + 1f);
        if (!float.IsFinite(value))
        {
            // A zero "HammerRewardRatio" would make the reward infinite; pay the level without the machine's share.
            Log.Warning($"Level income for level {n} is not finite (HammerRewardRatio {hammerRatio}); paying without the power multiplier");
            value = increase * n * (incomeBoost / 100f + 1f);
        }
        return Money.Clamp(MathF.Ceiling(value));
    }

    public void EarnMoney()
    {
        Log.Debug("Income : " + GameServices.RemoteFloat("LevelIncomeIncrease", 40f));
        int n = (levelManager?.currentEventLevel ?? 0) + 1;
        moneyToEarn = LevelIncome(n, currentIncomeBoost);
        if (uIManager?.levelCompleteOldRewardText is { } old) old.Text = (moneyToEarn * 3).ToString(CultureInfo.InvariantCulture);
        AddMoney(moneyToEarn);
    }

    public void EarnFlipMoney(int flipCount) => AddMoney(Money.Clamp((long)flipCount * RemoteConfigWrapper.flipReward));

    public void EarnChestMoney(int amount) => AddMoney(amount);

    public void SpendMoney(int moneyToSpend)
    {
        currentMoney = Money.Add(currentMoney, -(long)moneyToSpend);
        RedrawBalance();
        Preferences.SetInt(MONEY_KEY, currentMoney);
    }

    void AddMoney(int amount)
    {
        currentMoney = Money.Add(currentMoney, amount);
        Preferences.SetInt(MONEY_KEY, currentMoney);
    }

    public void UpgradeSpeed()
    {
        if (currentMoney < speedUpgradeCost) return;
        using (Preferences.Batch())
        {
            currentMoney -= speedUpgradeCost;
            RedrawBalance();
            Preferences.SetInt(MONEY_KEY, currentMoney);
            RaiseSpeedLevel();
        }
        speedUpgradeCost = SpeedCostAt(currentSpeedLevel);
        SetPriceLabels();
        CheckPurchasables();
        if (settingsManager is { isVibrationOn: 1 }) UpgradeHaptic();
    }

    public void UpgradeIncome()
    {
        if (currentMoney < IncomeUpgradeCost) return;
        using (Preferences.Batch())
        {
            currentMoney -= IncomeUpgradeCost;
            RedrawBalance();
            Preferences.SetInt(MONEY_KEY, currentMoney);
            RaiseIncomeLevel();
        }
        IncomeUpgradeCost = IncomeCostAt(currentIncomeLevel);
        SetPriceLabels();
        CheckPurchasables();
        if (settingsManager is { isVibrationOn: 1 }) UpgradeHaptic();
    }

    void RaiseSpeedLevel()
    {
        currentSpeedLevel++;
        currentSpeedBoost = RemoteConfigWrapper.speedUpgradeRatio * currentSpeedLevel;
        ApplySpeedFactor();
        GameServices.Analytics?.CustomEvent("SpeedUpgraded", currentSpeedLevel);
        Preferences.SetInt(SPEED_LEVEL_KEY, currentSpeedLevel);
        levelUpGlowEffect?.Play();
    }

    void RaiseIncomeLevel()
    {
        currentIncomeLevel++;
        currentIncomeBoost = RemoteConfigWrapper.incomeUpgradeRatio * currentIncomeLevel;
        GameServices.Analytics?.CustomEvent("IncomeUpgraded", currentIncomeLevel);
        Preferences.SetInt(INCOME_LEVEL_KEY, currentIncomeLevel);
        levelUpGlowEffect?.Play();
    }

    void ApplySpeedFactor()
    {
        if (vehicleController is null) return;
        float factor = currentSpeedBoost / 100f + 1f;
        vehicleController.MaxDriveForce *= factor;
        vehicleController.MaxBrakeForce *= factor;
        vehicleController.MaxPedalAcceleration = Content.CarFactory.DriveAccelerationLimit;
    }

    void SetPriceLabels()
    {
        if (speedCostText is not null) speedCostText.Text = speedUpgradeCost + " $";
        if (IncomeCostText is not null) IncomeCostText.Text = IncomeUpgradeCost + " $";
        if (speedRateText is not null) speedRateText.Text = "Lvl " + currentSpeedLevel;
        if (IncomeRateText is not null) IncomeRateText.Text = "Lvl " + currentIncomeLevel;
    }

    void RedrawBalance()
    {
        if (currentMoneyText is not null) currentMoneyText.Text = currentMoney.ToString(CultureInfo.InvariantCulture);
        if (gameplayCurrentMoneyText is not null) gameplayCurrentMoneyText.Text = currentMoney.ToString(CultureInfo.InvariantCulture);
    }

    public void CheckPurchasables()
    {
        if (currentMoney < speedUpgradeCost) DisableUpgrade(speedCostText, speedVideoButton, currentSpeedLevel);
        if (currentMoney < IncomeUpgradeCost) DisableUpgrade(IncomeCostText, incomeVideoButton, currentIncomeLevel);
    }

    static void DisableUpgrade(Label? costText, GameObject? videoButton, int level)
    {
        if (costText?.Transform.Parent?.GameObject.GetComponent<Button>() is { } button) button.Interactable = false;
        if (videoButton is null) return;
        if (videoButton.Transform.ChildCount > 2 && videoButton.Transform.GetChild(2).GameObject.GetComponent<Label>() is { } label)
            label.Text = "Lvl " + level;
        videoButton.SetActive(true);
    }

    public void ClaimVideoSpeed() => AdManager.Instance.ShowRewarded(VideoSpeedUpgrade, null, true);
    public void ClaimVideoIncome() => AdManager.Instance.ShowRewarded(VideoIncomeUpgrade, null, true);

    public void VideoSpeedUpgrade()
    {
        RaiseSpeedLevel();
        if (speedRateText is not null) speedRateText.Text = "Lvl " + currentSpeedLevel;
        CheckPurchasables();
        if (settingsManager is { isVibrationOn: 1 }) UpgradeHaptic();
        HideVideoButtons();
    }

    public void VideoIncomeUpgrade()
    {
        RaiseIncomeLevel();
        if (IncomeRateText is not null) IncomeRateText.Text = "Lvl " + currentIncomeLevel;
        CheckPurchasables();
        if (settingsManager is { isVibrationOn: 1 }) UpgradeHaptic();
        HideVideoButtons();
    }

    void HideVideoButtons()
    {
        speedVideoButton?.SetActive(false);
        incomeVideoButton?.SetActive(false);
    }

    void UpgradeHaptic() => GameServices.Haptics?.Pattern(new HapticPattern(
        "UpgradeWobble", AHAPFile, _wobbleAndroidPattern, _wobbleAndroidAmplitude,
        _wobbleAndroidAmplitude, _wobbleAndroidAmplitude, false, HapticPreset.LightImpact));

    public void ClaimTripleMoney()
    {
        rewardBar?.StopRotate();
        AdManager.Instance.ShowRewarded(MoneyReward, DisableRewardButton, true);
    }

    public void DisableRewardButton()
    {
        claimTripleButton?.GameObject.SetActive(false);
        rewardBarObject?.SetActive(false);
    }

    public void MoneyReward() => StartRoutine(TripleMoneyRoutine());

    IEnumerator TripleMoneyRoutine()
    {
        int system = GameServices.RemoteInt("IsNewRewardedSystem", 1);
        int n = levelManager?.currentEventLevel ?? 0;
        int baseReward = LevelIncome(n, currentIncomeBoost);
        float shown;
        if (system == 1)
        {
            float multiplier = rewardBar?.rewardMultiplier ?? 1f;
            int extra = (int)(baseReward * (multiplier - 1f));
            moneyToEarn = extra;
            AddMoney(extra);
            DisableRewardButton();
            shown = LevelIncome(n, currentIncomeBoost) * multiplier;
        }
        else
        {
            moneyToEarn = baseReward * 2;
            AddMoney(baseReward * 2);
            DisableRewardButton();
            shown = LevelIncome(n, currentIncomeBoost) * 3;
        }
        uIManager?.levelCompleteMoney?.Value = (int)shown;
        uIManager?.levelCompleteTotalMoney?.Value = currentMoney;
        if (continueButton is not null) continueButton.Interactable = false;
        uIManager?.ShowContinueButton();
        uIManager?.MoveLevelCompleteMoney();
        yield return new WaitForSeconds(1.5f);
        uIManager?.RewardedWorkAround();
    }
}
