using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Game.Driving;
using Game.Records;
using Game.Services;
using Game.Services.Ads;

namespace Game.Replays;

/// <summary>Plays a replay back: when the game scene loads it restores what the recorded scene started from,
/// then feeds every recorded frame's time step and input to the engine in place of the window's, and compares
/// the level's outcome with the recorded one. The window's own input and pause requests are ignored meanwhile.</summary>
public sealed class ReplayPlayer : IFrameTap
{
    readonly EngineRuntime runtime;
    readonly Replay replay;
    int index;
    bool playing, done;
    int loads;
    bool focused = true;
    RunTracker? tracker;
    int framesAfter;
    System.Numerics.Vector3 strayPosition;

    /// <summary>Set once the outcome is known: the differences from the recording (empty when it matched).</summary>
    public List<string>? Differences { get; private set; }
    public ReplayOutcome? Played { get; private set; }
    public Replay Replay => replay;
    /// <summary>The first frame at which the player's car was not where it was in the recording; −1 while it was.</summary>
    public int FirstStrayFrame { get; private set; } = -1;
    /// <summary>Frames to run on after the result before asking to quit (the window shows the finish).</summary>
    public int LingerFrames { get; set; } = 60;
    /// <summary>Where the one-line result goes (the console, for the executable).</summary>
    public Action<string>? Report { get; set; }

    ReplayPlayer(EngineRuntime runtime, Replay replay)
    {
        this.runtime = runtime;
        this.replay = replay;
    }

    public static ReplayPlayer Install(EngineRuntime runtime, Replay replay)
    {
        var player = new ReplayPlayer(runtime, replay);
        runtime.FrameTap = player;
        runtime.SceneLoading += player.OnSceneLoading;
        runtime.SceneLoaded += player.OnSceneLoaded;
        var events = WindowEvents.Of(runtime);
        events.DeviceEventsMuted = true;
        events.PointerFromDevices = false;
        runtime.Services.Set(player);
        return player;
    }

    public static ReplayPlayer? Of(EngineRuntime runtime) => runtime.Services.TryGet<ReplayPlayer>();

    void OnSceneLoading(int buildIndex)
    {
        if (buildIndex != GameApp.GAME_SCENE) return;
        loads++;
        if (loads > 1)
        {
            // The recorded level is over (continue or restart): the playback ends here.
            playing = false;
            if (Differences is null) Conclude(null);
            return;
        }
        runtime.Clock.FixedAccumulator = replay.FixedAccumulator;
        runtime.Clock.TimeScale = replay.TimeScale;
        GameRandom.RestoreState(replay.RandomState);
        PowerMachine.rewardMultiplier = replay.RewardMultiplier;
        if (runtime.Physics is PhysicsWorld world) world.Gravity = replay.Gravity;
        if (replay.InterstitialShowing && runtime.Services.TryGet<IAdWrapper>() is DesktopAdService ads) ads.ShowInterstitialNow();
        playing = true;
    }

    void OnSceneLoaded(int buildIndex)
    {
        if (!playing || tracker is not null) return;
        tracker = runtime.FindObjectOfType<RunTracker>();
        if (tracker is not null) tracker.OutcomeDecided += OnOutcome;
    }

    void OnOutcome(RunTracker run)
    {
        if (replay.Outcome.Kind == RunOutcome.InProgress) return;
        var calls = runtime.Services.TryGet<IAnalytics>() is LocalAnalytics a ? a.Calls : [];
        Conclude(ReplayOutcome.Of(run, calls));
    }

    void Conclude(ReplayOutcome? played)
    {
        if (Differences is not null) return;
        played ??= tracker is null ? new ReplayOutcome { Kind = RunOutcome.InProgress }
            : new ReplayOutcome { Kind = tracker.Outcome, Flips = tracker.Flips, BestCombo = tracker.BestCombo };
        if (replay.Outcome.Kind == RunOutcome.InProgress && played.Kind == RunOutcome.InProgress)
            played = played with { Kind = RunOutcome.InProgress };
        Played = played;
        Differences = replay.Outcome.Differences(played);
        if (FirstStrayFrame >= 0)
            Differences.Insert(0, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"the car left the recorded path at frame {FirstStrayFrame} (recorded {replay.Frames[FirstStrayFrame].Car}, played {strayPosition})"));
        string line = Differences.Count == 0
            ? "Replay matches the recording: " + played.Summary()
            : "Replay differs from the recording: " + string.Join("; ", Differences);
        if (Differences.Count == 0) Log.Info(line);
        else Log.Warning(line);
        Report?.Invoke(line);
    }

    public void BeforeInput(EngineRuntime rt, ref double realSeconds)
    {
        if (done) return;
        if (Differences is not null && framesAfter++ >= LingerFrames)
        {
            done = true;
            WindowEvents.Of(rt).RequestQuit();
            return;
        }
        if (!playing || index >= replay.FrameCount) return;
        ref readonly var f = ref replay.Frames[index];
        realSeconds = f.Seconds;
        rt.Screen.Width = Math.Max(1, (int)f.Width);
        rt.Screen.Height = Math.Max(1, (int)f.Height);
        bool nowFocused = f.Has(ReplayFrame.Focused);
        rt.Screen.HasFocus = nowFocused;
        bool? focusChange = nowFocused != focused ? nowFocused : null;
        focused = nowFocused;
        PauseReason? pause = f.Has(ReplayFrame.PauseRaised) ? (PauseReason)f.PauseReason : null;
        if (focusChange is not null || pause is not null) WindowEvents.Of(rt).RaiseRecorded(pause, focusChange);
    }

    public void AfterInput(EngineRuntime rt, double realSeconds)
    {
        if (!playing) return;
        if (index < replay.FrameCount)
        {
            ref readonly var f = ref replay.Frames[index];
            if (FirstStrayFrame < 0 && ReplayRecorder.CarPosition(tracker) is var at && at != f.Car)
            {
                FirstStrayFrame = index;
                strayPosition = at;
            }
            rt.Input.Overwrite(f.KeysLow, f.KeysHigh, f.Has(ReplayFrame.PointerHeld), f.Has(ReplayFrame.PointerDown),
                f.Has(ReplayFrame.PointerUp), f.Pointer, f.Scroll);
            index++;
            if (index == replay.FrameCount && replay.Outcome.Kind == RunOutcome.InProgress) Conclude(null);
            return;
        }
        // Past the recording: everything let go.
        bool wasHeld = rt.Input.PointerHeld;
        rt.Input.Overwrite(0, 0, false, false, wasHeld, rt.Input.PointerPosition, 0);
        if (Differences is null && index++ > replay.FrameCount + 600) Conclude(null);
    }
}
