using Engine;
using Tavrik.Variables;

namespace Tavrik.Events;

/// <summary>Raises its event now or after a delay of real time (unaffected by the time scale).</summary>
public sealed class GameEventRaiser : Behaviour
{
    public GameEvent? gameEvent;
    public FloatReference delay = new();

    public void Raise()
    {
        if (delay.Value < float.Epsilon) { RaiseNow(); return; }
        StartRoutine(RaiseLater());
    }

    public void RaiseNow() => gameEvent!.Invoke(this);

    IEnumerator<object?> RaiseLater()
    {
        yield return new WaitForSecondsRealtime(delay.Value);
        RaiseNow();
    }
}
