using System.Reflection;
using Engine.Logging;
using Engine.Physics;

namespace Engine;

/// <summary>One running engine: its objects, clock, input, scenes, assets and systems, and the frame loop.
/// Static facades (<see cref="Time"/>, <see cref="Input"/>, finds) read <see cref="Current"/>, which is per
/// thread so that tests can run engines side by side.</summary>
public sealed partial class EngineRuntime
{
    [ThreadStatic] static EngineRuntime? current;
    static EngineRuntime? fallback;

    public static EngineRuntime Current
    {
        get => current ?? fallback ?? throw new InvalidOperationException("No engine runtime is running on this thread");
        set => current = value;
    }

    public static bool HasCurrent => (current ?? fallback) is not null;

    /// <summary>Makes this runtime the one every thread sees when it has none of its own (the desktop game).</summary>
    public void MakeProcessDefault() => fallback = this;

    public EngineClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public RoutineScheduler Routines { get; }
    public AssetRegistry Assets { get; } = new();
    public ServiceRegistry Services { get; } = new();

    /// <summary>Errors caught at the engine's boundaries, each written in full once however often it repeats.</summary>
    public Logging.RepeatedErrors Errors { get; } = new();

    internal static Logging.RepeatedErrors ErrorsOfCurrent => HasCurrent ? Current.Errors : NoRuntimeErrors;

    static readonly Logging.RepeatedErrors NoRuntimeErrors = new();
    public string DataFolder { get; }
    public IPhysicsSystem? Physics { get; set; }
    public ITweenSystem? Tweens { get; set; }

    Prefs.PrefsStore? prefs;
    Task<Prefs.PrefsStore>? opening;
    readonly Lock prefsGate = new();

    /// <summary>The prefs store of the data folder, opened (and checked) on first use, or taken from
    /// <see cref="OpenPrefsAhead"/> (waiting for it). A last-good copy is taken after every scene load.</summary>
    public Prefs.PrefsStore Prefs => Volatile.Read(ref prefs) ?? AdoptPrefs();

    Prefs.PrefsStore AdoptPrefs()
    {
        lock (prefsGate)
        {
            if (prefs is null)
            {
                Prefs.PrefsStore store;
                if (opening is { } ahead)
                {
                    // A failed open is not kept: the next use opens afresh, as without the worker.
                    opening = null;
                    store = ahead.GetAwaiter().GetResult();
                }
                else store = new Prefs.PrefsStore(DataFolder);
                SceneLoaded += _ => prefs?.RefreshLastGood();
                Volatile.Write(ref prefs, store);
            }
            return prefs;
        }
    }

    /// <summary>Opens the prefs store on a worker now; its first use takes it from there. At a start the open is
    /// on the way to the first level, and what needs no store is wired meanwhile.</summary>
    public void OpenPrefsAhead()
    {
        lock (prefsGate)
        {
            if (prefs is null && opening is null) opening = Task.Run(() => new Prefs.PrefsStore(DataFolder));
        }
    }

    public bool HasPrefsOpen => prefs is not null;

    /// <summary>Closes what the runtime holds open in the data folder.</summary>
    public void Shutdown()
    {
        Prefs.PrefsStore? store;
        lock (prefsGate)
        {
            store = prefs;
            prefs = null;
            // A store opened ahead and never used is closed too.
            if (store is null && opening is { } ahead)
            {
                try { store = ahead.GetAwaiter().GetResult(); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException) { }
            }
            opening = null;
        }
        store?.Dispose();
    }

    /// <summary>Runs after the first-frame callbacks and before the per-frame ones (the UI event system).</summary>
    public Action? BeforeUpdate { get; set; }

    /// <summary>Sees (and may replace) each frame's time step and input before anything runs on them: a replay
    /// recorder reads them, a replay player writes the recorded ones.</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Raised after a scene is built and created, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised after the old scene is gone and before the new one is built, with its build index.</summary>
    public event Action<int>? SceneLoading;

    readonly List<GameObject> objects = [];
    readonly List<Component> components = [];
    readonly List<Behaviour> fixedList = [], updateList = [], lateList = [];
    readonly List<Behaviour> startPending = [];
    // Pending behaviours whose objects are switched off wait there for many frames (hidden panels): the list is
    // only walked again once something was created, enabled or switched on or off since the last walk.
    long activationChanges, activationChangesSeen = -1;
    readonly List<EngineObject> destroyPending = [];
    readonly Dictionary<int, Action> sceneBuilders = [];
    List<Component>? batch;
    int batchDepth;
    bool inFrame, listsDirty;
    long creationCounter;

    public int ActiveSceneIndex { get; private set; } = -1;
    internal int? PendingLoad { get; private set; }
    public bool IsInFrame => inFrame;
    public IReadOnlyList<GameObject> Objects => objects;

    public EngineRuntime(string dataFolder)
    {
        DataFolder = dataFolder;
        Routines = new RoutineScheduler(this);
        Tweens = new Tweening.TweenSystem(this);
        Physics = new PhysicsWorld(this);
    }
}

/// <summary>A seam at the start of every frame, before the clock advances.</summary>
public interface IFrameTap
{
    /// <summary>Before the queued input becomes the frame's snapshot; may change the frame's real seconds.</summary>
    void BeforeInput(EngineRuntime runtime, ref double realSeconds);

    /// <summary>After the input snapshot is taken and before anything reads it.</summary>
    void AfterInput(EngineRuntime runtime, double realSeconds);
}
