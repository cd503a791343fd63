using System.Reflection;
using Engine.Logging;
using Engine.Physics;

namespace Engine;

/// <summary>One running engine: its objects, clock, input, scenes, assets and systems, and the frame loop.
/// Static facades (<see cref="Time"/>, <see cref="Input"/>, finds) read <see cref="Current"/>, which is per
/// thread so that tests can run engines side by side.</summary>
public sealed class EngineRuntime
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
    public string DataFolder { get; }
    public IPhysicsSystem? Physics { get; set; }
    public ITweenSystem? Tweens { get; set; }

    Prefs.PrefsStore? prefs;

    /// <summary>The prefs store of the data folder, opened (and checked) on first use. A last-good copy
    /// is taken after every scene load.</summary>
    public Prefs.PrefsStore Prefs
    {
        get
        {
            if (prefs is null)
            {
                prefs = new Prefs.PrefsStore(DataFolder);
                SceneLoaded += _ => prefs?.SaveLastGood();
            }
            return prefs;
        }
    }

    public bool HasPrefsOpen => prefs is not null;

    /// <summary>Closes what the runtime holds open in the data folder.</summary>
    public void Shutdown()
    {
        prefs?.Dispose();
        prefs = null;
    }

    /// <summary>Runs after the first-frame callbacks and before the per-frame ones (the UI event system).</summary>
    public Action? BeforeUpdate { get; set; }

    /// <summary>Raised after a scene is built and created, with its build index.</summary>
    public event Action<int>? SceneLoaded;

    readonly List<GameObject> objects = [];
    readonly List<Component> components = [];
    readonly List<Behaviour> fixedList = [], updateList = [], lateList = [];
    readonly List<Behaviour> startPending = [];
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

    // ---- scenes ----

    public void RegisterScene(int buildIndex, Action builder) => sceneBuilders[buildIndex] = builder;

    internal void RequestLoad(int buildIndex)
    {
        if (!sceneBuilders.ContainsKey(buildIndex))
        {
            Log.Error($"No scene is registered for build index {buildIndex}");
            return;
        }
        if (inFrame) PendingLoad = buildIndex;
        else LoadNow(buildIndex);
    }

    void LoadNow(int buildIndex)
    {
        PendingLoad = null;
        var previous = current;
        current = this;
        try
        {
            for (int i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go.IsDestroyed || go.Transform.Parent is not null || go.KeepAcrossLoads) continue;
                DestroyImmediate(go);
            }
            destroyPending.Clear();
            Compact();
            Physics?.OnSceneUnloaded();
            Tweens?.OnSceneUnloaded();
            ActiveSceneIndex = buildIndex;
            var builder = sceneBuilders[buildIndex];
            Batch(() => { builder(); return (GameObject?)null; });
            SceneLoaded?.Invoke(buildIndex);
        }
        finally { current = previous ?? this; }
    }

    /// <summary>Runs a build (a scene or a template) and then creates every component it added, in order,
    /// so that no creation callback sees a half-built tree.</summary>
    public T Batch<T>(Func<T> build)
    {
        batchDepth++;
        batch ??= [];
        T result;
        try { result = build(); }
        finally { batchDepth--; }
        var added = batch;
        if (batchDepth == 0) batch = null;
        // Creation of a nested batch's components happens when the outermost batch ends.
        if (batchDepth == 0)
        {
            for (int i = 0; i < added.Count; i++)
            {
                var c = added[i];
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Create(c, notifyEnable: false);
            }
            for (int i = 0; i < added.Count; i++)
                if (added[i] is Behaviour b && b.awoken) Refresh(b);
        }
        return result;
    }

    // ---- objects and components ----

    internal void Register(GameObject go)
    {
        go.creationOrder = creationCounter++;
        objects.Add(go);
        components.Add(go.Transform);
    }

    internal void OnComponentAdded(Component c)
    {
        components.Add(c);
        if (batchDepth > 0) { batch!.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Create(c, notifyEnable: true);
    }

    void Create(Component c, bool notifyEnable)
    {
        if (c is not Behaviour b || b.awoken) return;
        b.hooks = HooksOf(b.GetType());
        b.awoken = true;
        if ((b.hooks & BehaviourHooks.FixedUpdate) != 0) fixedList.Add(b);
        if ((b.hooks & BehaviourHooks.Update) != 0) updateList.Add(b);
        if ((b.hooks & BehaviourHooks.LateUpdate) != 0) lateList.Add(b);
        startPending.Add(b);
        Invoke(b, Hook.Awake);
        if (notifyEnable) Refresh(b);
    }

    /// <summary>Brings the enable notifications of a behaviour in line with its state.</summary>
    void Refresh(Behaviour b)
    {
        bool should = b.awoken && b.IsActiveAndEnabled;
        if (should && !b.enableNotified)
        {
            b.enableNotified = true;
            Invoke(b, Hook.OnEnable);
        }
        else if (!should && b.enableNotified)
        {
            b.enableNotified = false;
            Invoke(b, Hook.OnDisable);
        }
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.awoken)
        {
            if (b.Enabled && batchDepth == 0 && b.GameObject.ActiveInHierarchy) Create(b, notifyEnable: true);
            return;
        }
        Refresh(b);
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (batchDepth > 0 && active) return; // the batch creates what is active when it ends
        Walk(root, active);

        void Walk(GameObject go, bool nowActive)
        {
            if (nowActive && !go.ActiveSelf) return;
            // Iterate over a copy, as callbacks may add components or children; the copies are pooled because
            // objects are switched on and off during play.
            var comps = CopyOf(go.components);
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not Behaviour b || c.IsDestroyed) continue;
                if (nowActive && !b.awoken) Create(b, notifyEnable: true);
                else
                {
                    if (!nowActive) Routines.StopAll(b);
                    Refresh(b);
                }
            }
            Return(comps);
            var children = CopyOf(go.Transform.children);
            for (int i = 0; i < children.Count; i++) Walk(((Transform)children[i]).GameObject, nowActive);
            Return(children);
        }
    }

    readonly Stack<List<EngineObject>> walkCopies = new();

    List<EngineObject> CopyOf<T>(List<T> items) where T : EngineObject
    {
        var copy = walkCopies.Count > 0 ? walkCopies.Pop() : new List<EngineObject>();
        for (int i = 0; i < items.Count; i++) copy.Add(items[i]);
        return copy;
    }

    void Return(List<EngineObject> copy)
    {
        copy.Clear();
        walkCopies.Push(copy);
    }

    public void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending) return;
        if (obj is Transform) throw new InvalidOperationException("Destroy the scene object, not its transform");
        if (obj is DataAsset asset) { Assets.Unload(asset); return; }
        obj.IsDestroyPending = true;
        if (inFrame) destroyPending.Add(obj);
        else DestroyImmediate(obj);
    }

    public void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.Parent?.children.Remove(go.Transform);
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the scene object, not its transform");
            case Component c:
                DestroyComponent(c);
                c.GameObject.components.Remove(c);
                break;
            case DataAsset a:
                Assets.Unload(a);
                break;
        }
        listsDirty = true;
    }

    void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.components.ToArray()) DestroyComponent(c);
        go.IsDestroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            if (b.enableNotified) { b.enableNotified = false; Invoke(b, Hook.OnDisable); }
            if (b.awoken) Invoke(b, Hook.OnDestroy);
        }
        c.IsDestroyed = true;
    }

    void Compact()
    {
        if (!listsDirty) return;
        listsDirty = false;
        objects.RemoveAll(static o => o.IsDestroyed);
        components.RemoveAll(static c => c.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        lateList.RemoveAll(static b => b.IsDestroyed);
        startPending.RemoveAll(static b => b.IsDestroyed);
    }

    // ---- finds ----

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) list.Add(t);
        }
        return list;
    }

    /// <summary>The first live object of type T: loaded data assets first, then components (inactive included).</summary>
    public T? FindFirstLoaded<T>() where T : class
    {
        var asset = Assets.First<T>();
        if (asset is not null) return asset;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) list.Add(go);
        return list;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realSeconds"/> in the documented order.</summary>
    public void Frame(double realSeconds)
    {
        current = this;
        inFrame = true;
        try
        {
            Input.BeginFrame();
            Clock.BeginFrame(realSeconds);

            while (Clock.TakeFixedStep())
            {
                Clock.InFixedStep = true;
                RunList(fixedList, Hook.FixedUpdate);
                Clock.InFixedStep = false;
                try { Physics?.Step(Time.FixedDeltaTime); }
                catch (Exception e) { Log.Error($"Exception in the physics step: {e}"); }
            }

            RunStarts();
            try { BeforeUpdate?.Invoke(); }
            catch (Exception e) { Log.Error($"Exception before update: {e}"); }
            RunList(updateList, Hook.Update);
            Routines.ResumeAll();
            try { Tweens?.Advance(); }
            catch (Exception e) { Log.Error($"Exception while advancing tweens: {e}"); }
            RunList(lateList, Hook.LateUpdate);

            for (int i = 0; i < destroyPending.Count; i++) DestroyImmediate(destroyPending[i]);
            destroyPending.Clear();
            Compact();
        }
        finally
        {
            Clock.InFixedStep = false;
            inFrame = false;
        }
        if (PendingLoad is { } index) LoadNow(index);
    }

    void RunStarts()
    {
        int count = startPending.Count;
        if (count == 0) return;
        int write = 0;
        for (int i = 0; i < startPending.Count; i++)
        {
            var b = startPending[i];
            if (b.IsDestroyed) continue;
            if (i < count && b.IsActiveAndEnabled)
            {
                b.started = true;
                if ((b.hooks & BehaviourHooks.Start) != 0) Invoke(b, Hook.Start);
                continue;
            }
            startPending[write++] = b;
        }
        startPending.RemoveRange(write, startPending.Count - write);
    }

    void RunList(List<Behaviour> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.started && b.IsActiveAndEnabled) Invoke(b, hook);
        }
    }

    // ---- physics callbacks ----

    public enum ContactKind { Enter, Stay, Exit }

    /// <summary>Sends a contact callback to every component of an active object, disabled ones included.</summary>
    public void SendContact(GameObject target, ContactKind kind, Collision collision)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed || (b.hooks & BehaviourHooks.Contacts) == 0) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnCollisionEnter(collision); break;
                    case ContactKind.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) { LogCallbackError(b, kind == ContactKind.Enter ? "OnCollisionEnter" : kind == ContactKind.Stay ? "OnCollisionStay" : "OnCollisionExit", e); }
        }
    }

    public void SendTrigger(GameObject target, bool entered, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.awoken || b.IsDestroyed || (b.hooks & BehaviourHooks.Contacts) == 0) continue;
            try
            {
                if (entered) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { LogCallbackError(b, entered ? "OnTriggerEnter" : "OnTriggerExit", e); }
        }
    }

    // ---- callbacks ----

    enum Hook { Awake, OnEnable, OnDisable, Start, Update, FixedUpdate, LateUpdate, OnDestroy }

    static void Invoke(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.Update: b.Update(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e) { LogCallbackError(b, hook.ToString(), e); }
    }

    static void LogCallbackError(Behaviour b, string callback, Exception e)
    {
        string owner = b.IsDestroyed ? "(destroyed)" : b.GameObject.Name;
        Log.Error($"Exception in {callback} of {b.GetType().Name} on '{owner}': {e}");
    }

    static readonly Dictionary<Type, BehaviourHooks> hookCache = [];

    static BehaviourHooks HooksOf(Type type)
    {
        lock (hookCache)
        {
            if (hookCache.TryGetValue(type, out var h)) return h;
            h = BehaviourHooks.None;
            if (Overrides(type, "Update")) h |= BehaviourHooks.Update;
            if (Overrides(type, "FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
            if (Overrides(type, "LateUpdate")) h |= BehaviourHooks.LateUpdate;
            if (Overrides(type, "Start")) h |= BehaviourHooks.Start;
            if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit")
                || Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerExit"))
                h |= BehaviourHooks.Contacts;
            hookCache[type] = h;
            return h;
        }

        static bool Overrides(Type t, string name)
        {
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .FirstOrDefault(x => x.Name == name && x.GetBaseDefinition().DeclaringType == typeof(Behaviour));
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
    }
}

/// <summary>Outside services by interface: the local versions by default, test doubles where wanted.</summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : throw new InvalidOperationException($"No {typeof(T).Name} service is registered");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
