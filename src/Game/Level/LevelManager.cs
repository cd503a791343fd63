using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Tweening;
using Game.Camera;
using Game.Driving;
using Game.Economy;
using Game.Garage;
using Game.Screens;
using Game.Services;
using Tavrik.Runtime.UI;

namespace Game.Level;

/// <summary>The spine of play: restores progress, builds the level, runs its start, completion, failure and restart.</summary>
public sealed class LevelManager : Behaviour
{
    public const string CURRENT_LEVEL_KEY = "CurrentLevel";
    public const string CURRENT_EVENT_LEVEL_KEY = "CurrentEventLevel";
    public const int LEVEL_COUNT = 55;
    public const int WRAP_LEVEL = 5;

    /// <summary>The layout played after this one: the next, and after the last the loop from <see cref="WRAP_LEVEL"/>.</summary>
    public static int NextLayout(int layout) => layout + 1 >= LEVEL_COUNT ? WRAP_LEVEL : layout + 1;

    public float timer;
    public int currentLevel;
    public int currentEventLevel;
    public HapticPatternSO? powerOffHaptic;
    public NewCarManager? playerCarManager;
    public NewCarManager? botCarManager;
    public UpgradeManager? upgradeManager;
    public NewInputManager? newInputManager;
    public UIManager? uIManager;
    public LevelSO[] Levels = [];
    public bool isLevelStarted;
    public GameObject? FinishFlag;
    public SkyMaterial[] skyboxMats = [];
    public Light? directionalLight;
    public GameObject? effects;
    public BotCarInput? botCarInput;
    public FollowPlayer? followPlayer;
    public GarageManager? garageManager;
    public ChestManager? chestManager;
    public SettingsManager? settingsManager;
    public AudioSource? tapToPlaySound;
    public int[] levels = [];
    public string[] levelEventIds = [];

    /// <summary>The level content just built (the template's instance).</summary>
    public GameObject? levelInstance;

    protected override void Awake()
    {
        currentLevel = Preferences.GetInt(CURRENT_LEVEL_KEY, 0);
        currentEventLevel = Preferences.GetInt(CURRENT_EVENT_LEVEL_KEY, 0);
        if (currentLevel < 0 || currentLevel >= Math.Max(Levels.Length, 1))
        {
            // Only a damaged store or a tester can put a layout index out of range; play layout 0's successor safely.
            int fallback = currentLevel < 0 ? 0 : WRAP_LEVEL;
            Log.Warning($"Stored layout index {currentLevel} is outside 0-{Levels.Length - 1}; playing layout {fallback}");
            currentLevel = Levels.Length > fallback ? fallback : 0;
        }
        if (currentEventLevel < 0)
        {
            Log.Warning($"Stored event level {currentEventLevel} is negative; using 0");
            currentEventLevel = 0;
        }

        upgradeManager = FindObjectOfType<UpgradeManager>();
        newInputManager = FindObjectOfType<NewInputManager>();
        uIManager = FindObjectOfType<UIManager>();
        botCarInput = FindObjectOfType<BotCarInput>();
        followPlayer = FindObjectOfType<FollowPlayer>();
        garageManager = FindObjectOfType<GarageManager>();
        chestManager = FindObjectOfType<ChestManager>();
        settingsManager = FindObjectOfType<SettingsManager>();

        ApplyGroupLook(currentLevel / 5);
        CreateLevel();
    }

    protected override void Start()
    {
        FinishFlag = GameObject.FindWithTag(Tags.FINISH);
    }

    /// <summary>Sky, light and effects of a group of five layouts.</summary>
    public void ApplyGroupLook(int group)
    {
        if (group >= 0 && group < skyboxMats.Length) RenderSettings.Sky = skyboxMats[group];
        float? intensity = group switch
        {
            0 => 1f,
            1 => 0.4f,
            4 => 0f,
            5 or 6 or 7 or 8 or 9 or 10 => 1f,
            _ => null,
        };
        bool? effectsOn = group switch
        {
            0 or 1 or 4 or 5 or 6 or 7 or 9 or 10 => false,
            2 or 3 or 8 => true,
            _ => null,
        };
        if (intensity is { } i && directionalLight is not null) directionalLight.Intensity = i;
        if (effectsOn is { } on && effects is not null) effects.SetActive(on);
    }

    public void CreateLevel()
    {
        if (currentLevel < Levels.Length && Levels[currentLevel].LevelTemplate is { } template)
            levelInstance = template.Instantiate();
        else
            Log.Error($"No level template for layout {currentLevel}");

        if (GameServices.RemoteInt("IsHammerOn", 1) == 0)
        {
            var machine = GameObject.FindWithTag("PowerMachine");
            machine?.Transform.Parent?.GameObject.SetActive(false);
        }
    }

