namespace Tavrik.Runtime.Utility;

/// <summary>A countdown timer driven by its owner's time step: runs its action once per elapsed period,
/// catching up after a long step and carrying the remainder into the next period.</summary>
public sealed class TimedAction
{
    public Action action;
    public float countdown;
    public float period;
    public float initialDelay;

    public TimedAction(Action action, float countdown, float period)
    {
        ArgumentNullException.ThrowIfNull(action);
        // A period of zero or less would never leave the catch-up loop.
        if (!(period > 0f)) throw new ArgumentOutOfRangeException(nameof(period), period, "The period must be positive");
        this.action = action;
        initialDelay = this.countdown = countdown;
        this.period = period;
    }

    public void Update(float dt)
    {
        countdown -= dt;
        while (countdown < 0f)
        {
            countdown += period;
            action();
        }
    }

    public void Execute() => action();
    public void ResetToPeriod() => countdown = period;
    public void ResetToInitialDelay() => countdown = initialDelay;
}
