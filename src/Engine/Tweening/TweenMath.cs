using System.Numerics;

namespace Engine.Tweening;

/// <summary>Interpolation that lands exactly on the end value at 1 and holds still when start equals end;
/// unclamped, so overshooting eases overshoot.</summary>
static class TweenMath
{
    public static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => t == 1f ? b : a + (b - a) * t;
    public static Color Lerp(Color a, Color b, float t) => Color.FromVector4(Lerp(a.ToVector4(), b.ToVector4(), t));

    /// <summary>Spherical interpolation along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f) return a;
        if (t == 1f) return b;
        float cos = Quaternion.Dot(a, b);
        if (cos < 0f)
        {
            b = -b;
            cos = -cos;
        }
        float s0, s1;
        if (cos > 0.9999f)
        {
            s0 = 1f - t;
            s1 = t;
        }
        else
        {
            float omega = MathF.Acos(MathF.Min(cos, 1f));
            float sin = MathF.Sin(omega);
            s0 = MathF.Sin((1f - t) * omega) / sin;
            s1 = MathF.Sin(t * omega) / sin;
        }
        return Quaternion.Normalize(a * s0 + b * s1);
    }
}
