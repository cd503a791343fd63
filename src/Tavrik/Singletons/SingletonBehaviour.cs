using System.Globalization;
using Engine;
using Engine.Logging;

namespace Tavrik.Singletons;

/// <summary>A scene component with one instance that any code reaches through its type. The first instance
/// that registers wins and survives scene loads; later copies destroy themselves when they register.</summary>
/// <typeparam name="T">The deriving component type itself.</typeparam>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>, new()
{
    /// <summary>The registered instance; a destroyed one reads as empty.</summary>
    protected static T? instance
    {
        get => RuntimeSlot.Live<T>();
        set => RuntimeSlot<T>.Set(EngineRuntime.Current, value);
    }

    /// <summary>The registered instance, else the first active one in the scene, else a new one on a new
    /// scene object that survives scene loads. Never null.</summary>
    public static T Instance
    {
        get
        {
            var found = instance;
            if (found is not null) return found;

            found = FindObjectOfType<T>();
            instance = found;
            if (found is not null) return found;

            Log.Info("Instance of type " + typeof(T).FullName + " does not exist, creating new");
            var go = new GameObject(typeof(T).Name + "_Instance");
            DontDestroyOnLoad(go);
            // A derived class that registers on creation does so inside this add and finds the slot empty.
            var created = go.AddComponent<T>();
            instance = created;
            return created;
        }
    }

    /// <summary>Registers this component as the instance, or destroys its scene object when another instance
    /// is registered. True: this is the singleton, go on with set-up; false: it is going away, do nothing more.</summary>
    protected bool SetupInstance()
    {
        var registered = instance;
        if (registered is not null && !ReferenceEquals(registered, this))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "An instance of type {0} already exists. Destroying duplicate.", GetType().FullName));
            Destroy(GameObject);
            return false;
        }
        instance = (T)this;
        DontDestroyOnLoad(GameObject);
        return true;
    }
}

/// <summary>Finds or creates a scene component of any type without touching a singleton slot.</summary>
public static class SingletonBehaviour
{
    /// <summary>The first active component of type T, else a new one on a new scene object (named after the
    /// full type name) that survives scene loads.</summary>
    public static T GetInstance<T>() where T : Component, new()
    {
        var found = EngineObject.FindObjectOfType<T>();
        if (found is not null) return found;
        var go = new GameObject(typeof(T).FullName + "_Instance");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }
}
