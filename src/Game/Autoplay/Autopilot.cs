using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.UI;
using Engine.Vehicles;
using Game.Driving;
using Game.Level;
using Game.Screens;

namespace Game.Autoplay;

/// <summary>Drives the game as a player would, through the pointer: taps to play, holds the pedals, flips when the
/// airtime allows, lands on its wheels, taps through the tap-tap phase and the screens. Lives across loads.</summary>
public sealed class Autopilot : Behaviour
{
    const float FlipRate = 210f;

    /// <summary>The current runtime's autopilot, if the game drives itself.</summary>
    public static Autopilot? Instance => FindObjectOfType<Autopilot>();

    /// <summary>Quit (the host reads it) after this many completed levels; 0 = never.</summary>
    public int LevelsToPlay;
    public int LevelsCompleted;
    public int LevelsFailed;
    public bool QuitRequested;
    /// <summary>Frames between two taps; the tap-tap phase counts every press.</summary>
    public int TapGapFrames = 8;
    /// <summary>How long a screen's button is looked at before it is pressed.</summary>
    public float ScreenDwellSeconds = 1f;
    Button? lookingAt;
    float lookedSince;

    /// <summary>One line per finished level: number, layout, outcome, game seconds, real seconds.</summary>
    public event Action<string>? LevelReport;

    bool pressed;
    float stallTime, reverseTime;
    Vector2 pointer;
    int tapCooldown;
    double levelGameStart;
    long levelRealStart = System.Diagnostics.Stopwatch.GetTimestamp();
    int reportedEventLevel = -1;
    int lastLayout, lastEventLevel;
    LevelManager? level;
    bool sawFailure;

    protected override void Awake()
    {
        EngineObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Update()
    {
        var lm = FindLevelManager();
        if (lm is null) { Release(); Apply(); return; }
        var input = lm.newInputManager;
        var ui = UIManager.Instance;

        if (ui is { IsGameOverShowing: true } || lm.currentEventLevel > lastEventLevel)
        {
            HandleScreens(lm, ui);
        }
        else if (!lm.isLevelStarted && !lm.IsStarting)
        {
            levelGameStart = Time.TimeSinceStartAsDouble;
            levelRealStart = System.Diagnostics.Stopwatch.GetTimestamp();
            lastLayout = lm.currentLevel;
            lastEventLevel = lm.currentEventLevel;
            sawFailure = false;
            TapButton(FindPlayButton());
        }
        else if (input is { isTaptapPhase: true })
        {
            TapAt(new Vector2(Screen.Width / 2f, Screen.Height * 0.7f));
        }
        else if (input is { isHitPhase: true })
        {
            Release();
        }
        else if (input is { Enabled: true } && input.vehicleController is { } car)
        {
            Drive(input, car);
        }
        else
        {
            HandleScreens(lm, ui);
        }
        Apply();
    }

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

    void Drive(NewInputManager input, VehicleController car)
    {
        var gas = new Vector2(Screen.Width * 0.8f, Screen.Height * 0.75f);
        var brake = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.75f);
        if (car.IsGrounded)
        {
            // Stuck against something: back off a little, as a player would, then go again.
            if (reverseTime > 0)
            {
                reverseTime -= Time.DeltaTime;
                Hold(brake);
                return;
            }
            stallTime = MathF.Abs(car.Speed) < 1f ? stallTime + Time.DeltaTime : 0;
            if (stallTime > 1.5f)
            {
                stallTime = 0;
                reverseTime = 1f;
            }
            Hold(gas);
            return;
        }

        // Airborne: pitch is the rotation about the car's own right axis, 0 when level, growing nose-down.
        var t = car.Transform;
        float pitch = Mathf.DeltaAngle(0, t.EulerAngles.X);
        float timeToLand = EstimateTimeToLand(car);
        float remainingFlip = 350f - input.rotateValue;
        // Enough air for the rest of a forward flip and a little margin to level out?
        if (remainingFlip > 0 && remainingFlip / FlipRate + 0.15f < timeToLand && input.rotateValue > -1f)
        {
            Hold(gas);
            return;
        }
        // Otherwise level the car for the landing, matching the slope below when possible.
        float target = GroundPitchBelow(car);
        float error = Mathf.DeltaAngle(target, pitch);
        if (error < -6f) Hold(gas);
        else if (error > 6f) Hold(brake);
        else Release();
    }

    static float EstimateTimeToLand(VehicleController car)
    {
        var body = car.GetComponent<Rigidbody>();
        var p = car.Transform.Position;
        float g = MathF.Abs(Physics.Gravity.Y);
        if (g < 0.01f || body is null) return 0;
        float height = 3f;
        if (Physics.Raycast(p, -Vector3.UnitY, 200f, out var hit, body)) height = hit.Distance;
        float vy = body.Velocity.Y;
        // Solve height + vy t - g t^2 / 2 = 0 for the positive root.
        float disc = vy * vy + 2 * g * height;
        return (vy + MathF.Sqrt(MathF.Max(disc, 0))) / g;
    }

    static float GroundPitchBelow(VehicleController car)
    {
        var body = car.GetComponent<Rigidbody>();
        var p = car.Transform.Position + body!.Velocity * 0.25f;
        if (!Physics.Raycast(p + Vector3.UnitY * 2, -Vector3.UnitY, 200f, out var hit, body)) return 0;
        // A surface tilted towards -z (downhill ahead) has a normal leaning +z: the car should pitch nose-down.
        return MathF.Atan2(hit.Normal.Z, hit.Normal.Y) * Mathf.Rad2Deg;
    }

    void HandleScreens(LevelManager lm, UIManager? ui)
    {
        if (lm.currentEventLevel > lastEventLevel && reportedEventLevel != lm.currentEventLevel)
        {
            reportedEventLevel = lm.currentEventLevel;
            LevelsCompleted++;
            Report(lastEventLevel + 1, lastLayout, "completed");
            if (LevelsToPlay > 0 && LevelsCompleted >= LevelsToPlay)
            {
                QuitRequested = true;
                Engine.Rendering.WindowEvents.Current.RequestQuit();
            }
        }
        if (ui is null) { Release(); return; }
        if (ui.IsFailurePanelShowing && !sawFailure)
        {
            sawFailure = true;
            LevelsFailed++;
            Report(lm.currentEventLevel + 1, lm.currentLevel, "failed");
        }
        var next = QuitRequested ? null : ui.FirstActionableButton();
        if (next != lookingAt)
        {
            lookingAt = next;
            lookedSince = Time.UnscaledTime;
        }
        // A player reads a screen for a moment before pressing on.
        if (next is not null && Time.UnscaledTime - lookedSince >= ScreenDwellSeconds) TapButton(next);
        else Release();
    }

    void Report(int number, int layout, string outcome)
    {
        double game = Time.TimeSinceStartAsDouble - levelGameStart;
        double real = System.Diagnostics.Stopwatch.GetElapsedTime(levelRealStart).TotalSeconds;
        var line = $"level {number} layout {layout} {outcome} game {game:F1}s real {real:F2}s";
        Log.Debug(line);
        LevelReport?.Invoke(line);
    }

    static Button? FindPlayButton() => UIManager.Instance?.tapToPlayButton;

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
        if (pressed) { Release(); tapCooldown = TapGapFrames; return; }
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
