namespace Tavrik.Modules;

/// <summary>Acts once, in the first frame its condition holds, then finishes.</summary>
public sealed class ConditionalOnce : Conditional
{
    public ConditionalOnce(Func<bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        cond = func;
    }

    protected internal override void Update()
    {
        if (CancelledNow() || !cond!()) return;
        act?.Invoke();
        IsDone = true;
    }
}
