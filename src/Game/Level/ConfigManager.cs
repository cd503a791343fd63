using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Driving;
using Game.Garage;

namespace Game.Level;

/// <summary>The hidden test configuration panel: jump to any level by its number, pick a car, a sky, a camera
/// angle, effects, and the slow top speed for trying a stretch at walking pace. Opened with F9 in the menu (or
/// <c>--test-panel</c>). A level jump rewrites the saved progress and reloads; a typed level that is not a level
/// number from 1 to 55 is refused with a message and changes nothing.</summary>
public sealed class ConfigManager : Behaviour
{
    public const string EFFECTS_KEY = "isEffectsEnabled", SKYBOX_KEY = "SelectedSkybox", CAM_ANGLE_KEY = "SelectedCamAngle";
    public const int SLOW_TOP_SPEED = 2;
    /// <summary>What each sky button stores.</summary>
    public static readonly int[] SkyboxValues = [0, 3, 6, 4, 1];
    public const int MAX_INPUT = 12;

    public LevelManager? levelManager;
    public GarageManager? garageManager;
    public int isEffectsEnabled;
    public Label? LevelInputField;
    public Label? LevelPlaceHolderText;
    public int LevelToPlay;
    public GameObject[] CarSelectButtons = [];
    public GameObject[] SkyBoxSelectButtons = [];
    public GameObject[] CameraAngleButtons = [];
    public GameObject? EffectsTick;

    /// <summary>The panel itself (shown and hidden); this component stays on its always-active canvas.</summary>
    public GameObject? panel;
    /// <summary>Why the last typed level was refused, shown under the input.</summary>
    public Label? messageText;
    public GameObject? SlowTopSpeedTick;
    /// <summary>The debug slow top speed: while on, the driven car cannot pass 2 m/s until the finish.</summary>
    public bool isSlowTopSpeed;
    public bool openOnStart;
    public bool isOpen;

    readonly System.Text.StringBuilder typed = new(MAX_INPUT);
    NewInputManager? input;
    float restoreTopSpeed;

    /// <summary>True while a test panel is open in the running scene (its typing must not reach other keys).</summary>
    public static bool IsOpen() => FindObjectOfType<ConfigManager>() is { isOpen: true };

    protected override void Awake()
    {
        levelManager = FindObjectOfType<LevelManager>();
        garageManager = FindObjectOfType<GarageManager>();
        input = FindObjectOfType<NewInputManager>();
    }

    protected override void Start()
    {
        isEffectsEnabled = Preferences.GetInt(EFFECTS_KEY, 0);
        string current = (Preferences.GetInt(LevelManager.CURRENT_LEVEL_KEY, 0) + 1).ToString(CultureInfo.InvariantCulture);
        if (LevelInputField is not null) LevelInputField.Text = "";
        if (LevelPlaceHolderText is not null) LevelPlaceHolderText.Text = current;
        EffectsTick?.SetActive(isEffectsEnabled == 1);
        SlowTopSpeedTick?.SetActive(isSlowTopSpeed);
        ApplyStoredLook();
        ShowMarks(CarSelectButtons, 0, garageManager?.currentSelectedCar ?? -1);
        ShowMarks(SkyBoxSelectButtons, 1, Array.IndexOf(SkyboxValues, Preferences.GetInt(SKYBOX_KEY, -1)));
        ShowMarks(CameraAngleButtons, 1, Preferences.GetInt(CAM_ANGLE_KEY, 0));
        panel?.SetActive(false);
        if (openOnStart) OpenConfigPanel();
    }

