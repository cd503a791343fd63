namespace Engine.Rendering;

public enum TextureFilter { Bilinear, Point }

/// <summary>An RGBA8 image kept on the CPU; the backend uploads it and uploads it again whenever
/// <see cref="Version"/> moves. Row 0 is the top of the image.</summary>
public sealed class Texture2D
{
    TextureFilter filter;

    public Texture2D(int width, int height, TextureFilter filter = TextureFilter.Bilinear, string name = "Texture")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        this.filter = filter;
        Name = name;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight (not premultiplied) RGBA, 4 bytes a pixel, row by row from the top.
    /// Call <see cref="Apply"/> after writing it directly.</summary>
    public byte[] Pixels { get; }

    /// <summary>Moves on every change of the pixels or the filter.</summary>
    public int Version { get; private set; }

    /// <summary>Bilinear textures get mipmaps so they stay smooth when drawn smaller; point keeps hard texels.</summary>
    public TextureFilter Filter
    {
        get => filter;
        set { if (filter != value) { filter = value; Version++; } }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        SetPixel(x, y, r, g, b, a);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
        Version++;
    }

    /// <summary>Marks direct writes to <see cref="Pixels"/> for upload.</summary>
    public void Apply() => Version++;
}
