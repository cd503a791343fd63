using Engine;

namespace Tavrik.Modules;

/// <summary>An animation of a T from one value to another, written through a setter; built fluently,
/// then <see cref="Start"/>ed.</summary>
public class Animation<T> : Animation
{
    Action<T> setter;
    float duration = 1f;
    T from = default!;
    T to = default!;
    Interpolator interpolator = Interpolator.Linear();
    readonly Lerper<T> lerper;
    float time;
    bool pingPong;
    bool loop;
    bool unscaledTime;
    // Parallel lists of one-shot progress marks, owned from construction so stepping allocates nothing.
    readonly List<float> percentSubs = [];
    readonly List<Action?> percentActions = [];
    internal bool u;

    /// <exception cref="KeyNotFoundException">T has no lerper in <see cref="AnimationModule.Lerpers"/>.</exception>
    public Animation(Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.setter = setter;
        lerper = (Lerper<T>)AnimationModule.Lerpers[typeof(T)];
    }

    public Animation<T> From(T val) { from = val; return this; }
    public Animation<T> To(T val) { to = val; return this; }
    public Animation<T> For(float seconds) { duration = seconds; return this; }

    public Animation<T> With(Interpolator interpolator)
    {
        ArgumentNullException.ThrowIfNull(interpolator);
        this.interpolator = interpolator;
        return this;
    }

    public Animation<T> Set(Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        this.setter = setter;
        return this;
    }

    /// <summary>At the end, swap the end points and run again; never finishes by itself.</summary>
    public Animation<T> PingPong(bool pingPong) { this.pingPong = pingPong; return this; }

    /// <summary>At the end, run again from the start; never finishes by itself.</summary>
    public Animation<T> Loop(bool loop) { this.loop = loop; return this; }

    public Animation<T> UnscaledTime(bool unscaledTimeEnabled) { unscaledTime = unscaledTimeEnabled; return this; }

    /// <summary>Replaces the completion action.</summary>
    public Animation<T> OnCompleted(Action? action) { onCompleted = action; return this; }

    public Animation<T> DebugUpdate() { u = true; return this; }

    /// <summary>Adds a one-shot callback at progress <paramref name="v"/> (clamped to [0, 1]); it is not re-armed by looping.</summary>
    internal Animation<T> OnPercentCompleted(float v, Action? p)
    {
        percentSubs.Add(Mathf.Clamp01(v));
        percentActions.Add(p);
        return this;
    }

    /// <summary>Writes the start value at once and hands the animation to the module. It does not rewind:
    /// after the animation finished, call <see cref="Reset"/> first to run it again.</summary>
    public Animation<T> Start()
    {
        setter(from);
        AnimationModule.AddAnimation(this);
        return this;
    }

    /// <summary>Takes the animation off the module; no value is written and the completion action does not run.</summary>
    public void Stop() => AnimationModule.RemoveAnimation(this);

    public override void Reset()
    {
        IsDone = false;
        time = 0f;
    }

    internal override void Update()
    {
        time += unscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        // A zero-length run is over at once rather than dividing 0 by 0.
        float p = duration > 0f ? time / duration : 1f;

        for (int i = percentSubs.Count - 1; i >= 0; i--)
        {
            if (p < percentSubs[i]) continue;
            var action = percentActions[i];
            percentSubs.RemoveAt(i);
            percentActions.RemoveAt(i);
            action?.Invoke();
        }

        if (p >= 1f)
        {
            if (pingPong)
            {
                (from, to) = (to, from);
                time = 0f;
                p = 0f;
            }
            else if (loop)
            {
                time = 0f;
                p = 0f;
            }
            else
            {
                IsDone = true;
                p = 1f;
            }
        }

        setter(lerper.Lerp(from, to, interpolator.Interpolate(p)));
    }
}
