using Engine;
using Engine.Logging;
using Tavrik.Events;
using Tavrik.Variables;

namespace Tavrik.Runtime.Utility;

/// <summary>Fires <see cref="action"/> when a value it is fed passes the threshold (strictly), else
/// <see cref="elseAction"/> when asked to; once, unless continuous. It disarms before it fires.</summary>
public sealed class IntConditionalInvoke : Behaviour
{
    public Condition condition = Condition.GreaterThan;
    public IntReference threshold = new();
    public bool continuous;
    public bool invokeElse;
    public IntEvent action = new();
    public IntEvent elseAction = new();
    public bool shouldInvoke = true;
    public float lastVal;

    public void OnValueChanged(int value)
    {
        lastVal = value;
        if (!shouldInvoke) return;
        int t = threshold.Value;
        if ((condition == Condition.LessThan && value < t) || (condition == Condition.GreaterThan && value > t))
        {
            OnInvoked();
            action.Invoke(value);
        }
        else if (invokeElse)
        {
            Log.Debug("Else " + GameObject.Name);
            OnInvoked();
            elseAction.Invoke(value);
        }
    }

    /// <summary>A float input does nothing here.</summary>
    public void OnValueChanged(float value) { }

    public void OnInvoked()
    {
        if (!continuous) shouldInvoke = false;
    }
}
