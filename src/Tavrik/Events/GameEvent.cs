using Engine;
using Engine.Logging;

namespace Tavrik.Events;

/// <summary>A data asset that announces something to whoever listens to it, with an untyped argument. Raised
/// newest listener first; a failing listener is logged and skipped.</summary>
public sealed class GameEvent : DataAsset
{
    List<Action<object?>?> listeners = [];

    public int ListenerCount => listeners.Count;

    public void Invoke() => Invoke(null);

    /// <summary>Raises the event; returns how many listeners completed without error.</summary>
    public int Invoke(object? args)
    {
        int count = 0;
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            var listener = listeners[i];
            if (listener is null) { listeners.RemoveAt(i); continue; }
            try { listener(args); count++; }
            catch (Exception e) { Log.Error(GameEvent<object>.ListenerExceptionText + e); }
        }
        return count;
    }

    public void AddListener(Action<object?>? listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(Action<object?>? listener) => listeners.Remove(listener);

    public void ClearListeners()
    {
        if (listeners.Count > 0) listeners = new List<Action<object?>?>(32);
    }
}
