using Engine.Logging;

namespace Engine.UI;

/// <summary>A list of actions a control runs (a button's click). A listener that throws is logged and the rest
/// still run; listeners may add or remove listeners while it runs.</summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = [];
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) { listeners.Add(listener); changed = true; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke()
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Error($"Exception in a UI listener: {e}"); }
        }
    }
}

/// <summary>A list of actions taking a value (a slider's new value).</summary>
public class UiEvent<T>
{
    readonly List<Action<T>> listeners = [];
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) { listeners.Add(listener); changed = true; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) changed = true; }
    public void RemoveAllListeners() { listeners.Clear(); changed = true; }

    public void Invoke(T value)
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Error($"Exception in a UI listener: {e}"); }
        }
    }
}
