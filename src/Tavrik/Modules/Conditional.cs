namespace Tavrik.Modules;

/// <summary>A link of deferred logic advanced once per frame by the <see cref="ConditionalsModule"/>:
/// wait, act once a condition holds, or act every frame while it holds. Links chain: a successor is
/// registered when its predecessor is done, e.g. <c>Conditional.Wait(1.5f).Do(complete)</c>.</summary>
public abstract class Conditional
{
    protected Func<bool>? cond;
    protected Func<bool>? cancelCond;
    protected Action? act;
    protected Conditional? next;
    protected bool suppress;
    protected bool isDone;

    /// <summary>Exceptions in this link are logged as information instead of errors.</summary>
    public bool Suppress => suppress;

    /// <summary>Setting true finishes the link and hands over to its successor (started and registered).
    /// The hand-over happens once: finishing an already finished link starts nothing again.</summary>
    public bool IsDone
    {
        get => isDone;
        set
        {
            bool wasDone = isDone;
            isDone = value;
            if (value && !wasDone && next is not null)
            {
                next.Start();
                ConditionalsModule.Instance.Register(next);
            }
        }
    }

    /// <summary>Called when the link becomes active.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame while the link is registered and not done.</summary>
    protected internal virtual void Update() { }

    /// <summary>True (and the link is finished without acting) when a cancel condition is set and holds.</summary>
    protected bool CancelledNow()
    {
        if (cancelCond is null || !cancelCond()) return false;
        IsDone = true;
        return true;
    }

    // ---- starting a chain: each registers its link with the module ----

    public static ConditionalOnce If(Func<bool> func) => Register(new ConditionalOnce(func));

    public static ConditionalContinuous While(Func<bool> func) => Register(new ConditionalContinuous(func));

    /// <summary>The clock runs from this call.</summary>
    public static ConditionalWait Wait(float seconds)
    {
        var link = Register(new ConditionalWait(seconds));
        link.Start();
        return link;
    }

    static TLink Register<TLink>(TLink link) where TLink : Conditional
    {
        ConditionalsModule.Instance.Register(link);
        return link;
    }

    // ---- shaping a link ----

    public Conditional Do(Action? act)
    {
        this.act = act;
        return this;
    }

    /// <summary>When the function returns true the link ends without acting; its successor still starts.</summary>
    public Conditional CancelIf(Func<bool>? func)
    {
        cancelCond = func;
        return this;
    }

    public void SuppressExceptions(bool val) => suppress = val;

    /// <summary>Ends this link and starts its successor.</summary>
    public void Cancel() => IsDone = true;

    // The successor replaces any set before; it is registered only when this link is done.

    public ConditionalOnce ThenIf(Func<bool> func) => Chain(new ConditionalOnce(func));

    public ConditionalContinuous ThenWhile(Func<bool> func) => Chain(new ConditionalContinuous(func));

    public ConditionalWait ThenWait(float seconds) => Chain(new ConditionalWait(seconds));

    TLink Chain<TLink>(TLink link) where TLink : Conditional
    {
        next = link;
        return link;
    }
}
