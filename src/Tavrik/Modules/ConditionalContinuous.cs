namespace Tavrik.Modules;

/// <summary>Acts in every frame its condition holds; it never finishes by itself (cancel it).</summary>
public sealed class ConditionalContinuous : Conditional
{
    public ConditionalContinuous(Func<bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        cond = func;
    }

    protected internal override void Update()
    {
        if (CancelledNow()) return;
        if (cond!() && act is not null) act();
    }
}
