using System.Buffers;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Paints shapes given by signed distances into a texture with anti-aliased edges, layer over layer.
/// Shape coordinates are in "units" of <c>pixelsPerUnit</c> pixels, y down, pixel centres at half units.</summary>
public sealed class SdfPainter
{
    readonly int width, height;
    readonly float unit;
    float[]? rgba;

    /// <param name="edgeColor">Colour given to transparent pixels so that filtering at the edges does not darken.</param>
    public SdfPainter(int width, int height, float pixelsPerUnit, Color edgeColor)
    {
        this.width = width;
        this.height = height;
        unit = pixelsPerUnit;
        // Large pictures are painted in a pooled buffer, handed back by ToTexture: a scene paints many, and
        // fresh arrays this big would go to the large-object heap and bring on full collections.
        int length = width * height * 4;
        var buffer = ArrayPool<float>.Shared.Rent(length);
        for (int i = 0; i < length; i += 4)
        {
            buffer[i] = edgeColor.R;
            buffer[i + 1] = edgeColor.G;
            buffer[i + 2] = edgeColor.B;
            buffer[i + 3] = 0;
        }
        rgba = buffer;
    }

    /// <summary>Coverage of one pixel: a one-pixel ramp across the edge, or a smooth ramp <paramref name="feather"/> pixels wide.</summary>
    static float Coverage(float distancePixels, float feather)
    {
        if (feather <= 1) return Math.Clamp(0.5f - distancePixels, 0, 1);
        float t = Math.Clamp(0.5f - distancePixels / feather, 0, 1);
        return t * t * (3 - 2 * t);
    }

    public void Fill(Func<Vector2, float> shape, Color color, float feather = 1) =>
        ForRows(y => FillRow(y, shape, color, feather));

    /// <summary>Cuts a shape out of what is painted (holes, gaps).</summary>
    public void Erase(Func<Vector2, float> shape) => ForRows(y => EraseRow(y, shape));

    /// <summary>Rows are independent, so a large picture is painted on several cores; each pixel comes out
    /// exactly as painted one by one. Shapes are pure functions of the point.</summary>
    void ForRows(Action<int> row)
    {
        if ((long)width * height < ParallelPixels)
        {
            for (int y = 0; y < height; y++) row(y);
            return;
        }
        Parallel.For(0, height, row);
    }

    const int ParallelPixels = 128 * 128;

    float[] Buffer => rgba ?? throw new InvalidOperationException("The picture was already turned into a texture");

    void FillRow(int y, Func<Vector2, float> shape, Color color, float feather)
    {
        var rgba = Buffer;
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2((x + 0.5f) / unit, (y + 0.5f) / unit);
            float a = Coverage(shape(p) * unit, feather) * color.A;
            if (a <= 0) continue;
            int i = (y * width + x) * 4;
            float da = rgba[i + 3];
            float oa = a + da * (1 - a);
            float k = da * (1 - a);
            rgba[i] = (color.R * a + rgba[i] * k) / oa;
            rgba[i + 1] = (color.G * a + rgba[i + 1] * k) / oa;
            rgba[i + 2] = (color.B * a + rgba[i + 2] * k) / oa;
            rgba[i + 3] = oa;
        }
    }

    void EraseRow(int y, Func<Vector2, float> shape)
    {
        var rgba = Buffer;
        for (int x = 0; x < width; x++)
        {
            var p = new Vector2((x + 0.5f) / unit, (y + 0.5f) / unit);
            float a = Coverage(shape(p) * unit, 1);
            if (a > 0) rgba[(y * width + x) * 4 + 3] *= 1 - a;
        }
    }

    /// <summary>The finished picture; the painter is spent afterwards.</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(width, height, TextureFilter.Bilinear, name);
        var rgba = Buffer;
        var px = tex.Pixels;
        for (int i = 0; i < px.Length; i++) px[i] = (byte)Math.Clamp(rgba[i] * 255f + 0.5f, 0, 255);
        this.rgba = null;
        ArrayPool<float>.Shared.Return(rgba);
        tex.Apply();
        return tex;
    }
}
