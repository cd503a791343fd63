using System.Globalization;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Services;
using Game.Driving;
using Game.Records;
using Game.Screens;
using Game.Services;
using Game.Services.Ads;

namespace Game.Replays;

/// <summary>Records every level played: at each game scene load it notes what the scene starts from (prefs,
/// tunables, the game's random, the physics and clock state that carry over), then keeps every frame's time step and input in a buffer allocated once, and when the
/// level's outcome is decided (and a moment after, so a playback shows the finish) writes the replay to the
/// data folder's replays folder on a worker thread, keeping the last <see cref="Keep"/>.</summary>
public sealed class ReplayRecorder : IFrameTap
{
    public const string FolderName = "replays";
    public const int Keep = 20;
    /// <summary>Ten minutes at 60 frames a second; a longer level is not kept.</summary>
    public const int MaxFrames = 60 * 600;
    /// <summary>Frames kept after the outcome: the finish as a playback shows it.</summary>
    const int TailFrames = 120;

    readonly EngineRuntime runtime;
    readonly GameApp.Options options;
    // The buffer being recorded into; a finished one goes to its save with the replay, and comes back as the spare
    // once written, so no frames are copied at a level's end.
    ReplayFrame[] frames = new ReplayFrame[MaxFrames];
    ReplayFrame[]? spare;
    readonly object saveGate = new();
    Task pendingSave = Task.CompletedTask;
    Replay? header;
    RunTracker? tracker;
    int count;
    int stopAt = -1;
    bool recording;
    PauseReason? pendingPause;

    /// <summary>The path of the replay written last (once its worker has finished).</summary>
    public string? LastSaved { get; private set; }

    ReplayRecorder(EngineRuntime runtime, GameApp.Options options)
    {
        this.runtime = runtime;
        this.options = options;
    }

    public static ReplayRecorder Install(EngineRuntime runtime, GameApp.Options options)
    {
        var recorder = new ReplayRecorder(runtime, options);
        runtime.FrameTap = recorder;
        runtime.SceneLoading += recorder.OnSceneLoading;
        runtime.SceneLoaded += recorder.OnSceneLoaded;
        WindowEvents.Of(runtime).PauseDelivered += reason => recorder.pendingPause = reason;
        runtime.Services.Set(recorder);
        return recorder;
    }

    public static ReplayRecorder? Of(EngineRuntime runtime) => runtime.Services.TryGet<ReplayRecorder>();

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    void OnSceneLoading(int buildIndex)
    {
        if (recording) Finish();
        if (buildIndex != GameApp.GAME_SCENE || PlayerOptions.IsBalanceRun || !PlayerOptions.ReplaysOn) return;
        // The buffer this recording's save will hand over is replaced then by the spare: one is made here, in the
        // load, while none has come back yet (the first level, or a save still being written).
        lock (saveGate) spare ??= new ReplayFrame[MaxFrames];
        var clock = runtime.Clock;
        header = new Replay
        {
            Content = BuildIdentity.Content(),
            RecordedUtc = WallClock(),
            Layout = runtime.Prefs.GetInt("CurrentLevel", 0),
            EventLevel = runtime.Prefs.GetInt("CurrentEventLevel", 0),
            RandomState = GameRandom.SaveState(),
            FixedAccumulator = clock.FixedAccumulator,
            TimeScale = clock.TimeScale,
            RewardMultiplier = PowerMachine.rewardMultiplier,
            Gravity = (runtime.Physics as PhysicsWorld)?.Gravity ?? default,
            InterstitialShowing = runtime.Services.TryGet<IAdWrapper>() is DesktopAdService { IsShowingInterstitial: true },
            Prefs = [.. runtime.Prefs.Entries()],
            RemoteConfig = ReadIfPresent(options.RemoteConfigPath ?? Path.Combine(runtime.DataFolder, LocalRemoteConfig.FileName)),
            AdSettings = ReadIfPresent(Path.Combine(runtime.DataFolder, Game.Services.Ads.AdSettings.FileName)),
        };
        count = 0;
        stopAt = -1;
        pendingPause = null;
        recording = true;
    }

    void OnSceneLoaded(int buildIndex)
    {
        if (!recording) return;
        tracker = runtime.FindObjectOfType<RunTracker>();
        if (tracker is not null) tracker.OutcomeDecided += OnOutcome;
    }

    void OnOutcome(RunTracker run)
    {
        if (recording) stopAt = count + TailFrames;
    }

    public void BeforeInput(EngineRuntime rt, ref double realSeconds) { }

