using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Services;
using Engine.Tweening;
using Engine.UI;
using Engine.Vehicles;
using Game.Camera;
using Game.Driving;
using Game.Economy;
using Game.Level;
using Game.Screens;
using Game.Services;

namespace Game.Garage;

/// <summary>The car roster: activates the driven car and wires it into the managers, picks the bot's car,
/// drives the garage browser, records the chosen car and runs the level-complete unlock progress.</summary>
public sealed partial class GarageManager : Behaviour
{
    public const string CURRENT_SELECTED_CAR_KEY = "CurrentSelectedCar";

    /// <summary>Cars 1 to 8 are offered after levels 1–3, 4–6 … 22–24; past that every car has been offered.</summary>
    public const int LAST_OFFER_LEVEL = 24;

    public LevelManager? levelManager;
    public FollowPlayer? followPlayerCam;
    public NewInputManager? newInputManager;
    public UIManager? uIManager;
    public UpgradeManager? upgradeManager;
    public Scrollbar? garageScrollbar;
    public GameObject[] playerCars = [];
    public GameObject[] botCars = [];
    public int currentSelectedCarGarage;
    public RectTransform[] GarageCars = [];
    public Image[] garageDisplayCars = [];
    public Image[] garageDisplayLockedCars = [];
    public int currentSelectedCar;
    public GameObject? selectedCar;
    public Sprite[] CarUnlockedSprites = [];
    public Sprite[] CarLockedSprites = [];
    public Image? LevelCompleteUnlockedImage;
    public Image? LevelCompleteLockedImage;
    public float unlockRateValue;
    public Label? LevelCompleteUnlockRate;
    public DriveNowButton? driveNowButton;
    public int selectedBotCar;
    public Button? OKButton;
    public float PreCompleteUnlockValue;
    public CarSO[] cars = [];
    public GameObject? unlockWithRewardedButton, unlockWithMoneyButton;
    public GameObject? customizeButton;
    public bool isIncreasingRatio;

    // "%0" … "%100", so the per-frame progress text allocates nothing.
    static readonly string[] PercentTexts = BuildPercentTexts();

