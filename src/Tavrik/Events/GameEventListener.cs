/*
 * Connects events to a UI response: enabling adds one stored delegate to each listed event, and
 * disabling removes it again.
 */
using Engine;
using Engine.UI;

namespace Tavrik.Events;

/// <summary>Turns raises of its events into its response; subscribed exactly while enabled.</summary>
public sealed class GameEventListener : Behaviour
{
    public string listenerName = "Unnamed Listener";
    public List<GameEvent?> events = [];
    public UiEvent? response = new();

    readonly Action<object?> onEventFired;

    public GameEventListener() => onEventFired = OnEventFired;

    protected override void OnEnable()
    {
        // AddListener ignores a delegate it already holds, so an event listed twice still runs the
        // response once.
        foreach (var e in events) e!.AddListener(onEventFired);
    }

    protected override void OnDisable()
    {
        foreach (var e in events) e!.RemoveListener(onEventFired);
    }

    public void OnEventFired(object? args) => response?.Invoke();

    public string GetName() => listenerName;
}
