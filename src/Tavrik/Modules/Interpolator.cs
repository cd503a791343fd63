namespace Tavrik.Modules;

/// <summary>Maps an animation's progress (the elapsed fraction of its duration) to the fraction of the way
/// from start to end. Nothing is clamped, so overshooting easings carry values past the end.
/// Immutable; one interpolator may be shared by several animations.</summary>
public sealed class Interpolator
{
    const float Pi = 3.1415927f;

    static readonly Func<float, float> linear = static t => t;
    static readonly Func<float, float> smoothCos = static t => (float)(0.5f * Math.Cos((t + 1f) * Pi) + 0.5f);
    static readonly Func<float, float> smooth = static t =>
    {
        double d = t;
        return (float)(3.0 * d * d + -2.0 * d * d * d);
    };
    static readonly Func<float, float> bounce = Bounce;
    static readonly Func<float, float> hesitate = static t => (MathF.Pow((t + t) - 1f, 3f) + 1f) * 0.5f;

    readonly Func<float, float> func;

    public Interpolator(Func<float, float> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        this.func = func;
    }

    /// <summary>Evaluates a keyframed curve at the progress; whatever the curve holds, also beyond 0 and 1.</summary>
    public Interpolator(Engine.AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        func = curve.Evaluate;
    }

    public float Interpolate(float t) => func(t);

    public static Interpolator FromCurve(Engine.AnimationCurve curve) => new(curve);

    public static Interpolator Linear() => new(linear);

    /// <summary>t^(2f): ease-in; f = 1 is t², f = 0.5 is linear.</summary>
    public static Interpolator Accelerate(float f)
    {
        float exponent = 2f * f;
        return new(t => MathF.Pow(t, exponent));
    }

    /// <summary>1 − (1 − t)^(2f): ease-out.</summary>
    public static Interpolator Decelerate(float f)
    {
        float exponent = 2f * f;
        return new(t => 1f - MathF.Pow(1f - t, exponent));
    }

    public static Interpolator SmoothCos() => new(smoothCos);

    /// <summary>3t² − 2t³.</summary>
    public static Interpolator Smooth() => new(smooth);

    /// <summary>Three bounces of shrinking height; slightly above 1 at the top of each and at the end.</summary>
    public static Interpolator Bounce() => new(bounce);

    /// <summary>Fast, a pause at the middle, fast again.</summary>
    public static Interpolator Hesitate() => new(hesitate);

    static float Bounce(float t)
    {
        float s = t * 1.1226f;
        if (t < 0.31489f) return Parabola(s, 0f, 0f);
        if (t < 0.6599f) return Parabola(s, 0.54719f, 0.7f);
        if (t < 0.85908f) return Parabola(s, 0.8526f, 0.9f);
        return Parabola(s, 1.0435f, 0.95f);

        static float Parabola(float s, float shift, float offset)
        {
            float d = s - shift;
            return offset + d * (d * 8f);
        }
    }
}
