using Engine;
using Tavrik.RuntimeCollections;

namespace Tavrik.Runtime.RuntimeCollections;

/// <summary>Deals the items of a collection like a shuffled deck: each item once per pass, reshuffled when the
/// pass ends. A collection that is empty, or shrank below the pass, restarts the pass; an empty one fails.</summary>
public sealed class RandomCollectionItemProvider : DataAsset
{
    static System.Random rand = new();

    public RuntimeCollection? collection;
    int currentIndex;
    List<int> indices = [];
    bool initialized;

    /// <summary>Seeds the class-wide generator (tests and replays).</summary>
    public static void Seed(int seed) => rand = new System.Random(seed);

    public void Init()
    {
        initialized = true;
        currentIndex = 0;
        indices.Clear();
        int count = collection?.Count ?? 0;
        for (int i = 0; i < count; i++) indices.Add(i);
        ShuffleIndices();
    }

    public void ShuffleIndices()
    {
        for (int k = indices.Count - 1; k >= 1; k--)
        {
            int j = rand.Next(k + 1);
            (indices[j], indices[k]) = (indices[k], indices[j]);
        }
    }

    public T? Get<T>()
    {
        if (collection is null) throw new InvalidOperationException($"Random item provider '{Name}' has no collection");
        if (!initialized || indices.Count != collection.Count) Init();
        if (indices.Count == 0) throw new InvalidOperationException($"Random item provider '{Name}': collection '{collection.Name}' is empty");
        var item = collection.GetAsObject(indices[currentIndex]);
        currentIndex = (currentIndex + 1) % indices.Count;
        if (currentIndex == 0) ShuffleIndices();
        return item is null ? default : (T)item;
    }

    protected override void OnEnable() => Init();
    protected override void OnDisable() => Init();
}
