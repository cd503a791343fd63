using System.Numerics;
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>An animation of a value over time, advanced once per frame by the runtime's <see cref="TweenSystem"/>
/// (after the routines, before the after-frame callbacks). Made by <see cref="To(Func{float}, Action{float}, float, float)"/>,
/// the transform extensions (<c>DoMove</c>, <c>DoRotate</c>, <c>DoScale</c>, ...) or <see cref="Sequence()"/>,
/// and configured with the chainable settings of <see cref="TweenSettings"/>.
/// <para>Start values are read when the tween starts, after its delay, so a tween begins from wherever the value
/// is by then. A tween made during a frame's updates starts counting at the next frame, as a routine's wait does.
/// A tween whose target (see <see cref="TweenSettings.SetTarget{T}"/>) has been destroyed is killed without a word.</para></summary>
public abstract class Tween
{
    /// <summary>Slack on time comparisons: frame times add up in binary and would otherwise end a tween a frame late.</summary>
    internal const double Epsilon = 1e-6;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Easing.Default;
    internal bool unscaled;
    internal object? target;
    internal Action? onStart, onUpdate, onComplete;

    internal Sequence? parent;
    internal double sequenceAt;  // where this tween starts on its sequence's timeline
    internal bool reached;       // the sequence's playhead has reached sequenceAt
    internal long addedFrame = -1;
    internal bool alive = true;
    internal bool paused;
    internal bool wasDone;
    internal bool listed;        // in the tween system's list (until compacted out, killed or not)
    internal double position;    // seconds advanced so far, delay included

    long lastLoop = -1;
    bool started;

    private protected Tween() { }

    // ---- state ----

    /// <summary>True until the tween completes or is killed. A tween inside a sequence shares its sequence's state.</summary>
    public bool IsActive => parent?.IsActive ?? alive;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => parent?.IsPlaying ?? (alive && !paused);

    /// <summary>Seconds played after the delay, over all loops so far.</summary>
    public float Elapsed => (float)Math.Clamp(position - delay, 0, LoopsLength);

    /// <summary>Seconds of one loop (a sequence: its timeline).</summary>
    public float Duration => duration;
    public float Delay => delay;

    /// <summary>Loop count; -1 loops forever.</summary>
    public int Loops => loops;

    public object? Target => target;

    internal bool HasStarted => started || position > 0;

    internal double LoopsLength => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>Length of this tween's slot on a sequence's timeline.</summary>
    internal double NestedLength => delay + (double)duration * Math.Max(loops, 1);

    // ---- control ----

    /// <summary>Stops the tween. Without <paramref name="complete"/> the value stays where it is and no completion
    /// callback runs; with it the value jumps to its end and the completion callback runs once.</summary>
    public void Kill(bool complete = false)
    {
        if (parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }
        if (!alive) return;
        if (complete)
        {
            try { Goto(FinalPosition(), forceDone: true); }
            catch (Exception e) { Fail(e); }
        }
        alive = false;
    }

    /// <summary>Jumps to the end (the last loop's end; for endless loops, the end of the current forward pass),
    /// runs the completion callback and stops.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() => paused = true;
    public void Play() => paused = false;

    // ---- making tweens ----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, end), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, end), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, end), duration);

    /// <summary>Four components: colours (r, g, b, a) among them.</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Register(new ValueTween<Vector4>(getter, setter, end), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(getter, setter, end), duration);

    /// <summary>An empty sequence; fill it before it starts playing (at the next frame).</summary>
    public static Sequence Sequence() => Register(new Sequence(), 0);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (tweens inside sequences excepted).
    /// Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.Current.KillTarget(target, complete);

    /// <summary>True when this tween can be made over as new: it is out of the tween system's list (finished or
    /// killed, and compacted away) and not part of a sequence.</summary>
    internal bool Reusable => !listed && parent is null;

    /// <summary>Puts every setting and all playing state back as a freshly made tween has them.</summary>
    private protected void ResetAsNew(object? newTarget)
    {
        duration = 0;
        delay = 0;
        loops = 1;
        loopType = default;
        ease = Easing.Default;
        unscaled = false;
        target = newTarget;
        onStart = onUpdate = onComplete = null;
        sequenceAt = 0;
        reached = false;
        addedFrame = -1;
        alive = true;
        paused = false;
        wasDone = false;
        position = 0;
        lastLoop = -1;
        started = false;
    }

    internal static T Register<T>(T tween, float duration) where T : Tween
    {
        tween.duration = duration > 0 ? duration : 0;
        TweenSystem.Current.Add(tween);
        return tween;
    }

    // ---- playing ----

    internal void Step(double deltaTime) => Goto(position + deltaTime);

    /// <summary>Shows the tween at <paramref name="p"/> seconds from its beginning (delay included) and runs the
    /// callbacks that this reaches. Sequences drive their children through this, forwards and backwards.</summary>
    internal void Goto(double p, bool forceDone = false)
    {
        position = p;
        if (!forceDone && p < delay - Epsilon)
        {
            if (!started) return;
            p = delay; // rewound into its delay inside a sequence: show the start
        }
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
            if (!IsActive) return;
        }

        double t = Math.Max(0, p - delay);
        long loop;
        double fraction;
        bool done;
        if (forceDone)
        {
            done = true;
            fraction = 1;
            loop = loops >= 0 ? Math.Max(loops, 1) - 1 : ForwardLoopFrom(Math.Max(lastLoop, 0));
        }
        else if (duration <= 0)
        {
            done = true;
            fraction = 1;
            loop = Math.Max(loops, 1) - 1;
        }
        else if (loops >= 0 && t >= (double)duration * loops - Epsilon)
        {
            done = true;
            fraction = 1;
            loop = loops - 1;
        }
        else
        {
            done = false;
            loop = (long)Math.Floor((t + Epsilon) / duration);
            fraction = Math.Clamp((t - loop * (double)duration) / duration, 0, 1);
        }

        if (lastLoop >= 0 && loop != lastLoop)
        {
            CrossLoops(lastLoop, loop);
            if (!IsActive) return;
        }
        lastLoop = loop;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1 - fraction;

        Apply(fraction);
        onUpdate?.Invoke();
        if (!IsActive) return;

        if (done)
        {
            if (parent is null) alive = false;
            if (!wasDone)
            {
                wasDone = true;
                onComplete?.Invoke();
            }
        }
        else wasDone = false;
    }

    long ForwardLoopFrom(long loop) => loopType == LoopType.Yoyo && (loop & 1) == 1 ? loop + 1 : loop;

    double FinalPosition() => delay + (loops >= 0 ? LoopsLength : (ForwardLoopFrom(Math.Max(lastLoop, 0)) + 1) * (double)duration);

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows linear progress <paramref name="fraction"/> in [0, 1] of the current pass (yoyo already applied).</summary>
    private protected abstract void Apply(double fraction);

    /// <summary>Called when playback moves from one loop to another, before the new loop is shown.</summary>
    private protected virtual void CrossLoops(long from, long to) { }

    private protected float Eased(double fraction) => Easing.Evaluate(ease, (float)fraction);

    internal virtual bool HasDeadTarget() => target is EngineObject { IsDestroyed: true };

    internal void Fail(Exception e)
    {
        alive = false;
        string on = target switch
        {
            EngineObject o => $" on '{o.Name}'",
            null => "",
            _ => $" on {target}",
        };
        Log.Error($"Exception in a tween{on}; the tween is killed: {e}");
    }

    internal void EnsureTimingEditable()
    {
        if (parent is not null)
            throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence");
    }
}
