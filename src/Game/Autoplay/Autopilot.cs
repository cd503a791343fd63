using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.UI;
using Game.Level;
using Game.Screens;
using Game.Services.Ads;

namespace Game.Autoplay;

/// <summary>Where the autopilot finds the game this frame.</summary>
public enum AutopilotStage { NoScene, Menu, Starting, Driving, TapTap, Strike, Screens, ChestRoom, Advert, Paused }

/// <summary>Drives the game as a player would, through the pointer: taps to play, holds the pedals (its
/// <see cref="Driver"/> decides which), taps through the tap-tap phase, closes adverts and pop-ups, presses on
/// through the screens and restarts a lost level. It never waits for ever: a run that makes no progress for
/// <see cref="StuckSeconds"/>, or loses the same level <see cref="MaxLossesInARow"/> times, ends the game with
/// a message and <see cref="ExitCode"/>. Lives across loads.</summary>
public sealed partial class Autopilot : Behaviour
{
    /// <summary>The exit code of a run the autopilot had to give up.</summary>
    public const int STUCK_EXIT_CODE = 3;

    /// <summary>The current runtime's autopilot, if the game drives itself.</summary>
    public static Autopilot? Instance => FindObjectOfType<Autopilot>();

    /// <summary>Quit (the host reads it) after this many completed levels; 0 = never.</summary>
    public int LevelsToPlay;
    public int LevelsCompleted;
    public int LevelsFailed;
    /// <summary>Runs given up because the car made no headway, restarted from the pause panel.</summary>
    public int LevelsRestarted;
    public bool QuitRequested;
    /// <summary>Non-zero once the autopilot gave up; the game quits with it.</summary>
    public int ExitCode;
    /// <summary>Why it gave up, when it did.</summary>
    public string? StopReason;

    /// <summary>Who holds the pedals; replace it to drive another way. Each attempt it drives with <see cref="Skill"/>
    /// (varied after a loss).</summary>
    public AutopilotDriver Driver = new();
    /// <summary>How long a screen's button is looked at before it is pressed.</summary>
    public float ScreenDwellSeconds = 1f;
    /// <summary>Seconds (unscaled game time) without any progress after which the run is given up.</summary>
    public float StuckSeconds = 60f;
    /// <summary>Seconds of driving without headway after which the level is restarted from the pause panel.</summary>
    public float NoHeadwaySeconds = 30f;
    /// <summary>The headway that counts within <see cref="NoHeadwaySeconds"/>: a car rocked back and forth against
    /// a climb it cannot take gains a metre now and then for minutes, which is no headway.</summary>
    public float HeadwayMetres = 10f;
    /// <summary>Losses of the same level in a row after which the run is given up.</summary>
    public int MaxLossesInARow = 5;
    /// <summary>Unscaled seconds a level may take from the last level's end, screens included, before the run is
    /// given up: screens that keep changing without ever ending a level are progress to the stuck check, not to
    /// this. A level takes about 30 s and its screens 15 s.</summary>
    public float MaxLevelSeconds = 180f;

    /// <summary>One line per finished level: number, layout, outcome, game seconds, real seconds.</summary>
    public event Action<string>? LevelReport;

    public AutopilotStage Stage { get; private set; }

    /// <summary>The control it is about to press, for diagnostics.</summary>
    public Button? LookingAt => lookingAt;

    Button? lookingAt;
    float lookedSince;
    bool pressed;
    Vector2 pointer;
    int tapCooldown;
    double levelGameStart;
    long levelRealStart = System.Diagnostics.Stopwatch.GetTimestamp();
    int reportedEventLevel = -1;
    int lastLayout, lastEventLevel;
    LevelManager? level;
    bool sawFailure;

