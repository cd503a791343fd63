/*
 * Forwards the engine's lifecycle callbacks to public events, so scene listeners can hook into
 * them without a component of their own; each event is raised inside its callback, so listeners
 * run before that callback returns.
 */
using Engine;
using Engine.UI;

namespace Tavrik.Runtime.Utility;

/// <summary>The engine's lifecycle moments as scene events.</summary>
public sealed class EngineCallbackEvents : Behaviour
{
    public UiEvent onAwake = new();
    public UiEvent onEnable = new();
    public UiEvent onDisable = new();
    public UiEvent onUpdate = new();
    public UiEvent onDestroy = new();

    protected override void Awake() => onAwake.Invoke();
    protected override void OnEnable() => onEnable.Invoke();
    protected override void OnDisable() => onDisable.Invoke();
    protected override void Update() => onUpdate.Invoke();
    protected override void OnDestroy() => onDestroy.Invoke();
}