    public void AfterInput(EngineRuntime rt, double realSeconds)
    {
        if (!recording) return;
        if (count == frames.Length)
        {
            Log.Warning("This level ran past ten minutes; it is not kept as a replay");
            recording = false;
            return;
        }
        var input = rt.Input;
        var (lo, hi) = input.HeldKeys();
        byte flags = 0;
        if (input.PointerHeld) flags |= ReplayFrame.PointerHeld;
        if (input.PointerDown) flags |= ReplayFrame.PointerDown;
        if (input.PointerUp) flags |= ReplayFrame.PointerUp;
        if (rt.Screen.HasFocus) flags |= ReplayFrame.Focused;
        byte reason = 0;
        if (pendingPause is { } p)
        {
            flags |= ReplayFrame.PauseRaised;
            reason = (byte)p;
            pendingPause = null;
        }
        frames[count++] = new ReplayFrame
        {
            Seconds = realSeconds, KeysLow = lo, KeysHigh = hi, Pointer = input.PointerPosition, Scroll = input.ScrollDelta,
            Width = (ushort)Math.Clamp(rt.Screen.Width, 0, ushort.MaxValue), Height = (ushort)Math.Clamp(rt.Screen.Height, 0, ushort.MaxValue),
            Flags = flags, PauseReason = reason, Car = CarPosition(tracker),
        };
        if (stopAt >= 0 && count >= stopAt) Finish();
    }

    /// <summary>Ends the recording in progress and writes it (a level left before its outcome is kept too).</summary>
    void Finish()
    {
        recording = false;
        var replay = header!;
        header = null;
        if (tracker is not null) tracker.OutcomeDecided -= OnOutcome;
        var analytics = runtime.Services.TryGet<IAnalytics>() as LocalAnalytics;
        if (tracker is not null && analytics is not null && tracker.Outcome != RunOutcome.InProgress)
            replay.Outcome = ReplayOutcome.Of(tracker, analytics.Calls);
        else if (tracker is not null)
            replay.Outcome = new ReplayOutcome { Flips = tracker.Flips, BestCombo = tracker.BestCombo };
        tracker = null;
        // A level left at once (a restart from the menu) is not worth a file.
        if (replay.Outcome.Kind == RunOutcome.InProgress && count < 60) return;
        replay.Frames = frames;
        replay.FrameCount = count;
        lock (saveGate)
        {
            frames = spare ?? new ReplayFrame[MaxFrames];
            spare = null;
        }
        string folder = Folder(runtime.DataFolder);
        string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture,
            $"{replay.RecordedUtc:yyyyMMdd-HHmmss-fff}-level{replay.EventLevel + 1:000}-layout{replay.Layout:00}{Replay.Extension}"));
        lock (saveGate)
        {
            pendingSave = pendingSave.ContinueWith(_ => Save(replay, folder, file), TaskScheduler.Default);
        }
    }

    void Save(Replay replay, string folder, string file)
    {
        try
        {
            replay.Save(file);
            LastSaved = file;
            Prune(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the replay {file}: {e.Message}");
        }
        finally
        {
            var written = replay.Frames;
            replay.Frames = [];
            replay.FrameCount = 0;
            lock (saveGate) spare ??= written;
        }
    }

    /// <summary>Deletes all but the newest <see cref="Keep"/> replays (their names sort by time).</summary>
    public static void Prune(string folder)
    {
        var all = Directory.GetFiles(folder, "*" + Replay.Extension);
        Array.Sort(all, StringComparer.Ordinal);
        for (int i = 0; i < all.Length - Keep; i++) File.Delete(all[i]);
    }

    /// <summary>Waits for the replays being written (before the process ends, and in tests).</summary>
    public void WaitForSaves()
    {
        // A level whose outcome is in but whose tail is still recording is kept as it stands.
        if (recording && stopAt >= 0) Finish();
        Task t;
        lock (saveGate) t = pendingSave;
        t.Wait();
    }

    /// <summary>The player's car where the tracker's scene has one (zero before the scene is up).</summary>
    internal static System.Numerics.Vector3 CarPosition(RunTracker? run) =>
        run?.level?.playerCarManager is { IsDestroyed: false } car ? car.Transform.Position : default;

    // The file's time stamp (its name and the playback's description) is wall-clock metadata, never game logic.
#pragma warning disable RS0030
    static DateTime WallClock() => DateTime.UtcNow;
#pragma warning restore RS0030

    static string? ReadIfPresent(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (IOException) { return null; }
    }
}