    // Progress watch.
    AutopilotStage watchedStage;
    LevelManager? watchedLevel;
    float bestZ, headwayZ = float.NegativeInfinity;
    float sinceProgress, sinceHeadway, sinceLevelEnd;
    int lossesInARow, lossLevel = -1;
    bool restartPending;

    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        if (QuitRequested) { Release(); Apply(); return; }
        var lm = FindLevelManager();
        var ui = UIManager.Instance;
        Stage = Classify(lm, ui);
        switch (Stage)
        {
            case AutopilotStage.NoScene: Release(); break;
            case AutopilotStage.Advert: HandleAdvert(); break;
            case AutopilotStage.Paused: HandlePause(); break;
            case AutopilotStage.Menu: HandleMenu(lm!, ui); break;
            case AutopilotStage.Starting:
            case AutopilotStage.Strike: Release(); break;
            case AutopilotStage.TapTap: TapAt(new Vector2(Screen.Width / 2f, Screen.Height * 0.7f)); break;
            case AutopilotStage.Driving: Drive(lm!); break;
            case AutopilotStage.ChestRoom: if (!CountCompletion(lm!)) HandleChestRoom(ui!); break;
            default: HandleScreens(lm!, ui); break;
        }
        Watch(lm);
        Apply();
    }

    AutopilotStage Classify(LevelManager? lm, UIManager? ui)
    {
        if (lm is null) return AutopilotStage.NoScene;
        if (AdOverlay() is not null) return AutopilotStage.Advert;
        if (ui?.popupPanel is { ActiveInHierarchy: true }) return AutopilotStage.Advert;
        if (FindPause() is { isPaused: true }) return AutopilotStage.Paused;
        if (IsChestRoomShowing(ui)) return AutopilotStage.ChestRoom;
        if (ui is { IsGameOverShowing: true } || lm.currentEventLevel > lastEventLevel) return AutopilotStage.Screens;
        if (!lm.isLevelStarted) return lm.IsStarting ? AutopilotStage.Starting : AutopilotStage.Menu;
        var input = lm.newInputManager;
        if (input is { isTaptapPhase: true }) return AutopilotStage.TapTap;
        if (input is { isHitPhase: true }) return AutopilotStage.Strike;
        if (input is { Enabled: true, vehicleController: not null }) return AutopilotStage.Driving;
        return AutopilotStage.Screens;
    }

    PauseController? pause;

    /// <summary>The scene's pause controller, looked up again only when the scene changes: a find walks every
    /// component, and this asks every frame.</summary>
    PauseController? FindPause() =>
        pause is { IsDestroyed: false, GameObject.ActiveInHierarchy: true } ? pause : pause = FindObjectOfType<PauseController>();

    LevelManager? FindLevelManager()
    {
        if (level is null || level.IsDestroyed)
        {
            level = FindObjectOfType<LevelManager>();
            // A fresh scene: the level it shows is the one to play next.
            if (level is not null)
            {
                lastEventLevel = level.currentEventLevel;
                lastLayout = level.currentLevel;
                sawFailure = false;
            }
        }
        return level;
    }

    void HandleMenu(LevelManager lm, UIManager? ui)
    {
        levelGameStart = Time.TimeSinceStartAsDouble;
        levelRealStart = System.Diagnostics.Stopwatch.GetTimestamp();
        lastLayout = lm.currentLevel;
        lastEventLevel = lm.currentEventLevel;
        sawFailure = false;
        Driver.Reset();
        Driver.Road = Content.LevelLibrary.Shared.Content(lm.currentLevel).Profile;
        // The same inputs replay the same race: after a loss it drives another way, as a player would.
        Driver.Skill = RetrySkill(lossLevel == lm.currentEventLevel ? lossesInARow : 0);
        bool inGarage = false;
        if (ui is not null && NextGarageStep(ui, out inGarage) is { } step) LookAndTap(step);
        else if (inGarage) Release();
        else if (NextMenuErrand() is { } errand) LookAndTap(errand);
        else TapButton(ui?.tapToPlayButton);
    }

    void Drive(LevelManager lm)
    {
        var input = lm.newInputManager!;
        var gas = new Vector2(Screen.Width * 0.8f, Screen.Height * 0.75f);
        var brake = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.75f);
        switch (Driver.Decide(input, input.vehicleController!, Time.DeltaTime))
        {
            case Pedal.Gas: Hold(gas); break;
            case Pedal.Brake: Hold(brake); break;
            default: Release(); break;
        }
    }

    /// <summary>An interstitial or an opened banner is closed after a look; a rewarded video runs to its end;
    /// the no-video pop-up is acknowledged.</summary>
    void HandleAdvert()
    {
        var view = AdOverlay();
        if (view is not null)
        {
            if (view.Rewarded.ActiveInHierarchy) { Look(null); Release(); return; }
            LookAndTap(view.InterstitialClose);
            return;
        }
        var popup = UIManager.Instance?.popupPanel;
        LookAndTap(popup?.GetComponentInChildren<Button>());
    }

    /// <summary>Paused by the window (focus lost) is resumed; paused by the autopilot itself is restarted.</summary>
    void HandlePause()
    {
        var pause = FindPause();
        LookAndTap(restartPending ? pause?.restartButton : pause?.resumeButton);
    }

    static DesktopAdView? AdOverlay()
    {
        if (AdWrapper.Instance is not DesktopAdService { View: { } view }) return null;
        return view.Interstitial.ActiveInHierarchy || view.Rewarded.ActiveInHierarchy ? view : null;
    }

    /// <summary>Counts and reports a level the moment its completion shows; true when that was the last one to play.</summary>
    bool CountCompletion(LevelManager lm)
    {
        if (lm.currentEventLevel <= lastEventLevel || reportedEventLevel == lm.currentEventLevel) return false;
        reportedEventLevel = lm.currentEventLevel;
        LevelsCompleted++;
        lossesInARow = 0;
        Report(lastEventLevel + 1, lastLayout, "completed");
        if (LevelsToPlay <= 0 || LevelsCompleted < LevelsToPlay) return false;
        Quit(0);
        return true;
    }

    void HandleScreens(LevelManager lm, UIManager? ui)
    {
        if (CountCompletion(lm)) return;
        if (ui is null) { Release(); return; }
        if (ui.IsFailurePanelShowing && !sawFailure)
        {
            sawFailure = true;
            LevelsFailed++;
            Report(lm.currentEventLevel + 1, lm.currentLevel, "failed");
            if (CountLoss(lm.currentEventLevel)) return;
        }
        LookAndTap(ui.FirstActionableButton());
    }

    /// <summary>The driving for the next attempt: the chosen skill first, then without flips, then alternating.</summary>
    public DrivingSkill Skill = DrivingSkill.Default;

    DrivingSkill RetrySkill(int losses) => losses % 2 == 1 ? Skill with { Flips = !Skill.Flips } : Skill;

    /// <summary>Counts a loss of the level; true when that was one too many and the run is over.</summary>
    bool CountLoss(int eventLevel)
    {
        if (eventLevel != lossLevel) lossesInARow = 0;
        lossLevel = eventLevel;
        lossesInARow++;
        speedLevelAtLoss = FindObjectOfType<Game.Economy.UpgradeManager>()?.currentSpeedLevel ?? -1;
        if (lossesInARow < MaxLossesInARow) return false;
        GiveUp($"level {eventLevel + 1} lost {lossesInARow} times in a row");
        return true;
    }

    /// <summary>Progress is a new stage, a new scene, or headway along the road while driving. Unscaled time
    /// counts, so a run frozen at time scale 0 is caught too.</summary>
    void Watch(LevelManager? lm)
    {
        float dt = Time.UnscaledDeltaTime;
        if (Stage != watchedStage || lm != watchedLevel)
        {
            watchedStage = Stage;
            watchedLevel = lm;
            sinceProgress = 0;
            if (Stage is AutopilotStage.Menu or AutopilotStage.Starting)
            {
                bestZ = float.NegativeInfinity;
                headwayZ = float.NegativeInfinity;
                restartPending = false;
            }
        }
        else sinceProgress += dt;

        if (Stage == AutopilotStage.Driving && lm?.playerCarManager is { } car)
        {
            float z = car.Transform.Position.Z;
            if (z > bestZ + 1f)
            {
                bestZ = z;
                sinceProgress = 0;
            }
            if (z > headwayZ + HeadwayMetres || float.IsNegativeInfinity(headwayZ))
            {
                headwayZ = z;
                sinceHeadway = 0;
            }
            else sinceHeadway += dt;
            if (sinceHeadway >= NoHeadwaySeconds && !QuitRequested)
            {
                // Wedged somewhere it cannot back out of: a player would pause and restart.
                LevelsRestarted++;
                Report(lm.currentEventLevel + 1, lm.currentLevel, "restarted (no headway)");
                sinceHeadway = 0;
                headwayZ = float.NegativeInfinity;
                if (CountLoss(lm.currentEventLevel)) return;
                restartPending = true;
                Engine.Rendering.WindowEvents.Current.RaisePause(Engine.Rendering.PauseReason.EscapeKey);
            }
        }
        else sinceHeadway = 0;

        sinceLevelEnd += dt;
        if (sinceProgress >= StuckSeconds && !QuitRequested)
            GiveUp($"no progress for {StuckSeconds:F0} s on the {Stage} screen (level {(lm?.currentEventLevel ?? 0) + 1})");
        else if (sinceLevelEnd >= MaxLevelSeconds && !QuitRequested)
            GiveUp($"level {(lm?.currentEventLevel ?? 0) + 1} has not ended in {MaxLevelSeconds:F0} s (now on the {Stage} screen)");
    }

    void GiveUp(string reason)
    {
        StopReason = reason;
        var line = "autopilot stopped: " + reason;
        Log.Error(line);
        LevelReport?.Invoke(line);
        Quit(STUCK_EXIT_CODE);
    }

    void Quit(int exitCode)
    {
        ExitCode = exitCode;
        QuitRequested = true;
        Release();
        Engine.Rendering.WindowEvents.Current.RequestQuit(exitCode);
    }

    void Report(int number, int layout, string outcome)
    {
        double game = Time.TimeSinceStartAsDouble - levelGameStart;
        double real = System.Diagnostics.Stopwatch.GetElapsedTime(levelRealStart).TotalSeconds;
        sinceLevelEnd = 0;
        var line = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"level {number} layout {layout} {outcome} game {game:F1}s real {real:F2}s");
        Log.Debug(line);
        LevelReport?.Invoke(line);
    }

    /// <summary>A player reads a screen for a moment before pressing on.</summary>
    void LookAndTap(Button? next)
    {
        Look(next);
        if (next is not null && Time.UnscaledTime - lookedSince >= ScreenDwellSeconds) TapButton(next);
        else Release();
    }

    void Look(Button? next)
    {
        if (next == lookingAt) return;
        lookingAt = next;
        lookedSince = Time.UnscaledTime;
    }

    void TapButton(Button? button)
    {
        if (button is null || !button.IsActiveAndEnabled || !button.Interactable) { Release(); return; }
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return;
        TapAt(rect.ScreenCenter);
    }

    void TapAt(Vector2 at)
    {
        if (tapCooldown > 0) { tapCooldown--; Release(); return; }
        if (pressed) { Release(); tapCooldown = Driver.Skill.TapGapFrames; return; }
        pointer = at;
        pressed = true;
    }

    void Hold(Vector2 at)
    {
        pointer = at;
        pressed = true;
    }

    void Release() => pressed = false;

    void Apply() => EngineRuntime.Current.Input.SetPointer(pressed, pointer);
}
