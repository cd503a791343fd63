namespace Engine.Tweening;

/// <summary>Chainable settings of a tween; each returns the tween itself, keeping its type
/// (so a <see cref="Sequence"/> stays one). Callbacks replace any set before.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting; the start values are read when the wait is over.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.EnsureTimingEditable();
        tween.delay = seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> passes in all (-1 or any negative: forever). Yoyo passes
    /// alternate forwards and backwards, so an even count ends where the tween began.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.EnsureTimingEditable();
        tween.loops = count < 0 ? -1 : count == 0 ? 1 : count;
        tween.loopType = type;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and ignores the time scale.
    /// Inside a sequence the sequence's own setting counts.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>The object the tween animates: it is killed when that engine object is destroyed, and
    /// <see cref="Tween.Kill(object, bool)"/> finds it by it. Transform tweens target their transform already.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Runs once, when the tween starts after its delay (its start values have just been read).</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.onStart = action;
        return tween;
    }

    /// <summary>Runs every frame the tween shows a new value, after the value is set.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.onUpdate = action;
        return tween;
    }

    /// <summary>Runs once when the last loop ends or the tween is completed; never for a tween killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.onComplete = action;
        return tween;
    }
}