    /// <summary>A tester's stored sky and effects choice replace the group's own; with none stored the level looks as authored.</summary>
    void ApplyStoredLook()
    {
        if (levelManager is null) return;
        if (Preferences.HasKey(SKYBOX_KEY))
        {
            int sky = Preferences.GetInt(SKYBOX_KEY, 0);
            if (sky >= 0 && sky < levelManager.skyboxMats.Length) RenderSettings.Sky = levelManager.skyboxMats[sky];
        }
        if (Preferences.HasKey(EFFECTS_KEY)) levelManager.effects?.SetActive(isEffectsEnabled == 1);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F9))
        {
            if (isOpen) CloseConfigPanel();
            else if (levelManager is not { isLevelStarted: true }) OpenConfigPanel();
        }
        if (isOpen) TakeTyping();
        if (isSlowTopSpeed && input is { isTaptapPhase: false, isHitPhase: false, vehicleController: { } car } && car.MaxForwardSpeed != SLOW_TOP_SPEED)
        {
            restoreTopSpeed = car.MaxForwardSpeed;
            car.MaxForwardSpeed = SLOW_TOP_SPEED;
        }
    }

    void TakeTyping()
    {
        bool changed = false;
        foreach (char c in Input.TypedText)
        {
            if (char.IsControl(c) || typed.Length >= MAX_INPUT) continue;
            typed.Append(c);
            changed = true;
        }
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0)
        {
            typed.Length--;
            changed = true;
        }
        if (changed && LevelInputField is not null)
        {
            LevelInputField.Text = typed.ToString();
            LevelPlaceHolderText?.GameObject.SetActive(typed.Length == 0);
        }
        if (Input.GetKeyDown(Key.Enter)) StartConfiguredLevel();
    }

    /// <summary>Sets the level text as if typed (tests, and the panel's clear button with "").</summary>
    public void SetLevelText(string text)
    {
        typed.Clear();
        typed.Append(text.AsSpan(0, Math.Min(text.Length, MAX_INPUT)));
        if (LevelInputField is not null) LevelInputField.Text = typed.ToString();
        LevelPlaceHolderText?.GameObject.SetActive(typed.Length == 0);
    }

    public void OpenConfigPanel()
    {
        if (panel is null) return;
        isOpen = true;
        panel.SetActive(true);
        panel.Transform.LocalScale = new Vector3(0.01f);
        panel.Transform.DoScale(1f, 0.5f).SetUpdate(true);
    }

    public void CloseConfigPanel()
    {
        isOpen = false;
        panel?.SetActive(false);
    }

    public void SelectCar(int carNumber)
    {
        if (garageManager is null || carNumber < 0 || carNumber >= Math.Max(garageManager.playerCars.Length, CarSelectButtons.Length)) return;
        garageManager.currentSelectedCarGarage = carNumber;
        garageManager.SetCurrentSelectedCar();
        garageManager.ChangeCurrentSelectedCar();
        ShowMarks(CarSelectButtons, 0, carNumber);
    }

    /// <summary>Takes the typed level: true when it was a level number from 1 to 55 and the progress now points
    /// at it (or the text was empty, which changes nothing); false, with the reason shown, for anything else.</summary>
    public bool SelectLevel()
    {
        string text = typed.ToString().Trim();
        if (text.Length == 0) return true;
        if (!TryParseLevel(text, out int n, out string? problem))
        {
            if (messageText is not null)
            {
                messageText.Text = problem ?? "";
                messageText.GameObject.SetActive(true);
            }
            return false;
        }
        messageText?.GameObject.SetActive(false);
        LevelToPlay = n;
        if (levelManager is not null) levelManager.currentLevel = n - 1;
        Preferences.SetInt(LevelManager.CURRENT_LEVEL_KEY, n - 1);
        Preferences.SetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, n - 1);
        return true;
    }

    /// <summary>A level as the player counts them, 1 to 55; otherwise why not.</summary>
    public static bool TryParseLevel(string text, out int level, out string? problem)
    {
        level = 0;
        problem = null;
        string t = text.Trim();
        bool digits = t.Length > 0;
        for (int i = 0; i < t.Length; i++)
            if (!(char.IsAsciiDigit(t[i]) || (i == 0 && (t[i] == '-' || t[i] == '+') && t.Length > 1))) digits = false;
        if (!digits)
        {
            problem = $"\"{t}\" is not a level number";
            return false;
        }
        if (!long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) || n < 1 || n > LevelManager.LEVEL_COUNT)
        {
            problem = $"Choose a level from 1 to {LevelManager.LEVEL_COUNT}";
            return false;
        }
        level = (int)n;
        return true;
    }

    /// <summary>The GO button: takes the typed level and reloads the game scene with every choice; a refused level
    /// reloads nothing.</summary>
    public void StartConfiguredLevel()
    {
        if (!SelectLevel()) return;
        isOpen = false;
        SceneManager.LoadScene(GameApp.GAME_SCENE);
    }

    public void EnableDisableEffects()
    {
        isEffectsEnabled = isEffectsEnabled == 1 ? 0 : 1;
        Preferences.SetInt(EFFECTS_KEY, isEffectsEnabled);
        EffectsTick?.SetActive(isEffectsEnabled == 1);
    }

    /// <summary>The slow top speed for the rest of the level (the old debug key, now only here).</summary>
    public void ToggleSlowTopSpeed()
    {
        isSlowTopSpeed = !isSlowTopSpeed;
        SlowTopSpeedTick?.SetActive(isSlowTopSpeed);
        if (!isSlowTopSpeed && restoreTopSpeed > 0 && input?.vehicleController is { MaxForwardSpeed: SLOW_TOP_SPEED } car) car.MaxForwardSpeed = restoreTopSpeed;
    }

    public void SelectSkyBox(int skyboxNumber)
    {
        if (skyboxNumber < 0 || skyboxNumber >= SkyboxValues.Length) return;
        Preferences.SetInt(SKYBOX_KEY, SkyboxValues[skyboxNumber]);
        ShowMarks(SkyBoxSelectButtons, 1, skyboxNumber);
        ApplyStoredLook();
    }

    public void SelectCameraAngle(int selectedAngle)
    {
        Preferences.SetInt(CAM_ANGLE_KEY, selectedAngle);
        ShowMarks(CameraAngleButtons, 1, selectedAngle);
    }

    static void ShowMarks(GameObject[] buttons, int markChild, int selected)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var t = buttons[i].Transform;
            if (t.ChildCount > markChild) t.GetChild(markChild).GameObject.SetActive(i == selected);
        }
    }
}
