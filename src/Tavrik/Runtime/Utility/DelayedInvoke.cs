using Engine;
using Engine.UI;
using Tavrik.Variables;

namespace Tavrik.Runtime.Utility;

/// <summary>Fires <see cref="onExecute"/> after a delay of game time; every call starts its own wait.</summary>
public sealed class DelayedInvoke : Behaviour
{
    public UiEvent onExecute = new();
    public FloatReference delay = new();
    public bool onAwake = true;

    protected override void Awake()
    {
        if (onAwake) Invoke();
    }

    public void Invoke()
    {
        if (delay.Value < 0.001f) { onExecute.Invoke(); return; }
        StartRoutine(Fire());
    }

    IEnumerator<object?> Fire()
    {
        yield return new WaitForSeconds(delay.Value);
        onExecute.Invoke();
    }
}
