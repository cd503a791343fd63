using Engine;

namespace Tavrik.Content;

/// <summary>The assets of one library content file, by name, for the scene builders to wire.</summary>
public sealed class LibraryAssets(string file)
{
    readonly Dictionary<string, DataAsset> byName = new(StringComparer.Ordinal);

    public string File { get; } = file;
    public int Count => byName.Count;

    internal void Add(string name, DataAsset asset)
    {
        if (!byName.TryAdd(name, asset)) throw LibraryContent.Fault(File, name, "is declared twice");
        asset.Name = name;
    }

    /// <summary>The entry of that name and type; a missing entry or one of another type is an error naming
    /// the file and the entry.</summary>
    public T Get<T>(string name) where T : DataAsset
    {
        if (!byName.TryGetValue(name, out var asset))
            throw new LibraryContentException($"{File}: no entry '{name}' (a {typeof(T).Name} was asked for)");
        return asset as T ?? throw new LibraryContentException($"{File}: entry '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }
}
