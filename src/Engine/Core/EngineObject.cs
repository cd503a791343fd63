namespace Engine;

/// <summary>Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed object stays reachable from stale references, so callers test <see cref="IsAlive"/>.</summary>
public abstract class EngineObject
{
    string name = "";

    public virtual string Name { get => name; set => name = value ?? ""; }

    /// <summary>True once the engine has destroyed this object (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy requested this frame; the object still works until the frame ends.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";

    protected static EngineRuntime Runtime => EngineRuntime.Current;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj) => EngineRuntime.Current.Destroy(obj);

    /// <summary>Destroys at once; for tests and teardown, not for gameplay code.</summary>
    public static void DestroyImmediate(EngineObject? obj) => EngineRuntime.Current.DestroyImmediate(obj);

    public static void DontDestroyOnLoad(GameObject obj) => obj.KeepAcrossLoads = true;

    /// <summary>The first component of type T on an active object, in creation order (disabled components count).</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => EngineRuntime.Current.FindObjectsOfType<T>();

    /// <summary>Every live object of type T, data assets included, in load order.</summary>
    public static T? FindFirstLoaded<T>() where T : class => EngineRuntime.Current.FindFirstLoaded<T>();

    public static GameObject Instantiate(Prefab prefab, GameObject? parent = null) => prefab.Instantiate(parent);
}
