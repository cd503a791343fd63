namespace Engine.Tweening;

/// <summary>Tweens and callbacks laid out on one timeline and played as a single tween: appended one after
/// another, joined to start together, or inserted at a time. Children are handed over before the sequence
/// starts playing (at the next frame); from then on they belong to it and are killed and completed with it.
/// Loops replay the whole timeline; yoyo plays it backwards (callbacks fire only on forward passes).
/// A sequence's ease warps its timeline and defaults to <see cref="Ease.Linear"/>.</summary>
public sealed class Sequence : Tween
{
    readonly List<Tween> children = [];
    double head;       // timeline time last shown
    double lastStart;  // where the last appended or inserted child starts; Join starts the next one there

    internal Sequence() => ease = Ease.Linear;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(tween, duration);

    /// <summary>Adds a tween starting together with the one appended or inserted last.</summary>
    public Sequence Join(Tween tween) => Add(tween, lastStart);

    /// <summary>Adds a tween at <paramref name="atSeconds"/> on the timeline; the sequence grows to hold it.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(tween, Math.Max(0, atSeconds));

    /// <summary>Adds a wait at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        if (seconds > 0) duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end; it runs when the playhead reaches it.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        var entry = new CallbackEntry { onComplete = callback };
        Place(entry, Math.Max(0, atSeconds));
        return this;
    }

    Sequence Add(Tween tween, double at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        if (tween.parent is not null) throw new ArgumentException("The tween is already in a sequence", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween has been killed or has completed", nameof(tween));
        if (tween.HasStarted) throw new ArgumentException("The tween has already started playing", nameof(tween));
        if (tween.loops < 0)
        {
            Logging.Log.Warning("A tween looping forever plays once inside a sequence");
            tween.loops = 1;
        }
        Place(tween, at);
        lastStart = at;
        return this;
    }

    void Place(Tween tween, double at)
    {
        tween.parent = this;
        tween.sequenceAt = at;
        children.Add(tween);
        double end = at + tween.NestedLength;
        if (end > duration) duration = (float)end;
    }

    void EnsureOpen()
    {
        if (HasStarted) throw new InvalidOperationException("A sequence cannot change once it has started");
        if (parent is not null) throw new InvalidOperationException("A sequence cannot change once it is inside another");
        if (!alive) throw new InvalidOperationException("The sequence has been killed or has completed");
    }

    private protected override void Startup() { }

    private protected override void Apply(double fraction) =>
        Seek((ease == Ease.Linear ? fraction : Easing.Evaluate(ease, (float)fraction)) * duration);

    private protected override void CrossLoops(long from, long to)
    {
        // Finish the pass that ended, then stand where the next one begins (a restart rewinds every child).
        Seek(PassEdge(from, end: true));
        Seek(PassEdge(to, end: false));
    }

    double PassEdge(long loop, bool end)
    {
        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        return backwards == end ? 0 : duration;
    }

    /// <summary>Moves the playhead to <paramref name="to"/>: forwards, children are shown in the order they
    /// were added so that later ones win; backwards, in reverse, so each child's start value is restored.</summary>
    void Seek(double to)
    {
        if (to >= head)
        {
            for (int i = 0; i < children.Count && IsActive; i++)
            {
                var c = children[i];
                if (to < c.sequenceAt - Epsilon) continue;
                double local = Math.Clamp(to - c.sequenceAt, 0, c.NestedLength);
                if (c.reached && c.position == local) continue;
                c.reached = true;
                c.Goto(local);
            }
        }
        else
        {
            for (int i = children.Count - 1; i >= 0 && IsActive; i--)
            {
                var c = children[i];
                if (!c.reached) continue;
                double local = Math.Clamp(to - c.sequenceAt, 0, c.NestedLength);
                if (c.position != local) c.Goto(local);
                if (to <= c.sequenceAt + Epsilon)
                {
                    // Behind the playhead again: reaching it on a later forward pass fires its callbacks anew.
                    c.reached = false;
                    c.wasDone = false;
                }
            }
        }
        head = to;
    }

    internal override bool HasDeadTarget()
    {
        if (base.HasDeadTarget()) return true;
        for (int i = 0; i < children.Count; i++)
            if (children[i].HasDeadTarget()) return true;
        return false;
    }

    /// <summary>A point on the timeline that runs a callback (as its completion) when reached.</summary>
    sealed class CallbackEntry : Tween
    {
        private protected override void Startup() { }
        private protected override void Apply(double fraction) { }
    }
}