    static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = "%" + i;
        return texts;
    }

    int EventLevel => levelManager?.currentEventLevel ?? 0;

    protected override void Awake()
    {
        levelManager = FindObjectOfType<LevelManager>();
        followPlayerCam = FindObjectOfType<FollowPlayer>();
        newInputManager = FindObjectOfType<NewInputManager>();
        uIManager = FindObjectOfType<UIManager>();
        upgradeManager = FindObjectOfType<UpgradeManager>();
        if (currentSelectedCarGarage >= 0 && currentSelectedCarGarage < GarageCars.Length)
            GarageCars[currentSelectedCarGarage].Transform.LocalScale = new Vector3(1.5f);
        currentSelectedCar = Preferences.GetInt(CURRENT_SELECTED_CAR_KEY, 0);
        ChangeCurrentSelectedCar();
        ChangeGarageActiveCar();
        UpdateCarSO();
        UpdateCustomizationSO();
    }

    protected override void Start()
    {
        Engine.Physics.Physics.Gravity = new Vector3(0, RemoteConfigWrapper.Keys.Gravity.Read(), 0);
        selectedBotCar = GameRandom.Range(0, botCars.Length);
        unlockRateValue = 0;
        currentSelectedCarGarage = 0;
        if (garageScrollbar is not null) garageScrollbar.Value = 0;
        if (EventLevel != 0) ChangeBotCar();
        BuildLockedItems();
    }

    /// <summary>Makes <see cref="currentSelectedCar"/> the driven car and wires it into the input, camera,
    /// level and upgrade managers.</summary>
    public void ChangeCurrentSelectedCar()
    {
        if (playerCars.Length == 0) return;
        if (currentSelectedCar < 0 || currentSelectedCar >= playerCars.Length)
        {
            // Only a damaged store or a tester puts the index outside the roster; the starting car is always owned.
            Log.Warning($"Selected car {currentSelectedCar} is outside the roster of {playerCars.Length}; driving car 0");
            currentSelectedCar = 0;
        }
        foreach (var car in playerCars) car.SetActive(false);
        selectedCar = playerCars[currentSelectedCar];
        selectedCar.SetActive(true);
        ShowDrivenCarItems();

        var controller = selectedCar.GetComponent<VehicleController>();
        if (levelManager is not null) levelManager.playerCarManager = selectedCar.GetComponent<NewCarManager>();
        if (followPlayerCam is not null)
        {
            followPlayerCam.player = selectedCar.Transform;
            if (selectedCar.Transform.ChildCount > 7) followPlayerCam.taptapPos = selectedCar.Transform.GetChild(7);
        }
        if (newInputManager is not null)
        {
            newInputManager.playerCar = selectedCar;
            newInputManager.vehicleController = controller;
            newInputManager.vehicleInput = selectedCar.GetComponent<VehicleInput>();
        }
        if (upgradeManager is not null) upgradeManager.vehicleController = controller;
    }

    /// <summary>The OK button: the highlighted car becomes the driven one from the next load of the scene.</summary>
    public void SetCurrentSelectedCar()
    {
        currentSelectedCar = currentSelectedCarGarage;
        Preferences.SetInt(CURRENT_SELECTED_CAR_KEY, currentSelectedCar);
        GameServices.Analytics?.CustomEvent("SelectedCar", currentSelectedCar);
    }

    /// <summary>The list position that centres car <paramref name="index"/>: the arrows and the garage's opening
    /// use the same rule, so the list never jumps when the garage reopens.</summary>
    public float ScrollValueFor(int index) => GarageCars.Length > 1 ? Math.Clamp(index / (float)(GarageCars.Length - 1), 0, 1) : 0;

    public void NextCar()
    {
        if (currentSelectedCarGarage > 7) return;
        Highlight(currentSelectedCarGarage + 1);
    }

    public void PreviousCar()
    {
        if (currentSelectedCarGarage <= 0) return;
        Highlight(currentSelectedCarGarage - 1);
    }

    /// <summary>Highlights car <paramref name="index"/> of the browser and scrolls to it.</summary>
    public void ShowCar(int index)
    {
        if (index >= 0 && index < GarageCars.Length && index < garageDisplayCars.Length) Highlight(index);
    }

    void Highlight(int index)
    {
        GarageCars[currentSelectedCarGarage].Transform.LocalScale = Vector3.One;
        currentSelectedCarGarage = index;
        if (garageScrollbar is not null) garageScrollbar.Value = ScrollValueFor(index);
        GarageCars[index].Transform.LocalScale = new Vector3(1.5f);
        ChangeGarageActiveCar();
        GameServices.Preset(HapticPreset.MediumImpact);
    }

    /// <summary>Redraws the browser for the highlighted car: its owned or locked display, the OK button and
    /// the unlock buttons.</summary>
    public void ChangeGarageActiveCar()
    {
        int c = currentSelectedCarGarage;
        foreach (var image in garageDisplayCars) image.GameObject.SetActive(false);
        foreach (var image in garageDisplayLockedCars) image.GameObject.SetActive(false);
        if (c < 0 || c >= GarageCars.Length || GarageCars[c].GetComponent<GarageCar>() is not { } car) return;

        if (car.myCarSO is { isUnlocked: true })
        {
            garageDisplayCars[c].GameObject.SetActive(true);
            if (OKButton is not null) OKButton.Interactable = true;
            unlockWithRewardedButton?.SetActive(false);
            unlockWithMoneyButton?.SetActive(false);
            customizeButton?.SetActive(true);
            return;
        }

        var locked = garageDisplayLockedCars[c];
        locked.GameObject.SetActive(true);
        if (OKButton is not null) OKButton.Interactable = false;
        customizeButton?.SetActive(false);
        if (EventLevel >= car.unlockLevel)
        {
            if (locked.Transform.ChildCount > 0) locked.Transform.GetChild(0).GameObject.SetActive(false);
            if (unlockWithRewardedButton?.GetComponent<GarageUnlockButton>() is { } video) video.currentCarData = c - 1;
            if (unlockWithMoneyButton?.GetComponent<GarageUnlockButton>() is { } money)
            {
                money.currentCarData = c - 1;
                money.UpdateCarCost();
            }
            unlockWithRewardedButton?.SetActive(true);
            unlockWithMoneyButton?.SetActive(true);
        }
        else
        {
            unlockWithRewardedButton?.SetActive(false);
            unlockWithMoneyButton?.SetActive(false);
        }
    }

    /// <summary>Picks the bot's car from <see cref="selectedBotCar"/>, wires it into the level and shows its key
    /// marker on the levels that earn a key.</summary>
    public void ChangeBotCar()
    {
        if (selectedBotCar < 0 || selectedBotCar >= botCars.Length) return;
        foreach (var bot in botCars) bot.SetActive(false);
        var chosen = botCars[selectedBotCar];
        if (levelManager is not null)
        {
            levelManager.botCarInput = chosen.GetComponent<BotCarInput>();
            levelManager.botCarManager = chosen.GetComponent<NewCarManager>();
        }
        chosen.SetActive(true);

        int keyRatio = RemoteConfigWrapper.Keys.KeyRatio.Read();
        Log.Debug("Key Ratio : " + keyRatio);
        int l = EventLevel;
        if (keyRatio != 0 && (l + 1) % keyRatio == 0 && l != 0 && chosen.Transform.ChildCount > 6)
        {
            var holder = chosen.Transform.GetChild(6);
            if (holder.ChildCount > 0) holder.GetChild(0).GameObject.SetActive(true);
        }
    }

    /// <summary>The level-complete screen with the progress of the next car; called once the level counter has
    /// advanced.</summary>
    public void SetLevelCompleteUnlocks()
    {
        uIManager?.ShowGameOverPanel(true);
        // The fill and the button routines run on this component: the garage panel may have been closed
        // (deactivated at scale zero) before the level was played.
        if (!GameObject.ActiveInHierarchy) GameObject.SetActive(true);

        int l = EventLevel;
        if (l > LAST_OFFER_LEVEL)
        {
            LevelCompleteLockedImage?.GameObject.SetActive(false);
            LevelCompleteUnlockedImage?.GameObject.SetActive(false);
            LevelCompleteUnlockRate?.GameObject.SetActive(false);
            StartContinueButtons();
            return;
        }

        int b = Bracket(l);
        if (LevelCompleteLockedImage is not null) LevelCompleteLockedImage.Sprite = CarLockedSprites[b];
        if (LevelCompleteUnlockedImage is not null) LevelCompleteUnlockedImage.Sprite = CarUnlockedSprites[b];
        int u = GarageCars[b + 1].GetComponent<GarageCar>()!.unlockLevel;
        PreCompleteUnlockValue = 100 - 33 * (u - l + 1);
        unlockRateValue = 100 - 33 * (u - l);
        isIncreasingRatio = true;
    }

    /// <summary>The progress bracket of a completed-level count: 0 for 1–3, 1 for 4–6 … 7 for 22–24.</summary>
    public static int Bracket(int completedLevels) => Math.Clamp((completedLevels - 1) / 3, 0, 7);

    protected override void Update()
    {
        if (!isIncreasingRatio) return;
        if (PreCompleteUnlockValue < unlockRateValue)
        {
            PreCompleteUnlockValue += 1;
            if (LevelCompleteUnlockRate is not null) LevelCompleteUnlockRate.Text = PercentText(PreCompleteUnlockValue);
            if (LevelCompleteLockedImage is not null) LevelCompleteLockedImage.FillAmount = (100 - PreCompleteUnlockValue) / 100f;
            return;
        }

        isIncreasingRatio = false;
        if (unlockRateValue != 100)
        {
            StartContinueButtons();
            return;
        }
        if (driveNowButton is not null) driveNowButton.carToBeSelected = Bracket(EventLevel) + 1;
        uIManager?.ShowCarUnlockButtons();
        LevelCompleteUnlockRate?.GameObject.SetActive(false);
        if (!Screens.PlayerOptions.ReducedMotion) LevelCompleteUnlockedImage?.Transform.DoScale(new Vector3(1.4f), 0.4f).SetLoops(5, LoopType.Yoyo);
    }

    static string PercentText(float value)
    {
        int v = (int)MathF.Round(value);
        return v >= 0 && v < PercentTexts.Length ? PercentTexts[v] : "%" + v;
    }

    void StartContinueButtons()
    {
        if (uIManager is null) return;
        IEnumerator routine = RemoteConfigWrapper.Keys.IsNewRewardedSystem.IsOn()
            ? uIManager.ShowRegularContinueButtons()
            : uIManager.ShowOldRegularContiueButtons();
        StartRoutine(routine);
    }

    /// <summary>Turns the driven car's engine sound on or off with the sound setting.</summary>
    public void EnableDisableCarSound(bool isSoundOn)
    {
        if (selectedCar?.GetComponentInChildren<EngineSound>(includeInactive: true) is { } sound) sound.Enabled = isSoundOn;
    }

    /// <summary>Owned cars from the store: a stored 1 under a car's unlock key marks it owned (never the reverse).</summary>
    public void UpdateCarSO()
    {
        foreach (var car in cars)
            if (Preferences.GetInt(car.unlockCarName, 0) == 1) car.isUnlocked = true;
    }
}