    /// <summary>True from the tap to play until the start sequence has run.</summary>
    public bool IsStarting { get; private set; }

    public void StartLevel()
    {
        if (IsStarting || isLevelStarted) return;
        IsStarting = true;
        StartRoutine(StartLevelRoutine());
    }

    IEnumerator StartLevelRoutine()
    {
        if (settingsManager is { isSoundOn: 1 }) tapToPlaySound?.Play();
        GameServices.Analytics?.LevelStarted(currentEventLevel);
        if (settingsManager is { isVibrationOn: 1 } && powerOffHaptic is not null) GameServices.PlayPattern(powerOffHaptic);
        followPlayer?.DoCameraPan();
        UIManager.Instance?.ShowGamePlayMenu();
        yield return new WaitForSeconds(1.1f);
        if (followPlayer is not null)
        {
            followPlayer.GetOffset();
            followPlayer.isGameStarted = true;
        }
        if (currentEventLevel != 0 && botCarInput is not null) botCarInput.Enabled = true;
        if (newInputManager is not null) newInputManager.Enabled = true;
        isLevelStarted = true;
        IsStarting = false;
    }

    public void LevelComplete()
    {
        for (int i = 0; i < levels.Length && i < levelEventIds.Length; i++)
            if (levels[i] == currentEventLevel) GameServices.Attribution?.TrackEvent(levelEventIds[i]);
        GameServices.Analytics?.LevelCompleted(currentEventLevel);
        Screens.GameSounds.Find()?.Win();
        newInputManager?.StopAllRoutines();
        // Every second level earns a key; the chest room's best reward is picked for this visit.
        if (currentEventLevel % 2 == 1) chestManager?.EarnKey();
        if (chestManager is not null)
        {
            chestManager.SelectRandomChestItem();
            chestManager.SetLevelCompleteKeys();
            chestManager.SetChestPanelKeys();
        }
        playerCarManager?.StopCar();
        if (newInputManager is not null) newInputManager.Enabled = false;
        if (playerCarManager is not null) playerCarManager.Enabled = false;
        // The level's money and the counters reach the store in one commit: never the one without the other.
        using (Preferences.Batch())
        {
            upgradeManager?.EarnMoney();
            currentLevel = NextLayout(currentLevel);
            if (currentEventLevel < int.MaxValue) currentEventLevel++;
            garageManager?.SetLevelCompleteUnlocks();
            Preferences.SetInt(CURRENT_LEVEL_KEY, currentLevel);
            Preferences.SetInt(CURRENT_EVENT_LEVEL_KEY, currentEventLevel);
        }
        // A damaged store is restored from this copy, so a recovery costs at most the write in flight.
        Preferences.RefreshLastGood();
        FinishFlag?.Transform.DoScale(Vector3.Zero, 0.5f);
    }

    public IEnumerator LevelFailed()
    {
        GameServices.Analytics?.LevelFailed(currentEventLevel);
        Screens.GameSounds.Find()?.Lose();
        newInputManager?.StopAllRoutines();
        if (playerCarManager is not null) playerCarManager.Enabled = false;
        if (currentEventLevel >= 1)
        {
            botCarManager?.StopCar();
            if (botCarInput is not null) botCarInput.Enabled = false;
            if (botCarManager is not null) botCarManager.Enabled = false;
        }
        playerCarManager?.StopCar();
        if (newInputManager is not null) newInputManager.Enabled = false;
        yield return new WaitForSeconds(0.75f);
        UIManager.Instance?.ShowGameOverPanel(false);
    }

    public void StopBotCar()
    {
        if (currentEventLevel == 0) return;
        botCarManager?.StopCar();
        if (botCarInput?.vehicleInput is { } input) input.ForwardInput = 0;
        if (botCarManager is not null) botCarManager.Enabled = false;
    }

    /// <summary>True once a restart has been taken: the fade and the reload are under way, and a second press
    /// (a double click, a press during the fade) must not send a second reset, reload or interstitial.</summary>
    public bool IsRestarting { get; private set; }

    public void RestartLevel()
    {
        if (IsRestarting || SceneManager.IsLoadPending) return;
        IsRestarting = true;
        GameServices.Analytics?.CustomEvent("Level Resetted", currentEventLevel);
        FadeInOut.Instance.DoTransition(() => SceneManager.LoadScene(1), 0.3f, Color.Black);
        if (currentEventLevel >= RemoteConfigWrapper.firstInterLevel) AdManager.Instance.ShowInterstitial();
    }

    public void NextLevel() => uIManager?.RewardedWorkAround();
}
