using Engine.Logging;

namespace Tavrik.Events;

/// <summary>A typed change event: the listeners of one value. Raised newest listener first, so a listener may
/// remove itself, or add another (called from the next raise on), without disturbing the raise in progress.</summary>
public sealed class GameEvent<T>
{
    internal const string ListenerExceptionText = "Exception while looping through listeners: ";

    readonly List<Action<T>?> listeners = new(4);

    public int ListenerCount => listeners.Count;

    public void Invoke(T value) => Invoke(null, value);

    /// <summary>Raises the event; the sender is accepted for callers that have one and is not used.</summary>
    public void Invoke(object? sender, T value)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var listener = listeners[i];
            if (listener is null) { listeners.RemoveAt(i); continue; }
            try { listener(value); }
            catch (Exception e) { Log.Error(ListenerExceptionText + e); }
        }
    }

    /// <summary>Appends the callback unless an equal one (same method on the same target) is listed.</summary>
    public void AddListener(Action<T>? listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(Action<T>? listener) => listeners.Remove(listener);
}
