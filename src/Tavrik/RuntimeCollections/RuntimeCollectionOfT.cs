using System.Collections;
using Engine;

namespace Tavrik.RuntimeCollections;

/// <summary>An ordered list asset: authored entries plus entries added at run time, random picks and shuffles.
/// Enumerating while the list changes fails, as a list's enumeration does.</summary>
public abstract class RuntimeCollection<T> : RuntimeCollection, IEnumerable<T>
{
    public bool allowDuplicates;
    public bool clearOnPlay;
    public List<T> items = [];

    public bool AllowDuplicates { get => allowDuplicates; set => allowDuplicates = value; }
    public bool ClearOnPlay { get => clearOnPlay; set => clearOnPlay = value; }

    public override int Count => items.Count;

    public T this[int i] { get => items[i]; set => items[i] = value; }

    public override object? GetAsObject(int index) => items[index];

    public void Clear() => items.Clear();

    public void AddRange(IEnumerable<T> values) => items.AddRange(values);

    public void Add(T item)
    {
        if (!allowDuplicates && items.Contains(item)) return;
        items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);

    public int IndexOf(T item) => items.IndexOf(item);

    /// <summary>Each item gets a key drawn from the engine's shared generator in list order; the first item
    /// after a stable sort by key is returned.</summary>
    public T GetRandom()
    {
        if (items.Count == 0) throw new InvalidOperationException("Sequence contains no elements");
        int best = 0, bestKey = int.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            int key = EngineRandom.Range(0, 99999);
            if (key < bestKey) { bestKey = key; best = i; }
        }
        return items[best];
    }

    /// <summary>Fisher–Yates from the end with a generator of its own, seeded from the clock.</summary>
    public void Shuffle()
    {
        var rng = new System.Random(Environment.TickCount);
        int n = items.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (items[k], items[n]) = (items[n], items[k]);
        }
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    protected override void OnDisable()
    {
        if (clearOnPlay) items = [];
    }
}
