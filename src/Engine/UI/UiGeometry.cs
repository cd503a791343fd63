using System.Numerics;

namespace Engine.UI;

/// <summary>The small 2D geometry the layout, hit tests and drawing share.</summary>
internal static class UiGeometry
{
    /// <summary>Window pixels (y down) to world (y up from the bottom edge).</summary>
    public static Vector2 WindowToWorld(Vector2 windowPixels) =>
        new(windowPixels.X, EngineRuntime.Current.Screen.Height - windowPixels.Y);

    public static Vector2 WorldToWindow(Vector2 world) =>
        new(world.X, EngineRuntime.Current.Screen.Height - world.Y);

    /// <summary>Bottom-left, top-left, top-right, bottom-right of a local rectangle through a matrix.</summary>
    public static void Corners(in Matrix4x4 m, Rect r, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Inside a convex quad of either winding, edges included; a collapsed quad contains nothing.</summary>
    public static bool QuadContains(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        float area = Cross(q[2] - q[0], q[3] - q[1]);
        if (MathF.Abs(area) < 1e-6f) return false;
        bool anyPositive = false, anyNegative = false;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            float c = Cross(b - a, p - a);
            if (c > 0) anyPositive = true;
            else if (c < 0) anyNegative = true;
        }
        return !(anyPositive && anyNegative);
    }

    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Solves the matrix's xy mapping backwards (an orthographic view of the plane z = 0).</summary>
    public static bool WorldToLocal(in Matrix4x4 m, Vector2 world, out Vector2 local)
    {
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f) { local = default; return false; }
        float x = world.X - m.M41, y = world.Y - m.M42;
        local = new Vector2((x * m.M22 - y * m.M21) / det, (y * m.M11 - x * m.M12) / det);
        return true;
    }

    /// <summary>Whether the matrix squashes the plane to a line or a point (a panel scaled to zero).</summary>
    public static bool IsCollapsed(in Matrix4x4 m) => MathF.Abs(m.M11 * m.M22 - m.M21 * m.M12) < 1e-12f;

    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>Scale, rotation, then translation of a transform's local values (the engine's order).</summary>
    public static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
}
