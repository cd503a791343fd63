using System.Numerics;
using Engine;

namespace Tavrik.Modules;

/// <summary>Blends two values of one type; shared, one per type, by every animation of that type.</summary>
public abstract class Lerper;

public abstract class Lerper<T> : Lerper
{
    public abstract T Lerp(T a, T b, float t);
}

// The linear lerpers do not clamp t: an overshooting interpolator carries the value past the end.

public sealed class FloatLerper : Lerper<float>
{
    public override float Lerp(float a, float b, float t) => (b - a) * t + a;
}

public sealed class DoubleLerper : Lerper<double>
{
    public override double Lerp(double a, double b, float t) => (b - a) * t + a;
}

public sealed class Vector3Lerper : Lerper<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
}

public sealed class Vector2Lerper : Lerper<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
}

/// <summary>Spherical, with t clamped to [0, 1].</summary>
public sealed class QuaternionLerper : Lerper<Quaternion>
{
    public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
}

public sealed class ColorLerper : Lerper<Color>
{
    public override Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
