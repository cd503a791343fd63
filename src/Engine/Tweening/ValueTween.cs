using System.Numerics;

namespace Engine.Tweening;

/// <summary>A value read and written through a getter and a setter: float, Vector2, Vector3, Vector4 or Color.</summary>
sealed class ValueTween<T> : Tween where T : struct
{
    static readonly Func<T, T, float, T> lerp = LerpFor();

    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly T end;
    T start;

    public ValueTween(Func<T> getter, Action<T> setter, T end)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    private protected override void Startup() => start = getter();

    private protected override void Apply(double fraction) => setter(lerp(start, end, Eased(fraction)));

    static Func<T, T, float, T> LerpFor()
    {
        object f;
        if (typeof(T) == typeof(float)) f = new Func<float, float, float, float>(TweenMath.Lerp);
        else if (typeof(T) == typeof(Vector2)) f = new Func<Vector2, Vector2, float, Vector2>(TweenMath.Lerp);
        else if (typeof(T) == typeof(Vector3)) f = new Func<Vector3, Vector3, float, Vector3>(TweenMath.Lerp);
        else if (typeof(T) == typeof(Vector4)) f = new Func<Vector4, Vector4, float, Vector4>(TweenMath.Lerp);
        else if (typeof(T) == typeof(Color)) f = new Func<Color, Color, float, Color>(TweenMath.Lerp);
        else throw new NotSupportedException($"No interpolation for {typeof(T).Name}");
        return (Func<T, T, float, T>)f;
    }
}
