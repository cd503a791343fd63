namespace Engine.Tweening;

/// <summary>The runtime's running tweens, advanced once per frame. Advancing allocates nothing: the tweens sit
/// in one list walked by index, and finished ones are dropped by compacting it in place.</summary>
public sealed class TweenSystem : ITweenSystem
{
    readonly EngineRuntime runtime;
    readonly List<Tween> tweens = new(64);

    public TweenSystem(EngineRuntime runtime) => this.runtime = runtime;

    internal static TweenSystem Current =>
        EngineRuntime.Current.Tweens as TweenSystem ?? throw new InvalidOperationException("The engine runtime has no tween system");

    /// <summary>Tweens playing on their own (not inside a sequence), killed and finished ones not counted.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < tweens.Count; i++)
                if (tweens[i].alive && tweens[i].parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        // Made during this frame's updates: its time starts at the end of the frame, as a routine's wait does.
        tween.addedFrame = runtime.IsInFrame ? runtime.Clock.FrameCount : -1;
        tween.listed = true;
        tweens.Add(tween);
    }

    public void Advance()
    {
        var clock = runtime.Clock;
        long frame = clock.FrameCount;
        double scaled = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        // Tweens made by callbacks below land past count and wait for the next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.alive || t.parent is not null || t.paused || t.addedFrame == frame) continue;
            if (t.HasDeadTarget())
            {
                t.alive = false;
                continue;
            }
            double dt = t.unscaled ? real : scaled;
            if (dt <= 0) continue;
            try { t.Step(dt); }
            catch (Exception e) { t.Fail(e); }
        }
        Compact();
    }

    /// <summary>Kills the tweens whose target went with the old scene; those on objects kept across loads,
    /// and those without an engine object for a target, play on.</summary>
    public void OnSceneUnloaded()
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.alive && t.parent is null && t.HasDeadTarget()) t.alive = false;
        }
        Compact();
    }

    internal int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // By index: completing one may start others, which then join the list.
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.alive || t.parent is not null || !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    void Compact()
    {
        int write = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.alive && t.parent is null) tweens[write++] = t;
            else t.listed = false;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }
}
