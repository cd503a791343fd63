using Engine;

namespace Tavrik.Modules;

/// <summary>Acts once its delay has passed, counted from when the link became active; scaled game time
/// unless <see cref="UnscaledTime"/> is set.</summary>
public sealed class ConditionalWait : Conditional
{
    readonly float delay;
    float timer;
    bool useUnscaledTime;

    public ConditionalWait(float delay) => this.delay = delay;

    public ConditionalWait UnscaledTime(bool enabled)
    {
        useUnscaledTime = enabled;
        return this;
    }

    protected internal override void Start() => timer = 0f;

    protected internal override void Update()
    {
        if (CancelledNow()) return;
        timer += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (delay > timer) return;
        act?.Invoke();
        IsDone = true;
    }
}
