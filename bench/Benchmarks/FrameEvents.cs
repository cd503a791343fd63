using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Services;
using Game.Autoplay;

namespace Benchmarks;

/// <summary>Tells a frame in which the game had an event from a steady one, by what the game itself records,
/// never by the bytes: an analytics or attribution call, a haptic (every press, every flip and finish buzz), a
/// log line, a new contact pair in the physics world, a press or release of the pointer, a change of the
/// autopilot's stage (a screen opened or left), or the first frames of a scene (its first-frame callbacks).
/// A steady frame that allocates is then a fault of the frame itself, and the event frames' bytes are the
/// events'.</summary>
sealed class FrameEvents
{
    const int SceneStartFrames = 1;

    readonly EngineRuntime runtime;
    readonly CountingSink log = new();
    int loads, loadsBefore, sinceLoad = SceneStartFrames;
    bool startFrame;
    int analytics, attribution, contacts;
    long haptics, lines;
    AutopilotStage? stage;

    public FrameEvents(EngineRuntime runtime)
    {
        this.runtime = runtime;
        runtime.SceneLoaded += _ => loads++;
        Log.AddSink(log);
    }

    /// <summary>Notes the game's records before a frame.</summary>
    public void Before()
    {
        analytics = (runtime.Services.TryGet<IAnalytics>() as LocalAnalytics)?.Calls.Count ?? 0;
        attribution = (runtime.Services.TryGet<IAttribution>() as LocalAttribution)?.Calls.Count ?? 0;
        haptics = (runtime.Services.TryGet<IHaptics>() as LocalHaptics)?.TotalCalls ?? 0;
        contacts = (runtime.Physics as PhysicsWorld)?.Contacts.LivePairCount ?? 0;
        lines = log.Lines;
        stage = Autopilot.Instance?.Stage;
        loadsBefore = loads;
        startFrame = sinceLoad < SceneStartFrames;
    }

    /// <summary>After the frame: whether it had an event.</summary>
    public bool After()
    {
        sinceLoad = loads != loadsBefore ? 0 : sinceLoad + 1;
        return startFrame
            || analytics != ((runtime.Services.TryGet<IAnalytics>() as LocalAnalytics)?.Calls.Count ?? 0)
            || attribution != ((runtime.Services.TryGet<IAttribution>() as LocalAttribution)?.Calls.Count ?? 0)
            || haptics != ((runtime.Services.TryGet<IHaptics>() as LocalHaptics)?.TotalCalls ?? 0)
            || contacts < ((runtime.Physics as PhysicsWorld)?.Contacts.LivePairCount ?? 0)
            || lines != log.Lines
            || stage != Autopilot.Instance?.Stage
            || runtime.Input.PointerDown || runtime.Input.PointerUp;
    }

    /// <summary>Stops counting log lines.</summary>
    public void Detach() => Log.RemoveSink(log);

    sealed class CountingSink : ILogSink
    {
        long lines;
        public long Lines => Interlocked.Read(ref lines);
        public void Write(in LogEntry entry) => Interlocked.Increment(ref lines);
    }
}
