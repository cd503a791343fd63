/*
 * Checks each value it is fed against the threshold and fires one of two events, or none. Unless
 * continuous is set, the first event fired clears shouldInvoke, and later values only update
 * lastVal until shouldInvoke is set again.
 */
using Engine;
using Tavrik.Events;
using Tavrik.Variables;

namespace Tavrik.Runtime.Utility;

/// <summary>The float form of <see cref="IntConditionalInvoke"/>; integer inputs are converted.</summary>
public sealed class FloatConditionalInvoke : Behaviour
{
    public Condition condition = Condition.GreaterThan;
    public FloatReference threshold = new();
    public bool continuous;
    public bool invokeElse;
    public FloatEvent action = new();
    public FloatEvent elseAction = new();
    public bool shouldInvoke = true;
    public float lastVal;

    public void OnValueChanged(float value)
    {
        lastVal = value;
        if (!shouldInvoke) return;
        float t = threshold.Value;
        // Equality passes neither test: with a threshold of 5, a value of 5 goes to the else
        // branch under both conditions.
        if ((condition == Condition.LessThan && value < t) || (condition == Condition.GreaterThan && value > t))
        {
            // Disarmed before the event, so a listener that feeds a value back in cannot fire it a
            // second time.
            OnInvoked();
            action.Invoke(value);
        }
        else if (invokeElse)
        {
            OnInvoked();
            elseAction.Invoke(value);
        }
    }

    public void OnValueChanged(int value) => OnValueChanged((float)value);

    public void OnInvoked()
    {
        if (!continuous) shouldInvoke = false;
    }
}
