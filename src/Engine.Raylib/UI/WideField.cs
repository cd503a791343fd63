namespace Engine.Raylib.UI;

/// <summary>A glyph's distance field with a wide spread, made from its narrow one, so that an outline several
/// pixels thick is the glyph drawn once with its edge moved out (a true round dilation), not copies of the glyph
/// around it. The narrow field is exact but saturates about two pixels from the edge; the wide one takes the edge
/// points the narrow field locates near the edge and carries the nearest of them across the cell.</summary>
public static class WideField
{
    /// <summary>The wide field's reach from the edge, in the glyph's pixels: 0 at this far outside, 255 this far in.</summary>
    public const float Spread = 8;

    /// <summary>Steps of the wide field per pixel of distance.</summary>
    public const float StepsPerPixel = 255f / (2 * Spread);

    /// <summary>Makes the wide field of one cell (row-major, <paramref name="width"/> × <paramref name="height"/>)
    /// from its narrow field (edge at <paramref name="onEdge"/>, <paramref name="narrowSteps"/> steps per pixel,
    /// larger inside). <paramref name="work"/> holds at least three floats per pixel and is overwritten.</summary>
    public static void Build(ReadOnlySpan<byte> narrow, int width, int height, float onEdge, float narrowSteps,
        Span<byte> wide, Span<float> work)
    {
        int n = width * height;
        if (narrow.Length < n || wide.Length < n || work.Length < 3 * n) throw new ArgumentException("buffers too short");
        var ex = work[..n];
        var ey = work.Slice(n, n);
        var d2 = work.Slice(2 * n, n);
        d2.Fill(float.PositiveInfinity);

        // Seeds: pixels whose narrow value is well inside its range, stepped along the gradient onto the edge.
        const float reach = 1.5f;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = y * width + x;
            float s = (narrow[i] - onEdge) / narrowSteps;
            if (MathF.Abs(s) > reach) continue;
            float gx = (narrow[y * width + Math.Min(x + 1, width - 1)] - narrow[y * width + Math.Max(x - 1, 0)]) * 0.5f;
            float gy = (narrow[Math.Min(y + 1, height - 1) * width + x] - narrow[Math.Max(y - 1, 0) * width + x]) * 0.5f;
            float g = MathF.Sqrt(gx * gx + gy * gy);
            if (g < 1e-3f) continue;
            ex[i] = x - gx / g * s;
            ey[i] = y - gy / g * s;
            d2[i] = s * s;
        }

        // Two sweeps each way carry the nearest edge point to every pixel.
        for (int round = 0; round < 2; round++)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    Take(ex, ey, d2, width, height, x, y, x - 1, y);
                    Take(ex, ey, d2, width, height, x, y, x - 1, y - 1);
                    Take(ex, ey, d2, width, height, x, y, x, y - 1);
                    Take(ex, ey, d2, width, height, x, y, x + 1, y - 1);
                }
                for (int x = width - 1; x >= 0; x--) Take(ex, ey, d2, width, height, x, y, x + 1, y);
            }
            for (int y = height - 1; y >= 0; y--)
            {
                for (int x = width - 1; x >= 0; x--)
                {
                    Take(ex, ey, d2, width, height, x, y, x + 1, y);
                    Take(ex, ey, d2, width, height, x, y, x + 1, y + 1);
                    Take(ex, ey, d2, width, height, x, y, x, y + 1);
                    Take(ex, ey, d2, width, height, x, y, x - 1, y + 1);
                }
                for (int x = 0; x < width; x++) Take(ex, ey, d2, width, height, x, y, x - 1, y);
            }
        }

        for (int i = 0; i < n; i++)
        {
            float d = float.IsPositiveInfinity(d2[i]) ? Spread : MathF.Sqrt(d2[i]);
            float signed = narrow[i] >= onEdge ? d : -d;
            wide[i] = (byte)Math.Clamp(MathF.Round(127.5f + signed * StepsPerPixel), 0, 255);
        }
    }

    static void Take(Span<float> ex, Span<float> ey, Span<float> d2, int width, int height, int x, int y, int nx, int ny)
    {
        if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) return;
        int j = ny * width + nx;
        if (float.IsPositiveInfinity(d2[j])) return;
        int i = y * width + x;
        float dx = x - ex[j], dy = y - ey[j];
        float c = dx * dx + dy * dy;
        if (c < d2[i])
        {
            d2[i] = c;
            ex[i] = ex[j];
            ey[i] = ey[j];
        }
    }
}
