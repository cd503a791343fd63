using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Economy;
using Game.Garage;
using Game.Level;
using Game.Services;

namespace Game.Screens;

/// <summary>Moves the game's screens: every panel change is a scale tween, active states switch on completion.</summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>The last UIManager created; one slot per running engine, so engines side by side keep their own.</summary>
    public static UIManager? Instance
    {
        get => RuntimeSlot<UIManager>.Current;
        set => RuntimeSlot<UIManager>.Current = value;
    }

    public GameObject? gameOverPanel;
    public SettingsManager? settingsManager;
    public LevelMapManager? levelMapManager;
    public GarageManager? garageManager;
    public Label? levelText;
    public GameObject? levelComplete;
    public GameObject? levelFail;
    public GameObject? GamePlayPanel;
    public GameObject? MainMenuPanel;
    public GameObject? GaragePanel;
    public RectTransform? MainMenuTopSide, MainMenuBottomSide;
    public RectTransform? GameplayTopSide, GameplayBottomSide;
    public Sprite? levelGreen, levelWhite, levelYellow;
    public Image[] LevelSprites = [];
    public Image? CurrentMap, NextMap;
    public Sprite[] Maps = [];
    public Label? levelCompleteMoneyText;
    /// <summary>What the level-complete screen shows as earned and as the balance; their labels follow them.</summary>
    public Tavrik.Variables.IntVariable? levelCompleteMoney, levelCompleteTotalMoney;
    public Label? levelCompleteOldRewardText;
    public UpgradeManager? upgradeManager;
    public LevelManager? levelManager;
    public Label? tutoText;
    /// <summary>Types the tutorial texts out; the label shows them at once when there is none.</summary>
    public Tavrik.Runtime.UI.Typewriter? tutoTypewriter;
    /// <summary>Types the body of the popup out when it shows.</summary>
    public Tavrik.Runtime.UI.Typewriter? popupTypewriter;
    public string popupBody = "";
    public GameObject? tutoHand;
    public RectTransform? flipReward;
    public RectTransform[] flipMoneys = [];
    public RectTransform? flipMoneyStartPos;
    public RectTransform? gameplayMoneyIcon;
    public RectTransform? levelCompleteMoneyIcon;
    public Label? gameplayMoneyText;
    public Label? levelCompleteTotalMoneyText;
    public GameObject? rewardBar;
    public GameObject? continueButton, claimTripleButton, oldClaimTripleButton, sendToGarageButton, driveNowButton;
    public GameObject? botSliderHandle;
    public GameObject? mapPanel, popupPanel, chestPanel, powerMachinePanel;
    public RectTransform? tapFastButton;
    public RectTransform[] LevelCompleteMoneys = [];
    public GameObject? settingsButton;
    /// <summary>The card of settings rows the gear opens with its buttons.</summary>
    public Game.Screens.UI.SettingsCard? settingsCard;
    /// <summary>The red note a roof landing shows: the time it costs.</summary>
    public Label? roofPenaltyText;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Instance = this;
        upgradeManager = FindObjectOfType<UpgradeManager>();
        levelManager = FindObjectOfType<LevelManager>();
        settingsManager = FindObjectOfType<SettingsManager>();
        levelMapManager = FindObjectOfType<LevelMapManager>();
        garageManager = FindObjectOfType<GarageManager>();
    }

    protected override void Start()
    {
        if (levelManager is { currentEventLevel: 0 }) MainMenuBottomSide?.GameObject.SetActive(false);
        continueButton?.SetActive(false);
        WatchGarageRequests();
        PrepareFlipSteps();
    }

    int EventLevel => levelManager?.currentEventLevel ?? 0;

    public void ShowGamePlayMenu() => StartRoutine(GamePlayMenuRoutine());

    IEnumerator GamePlayMenuRoutine()
    {
        if (levelText is not null) levelText.Text = "LEVEL " + (EventLevel + 1);
        int h = Screen.Height;
        if (MainMenuTopSide is not null) MainMenuTopSide.DoAnchorPos(new Vector2(MainMenuTopSide.AnchoredPosition.X, h + h / 2), 0.5f);
        if (MainMenuBottomSide is not null) MainMenuBottomSide.DoAnchorPos(new Vector2(MainMenuBottomSide.AnchoredPosition.X, -(h / 2)), 0.5f);
        yield return new WaitForSeconds(0.5f);
        MainMenuPanel?.SetActive(false);
        GamePlayPanel?.SetActive(true);
        if (pendingTuto is not null) SetTutoText(pendingTuto);
        GameplayTopSide?.Transform.DoScale(Vector3.One, 0.3f);
        GameplayBottomSide?.Transform.DoScale(Vector3.One, 0.3f);
        if (gameplayMoneyText is not null) gameplayMoneyText.Text = (upgradeManager?.currentMoney ?? 0).ToString(CultureInfo.InvariantCulture);
        if (EventLevel == 0) botSliderHandle?.SetActive(false);
    }

    public void ShowSpeedTuto()
    {
        if (EventLevel != 0) return;
        if (tutoText is not null)
        {
            tutoText.GameObject.SetActive(true);
            SetTutoText("Press right pedal to go forward and left pedal to go backwards");
        }
        tutoHand?.SetActive(true);
    }

    public void ShowRotateTuto()
    {
        if (EventLevel != 0) return;
        SetTutoText("Use right and left pedal to balance the car");
        StartRoutine(HideTutoAfter(2f));
    }

    public void ShowFlipTuto()
    {
        if (EventLevel != 0) return;
        tutoText?.GameObject.SetActive(true);
        tutoHand?.SetActive(true);
        SetTutoText("Use right and left pedal to flip and earn money");
        StartRoutine(HideTutoAfter(3f));
    }

    // The first tutorial is given while the gameplay screen is still hidden: it is typed once the screen shows.
    string? pendingTuto;

    void SetTutoText(string text)
    {
        if (tutoTypewriter is not null && tutoTypewriter.IsActiveAndEnabled)
        {
            pendingTuto = null;
            tutoTypewriter.SetText(text);
        }
        else if (tutoTypewriter is not null)
        {
            pendingTuto = text;
            if (tutoText is not null) tutoText.Text = "";
        }
        else if (tutoText is not null) tutoText.Text = text;
    }

    IEnumerator HideTutoAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        tutoText?.GameObject.SetActive(false);
        tutoHand?.SetActive(false);
    }

    public void FlipMoneyAnimation()
    {
        if (flipReward is null) return;
        flipReward.Transform.DoKill();
        foreach (var icon in flipMoneys)
        {
            icon.Transform.DoKill();
            if (flipMoneyStartPos is not null) icon.Transform.SetParent(flipMoneyStartPos.Transform, false);
            icon.Transform.LocalPosition = Vector3.Zero;
            // Hidden until they fly: waiting on the badge they would cover the first digit of the reward.
            icon.Transform.LocalScale = Vector3.Zero;
        }
        PrepareFlipSteps();
        badgeGrow = flipReward.Transform.DoScale(new Vector3(1.2f), 0.6f, reuse: badgeGrow).OnComplete(flipBadgeGrown);
    }

    // The flip animation's steps as delegates made once (a level has many flips): the badge grown, each icon
    // setting off, the badge gone; the icons' steps are made again only if the icons are replaced. The tweens
    // are held here alone and made over at the next flip once the tween system has dropped them.
    Action? flipBadgeGrown, flipBadgeGone;
    Tween? badgeGrow, badgeShrink;
    Action[] iconSetsOff = [];
    Tween?[] iconMoves = [];
    RectTransform[]? iconsOfSteps;
    static readonly Action iconArrived = () => GameSounds.Find()?.Tick();

    void PrepareFlipSteps()
    {
        flipBadgeGrown ??= FlipBadgeGrown;
        flipBadgeGone ??= FlipBadgeGone;
        if (ReferenceEquals(iconsOfSteps, flipMoneys)) return;
        iconsOfSteps = flipMoneys;
        iconSetsOff = new Action[flipMoneys.Length];
        iconMoves = new Tween?[flipMoneys.Length];
        for (int i = 0; i < flipMoneys.Length; i++)
        {
            var icon = flipMoneys[i];
            iconSetsOff[i] = () =>
            {
                icon.Transform.LocalScale = Vector3.One;
                if (settingsManager is { isVibrationOn: 1 }) GameServices.Preset(Engine.Services.HapticPreset.SoftImpact);
            };
        }
    }

    void FlipBadgeGrown()
    {
        var canvas = GameObject.Find("Canvas");
        GameSounds.Find()?.Money();
        for (int i = 0; i < flipMoneys.Length; i++)
        {
            var icon = flipMoneys[i];
            if (canvas is not null) icon.Transform.SetParent(canvas.Transform, true);
            var target = gameplayMoneyIcon?.Transform.Position ?? icon.Transform.Position;
            iconMoves[i] = icon.Transform.DoMove(target, 0.24f, reuse: iconMoves[i])
                .SetEase(Ease.Linear).SetDelay(i * 0.06f).OnStart(iconSetsOff[i]).OnComplete(iconArrived);
        }
        if (flipReward is not null)
            badgeShrink = flipReward.Transform.DoScale(Vector3.Zero, 0.6f, reuse: badgeShrink).OnComplete(flipBadgeGone);
    }

    void FlipBadgeGone()
    {
        if (gameplayMoneyText is not null) gameplayMoneyText.Text = (upgradeManager?.currentMoney ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void ShowPowerMachinePanel()
    {
        foreach (var icon in flipMoneys) icon.GameObject.SetActive(false);
        // The car is past the gate: in a landscape window the slow-motion camera puts the gate's FINISH sign right
        // behind the phase's title.
        GameObject.Find("FinishText")?.SetActive(false);
        // Reduced motion: the prompt stands still instead of throbbing.
        if (PlayerOptions.ReducedMotion) { if (tapFastButton is not null) tapFastButton.Transform.LocalScale = new Vector3(2f); }
        else tapFastButton?.Transform.DoScale(new Vector3(2.25f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        GamePlayPanel?.Transform.DoScale(Vector3.Zero, 0.2f).SetUpdate(true).OnComplete(() =>
            powerMachinePanel?.Transform.DoScale(Vector3.One, 0.2f).SetUpdate(true));
    }

    public void ClosePowerMachinePanel() => powerMachinePanel?.Transform.DoScale(Vector3.Zero, 0.2f).SetUpdate(true);

    public void ShowGameOverPanel(bool isSuccess)
    {
        if (isSuccess)
        {
            SetCanvas(levelComplete, true);
            FindObjectOfType<Game.Driving.PowerMachine>()?.labels?.SetActive(false);
        }
        else SetCanvas(levelFail, true);
        SetCanvas(gameOverPanel, true);
        levelCompleteMoney?.Value = upgradeManager?.moneyToEarn ?? 0;
        levelCompleteTotalMoney?.Value = upgradeManager?.currentMoney ?? 0;
        if (gameOverPanel is null) return;
        if (!isSuccess)
        {
            GamePlayPanel?.Transform.DoScale(Vector3.Zero, 0.2f).OnComplete(() =>
                gameOverPanel.Transform.GetChild(1).DoScale(Vector3.One, 0.2f));
            return;
        }
        // With the power machine off the level completes straight from the race: the gameplay screen goes too.
        GamePlayPanel?.Transform.DoScale(Vector3.Zero, 0.2f);
        powerMachinePanel?.Transform.DoScale(Vector3.Zero, 0.2f).OnComplete(() =>
            gameOverPanel.Transform.GetChild(0).DoScale(Vector3.One, 0.2f));
        int ratio = RemoteConfigWrapper.keyRatio * 3;
        if (ratio > 0 && EventLevel % ratio == 0) ShowChestPanel();
    }

    static void SetCanvas(GameObject? panel, bool enabled)
    {
        if (panel?.GetComponent<Canvas>() is { } canvas) canvas.Enabled = enabled;
    }

    public void ShowChestPanel() => chestPanel?.Transform.DoScale(Vector3.One, 0.75f);
    public void HideChestPanel() => chestPanel?.Transform.DoScale(Vector3.Zero, 0.3f);

    public void OpenGaragePanel()
    {
        GameServices.Analytics?.CustomEvent("Garage Opened", EventLevel);
        MainMenuPanel?.Transform.DoScale(Vector3.Zero, 0.3f).OnComplete(() =>
        {
            MainMenuPanel.SetActive(false);
            GaragePanel?.SetActive(true);
        });
        garageManager?.SetItemUI();
        GaragePanel?.Transform.DoScale(Vector3.One, 0.3f).SetDelay(0.3f).OnComplete(() =>
        {
            if (GaragePanel.GetComponent<GarageManager>() is { garageScrollbar: { } bar } gm)
            {
                bar.Enabled = true;
                bar.Value = gm.ScrollValueFor(gm.currentSelectedCarGarage);
            }
        });
        GameServices.Preset(Engine.Services.HapticPreset.MediumImpact);
    }

    public void CloseGaragePanel()
    {
        garageManager?.CloseCustomizePanel();
        GaragePanel?.Transform.DoScale(Vector3.Zero, 0.3f).OnComplete(() =>
        {
            MainMenuPanel?.SetActive(true);
            GaragePanel.SetActive(false);
        });
        MainMenuPanel?.Transform.DoScale(Vector3.One, 0.3f).SetDelay(0.3f);
        GameServices.Preset(Engine.Services.HapticPreset.MediumImpact);
    }

    public void OpenMapPanel()
    {
        GameServices.Analytics?.CustomEvent("Map Opened", EventLevel);
        MainMenuPanel?.Transform.DoScale(Vector3.Zero, 0.3f).OnComplete(() => MainMenuPanel.SetActive(false));
        mapPanel?.Transform.DoScale(Vector3.One, 0.3f).SetDelay(0.3f).OnComplete(() => levelMapManager?.PlacePlayerIndicator());
        GameServices.Preset(Engine.Services.HapticPreset.MediumImpact);
    }

    public void CloseMapPanel()
    {
        mapPanel?.Transform.DoScale(Vector3.Zero, 0.3f).OnComplete(() => MainMenuPanel?.SetActive(true));
        MainMenuPanel?.Transform.DoScale(Vector3.One, 0.3f).SetDelay(0.3f);
        GameServices.Preset(Engine.Services.HapticPreset.MediumImpact);
    }

    public void OpenSettings() => SetSettingsChildren(true);
    public void CloseSettings() => SetSettingsChildren(false);

    void SetSettingsChildren(bool active)
    {
        if (settingsButton is null || settingsButton.Transform.ChildCount < 2) return;
        // Every child but the gear's own icon, which is the last.
        var t = settingsButton.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name != "Icon") t.GetChild(i).GameObject.SetActive(active);
        settingsCard?.GameObject.SetActive(active);
    }

    /// <summary>The settings button toggles its children (sound, vibration, graphics).</summary>
    public void ToggleSettings()
    {
        bool open = settingsButton is not null && settingsButton.Transform.ChildCount >= 2 && settingsButton.Transform.GetChild(0).GameObject.ActiveSelf;
        if (open) CloseSettings();
        else OpenSettings();
    }

    public void VehiclesButton() => GameServices.Analytics?.CustomEvent("ChangeCarButtonClicked", levelManager?.currentLevel ?? 0);

    public void SetMapsAndProgress()
    {
        int l = levelManager?.currentLevel ?? 0;
        if (CurrentMap is not null && l / 5 < Maps.Length) CurrentMap.Sprite = Maps[l / 5];
        if (NextMap is not null && l / 5 + 1 < Maps.Length) NextMap.Sprite = Maps[l / 5 + 1];
        int c = l % 5;
        for (int i = 0; i < LevelSprites.Length; i++)
            LevelSprites[i].Sprite = i < c ? levelGreen : i == c ? levelYellow : levelWhite;
    }

    public void ShowNoAdsPopUp()
    {
        if (popupPanel is null) return;
        popupPanel.SetActive(true);
        popupPanel.Transform.GetChild(0).DoScale(Vector3.One, 0.3f);
        popupTypewriter?.SetText(popupBody);
    }

    public void closePopupPanel()
    {
        if (popupPanel is null) return;
        popupPanel.Transform.GetChild(0).DoScale(Vector3.Zero, 0.3f).OnComplete(() => popupPanel.SetActive(false));
    }
}
