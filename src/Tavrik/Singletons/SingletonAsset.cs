using System.Globalization;
using Engine;

namespace Tavrik.Singletons;

/// <summary>A data asset with one instance found among the loaded assets; it is never created.</summary>
public abstract class SingletonAsset<T> : SingletonAsset where T : SingletonAsset<T>
{
    /// <summary>The cached asset; an unloaded or destroyed one reads as empty.</summary>
    protected static T? instance
    {
        get => RuntimeSlot.Live<T>();
        set => RuntimeSlot<T>.Set(EngineRuntime.Current, value);
    }

    /// <summary>The cached asset, else the first loaded asset of type T.</summary>
    /// <exception cref="MissingReferenceException">No asset of type T is loaded.</exception>
    public static T Instance
    {
        get
        {
            var found = instance;
            if (found is not null) return found;
            found = EngineRuntime.Current.Assets.First<T>();
            instance = found;
            return found ?? throw new MissingReferenceException(
                string.Format(CultureInfo.InvariantCulture, "No instance of type {0} is present in the project.", typeof(T).FullName));
        }
    }

    /// <summary>The first loaded asset of type T named exactly <paramref name="name"/>, or null; the cache is untouched.</summary>
    public static T? Find(string name) => EngineRuntime.Current.Assets.Find<T>(name);
}

/// <summary>The non-generic side of <see cref="SingletonAsset{T}"/>.</summary>
public abstract class SingletonAsset : DataAsset
{
    /// <summary>The first loaded asset of type T, or null; nothing is cached.</summary>
    public static T? GetInstance<T>() where T : DataAsset => EngineRuntime.Current.Assets.First<T>();
}
