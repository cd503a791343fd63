using System.Numerics;
using Engine;
using Engine.Services;
using Game.Driving;
using Game.Level;
using Game.Services;

namespace Game.Records;

/// <summary>How one level ended, as far as the run tracker has seen.</summary>
public enum RunOutcome { InProgress, Completed, Failed }

/// <summary>Watches the level being played from the scene load on: when the pedals went live, when the player or
/// the bot reached the finish, the best flip combo, flips, roof landings and fetches, and the player's car path
/// (the ghost of a new personal best). Reads fields only, so it costs nothing per frame beyond a sample.</summary>
public sealed class RunTracker : Behaviour
{
    /// <summary>Frames since the scene load (the replay's frame numbers).</summary>
    public int Frame;
    /// <summary>Scaled game seconds since the pedals went live; 0 before.</summary>
    public double RaceTime;
    public bool Started;
    /// <summary>The frame the player reached the finish (or the bot did, for a lost level); −1 until then.</summary>
    public int FinishFrame = -1;
    /// <summary>Race seconds when the player crossed the finish; 0 until then.</summary>
    public double FinishTime;
    /// <summary>Seconds the bot still needed when the player finished (positive: the player won by that much).</summary>
    public float BotGapSeconds;
    public bool HasBot;
    /// <summary>The frame the level's outcome was decided (completed or failed); −1 until then.</summary>
    public int OutcomeFrame = -1;
    public RunOutcome Outcome;
    public int Flips, BestCombo, RoofLandings, Fetches;
    /// <summary>The money balance when the outcome was decided.</summary>
    public int MoneyAtOutcome;

    public LevelManager? level;
    NewInputManager? input;
    NewCarManager? player, bot;
    FallRecovery? playerRecovery;
    LocalAnalytics? analytics;
    int analyticsStart;
    int scannedCalls;
    bool wasRespawning;
    Vector3 botPosition;
    float botSpeed;
    float finishZ;

    /// <summary>The player's car path since the pedals went live; reused from level to level.</summary>
    public GhostPath Path { get; } = GhostPath.Shared();

    /// <summary>The analytics calls of this level so far begin at this index of <see cref="LocalAnalytics.Calls"/>.</summary>
    public int AnalyticsStart => analyticsStart;

    /// <summary>The tracker of the current scene, if any.</summary>
    public static RunTracker? Current => FindObjectOfType<RunTracker>();

    /// <summary>Raised once when the outcome is decided.</summary>
    public event Action<RunTracker>? OutcomeDecided;

    protected override void Awake()
    {
        level = FindObjectOfType<LevelManager>();
        input = FindObjectOfType<NewInputManager>();
        analytics = EngineRuntime.Current.Services.TryGet<IAnalytics>() as LocalAnalytics;
        analyticsStart = scannedCalls = analytics?.Calls.Count ?? 0;
        Path.Clear();
    }

    protected override void Start()
    {
        player = level?.playerCarManager;
        playerRecovery = player?.GetComponent<FallRecovery>();
        finishZ = GameObject.FindWithTag(Tags.FINISH)?.Transform.Position.Z ?? 0;
    }

    protected override void Update()
    {
        Frame++;
        if (level is null) return;
        // Summed from the frames' own steps, so a replay arrives at the same figure to the last bit.
        if (Started) RaceTime += EngineRuntime.Current.Clock.DeltaTime;
        // The bot's car is wired on the first frame; from the second level on it races.
        if (bot is null && level.currentEventLevel > 0 && level.botCarManager is { } wired)
        {
            bot = wired;
            HasBot = true;
        }
        else if (level.isLevelStarted) Started = true;
        ScanAnalytics();
        if (Outcome != RunOutcome.InProgress) return;

        if (input is not null && input.flipComboCounter > BestCombo) BestCombo = input.flipComboCounter;
        if (player is not null)
        {
            if (player.isRespawning && !wasRespawning) RoofLandings++;
            wasRespawning = player.isRespawning;
        }
        Fetches = playerRecovery?.recoveries ?? 0;
        if (FinishFrame < 0 && player is not null && (input is { isTaptapPhase: true } || input is { isHitPhase: true } || player.isLevelCompleted && !player.isRespawning))
        {
            FinishFrame = Frame;
            FinishTime = RaceTime;
            // A bot held up somewhere (speed near zero) would read as minutes behind: 30 s says "far behind".
            if (bot is not null) BotGapSeconds = MathF.Min((finishZ - botPosition.Z) / MathF.Max(botSpeed, 1f), 30f);
        }
        if (bot is not null)
        {
            botPosition = bot.Transform.Position;
            botSpeed = bot.carRigidbody is { IsKinematic: false } b ? b.Velocity.Z : botSpeed;
        }
    }

    protected override void LateUpdate()
    {
        if (Started && FinishFrame < 0 && player is not null)
            Path.Add((float)RaceTime, player.Transform.Position, player.Transform.Rotation);
    }

    void ScanAnalytics()
    {
        if (analytics is null) return;
        var calls = analytics.Calls;
        for (; scannedCalls < calls.Count; scannedCalls++)
        {
            var call = calls[scannedCalls];
            switch (call.Kind)
            {
                case nameof(IAnalytics.CustomEvent) when call.Name == "Flipped":
                    if (Outcome == RunOutcome.InProgress) Flips++;
                    break;
                case nameof(IAnalytics.LevelCompleted) when Outcome == RunOutcome.InProgress:
                    Decide(RunOutcome.Completed);
                    break;
                case nameof(IAnalytics.LevelFailed) when Outcome == RunOutcome.InProgress:
                    Decide(RunOutcome.Failed);
                    break;
            }
        }
    }

    void Decide(RunOutcome outcome)
    {
        Outcome = outcome;
        OutcomeFrame = Frame;
        if (FinishFrame < 0)
        {
            FinishFrame = Frame;
            FinishTime = RaceTime;
        }
        MoneyAtOutcome = Preferences.GetInt("currentMoney", 0);
        OutcomeDecided?.Invoke(this);
    }
}
