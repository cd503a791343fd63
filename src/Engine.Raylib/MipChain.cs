namespace Engine.Raylib;

/// <summary>The mipmap levels of an RGBA8 picture made on the CPU, to be uploaded with it in one go. A software
/// renderer makes them far slower itself: about 50 ms for one 126 × 126 picture, against well under a millisecond
/// here. Each level halves the one above (rounding down, at least one pixel), each texel the mean of the 2 × 2 texels
/// above it, as the GL's own box filter does (a side already one texel long counts that texel twice).</summary>
public static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>Bytes of the picture and all its smaller levels.</summary>
    public static int Size(int width, int height)
    {
        long total = 0;
        for (int w = width, h = height, l = 0, n = Levels(width, height); l < n; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return checked((int)total);
    }

    /// <summary>The picture followed by each smaller level, row by row, in one array.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not fit the size", nameof(rgba));
        var chain = new byte[Size(width, height)];
        Build(rgba, width, height, chain);
        return chain;
    }

    /// <summary>The same into <paramref name="chain"/>'s first <see cref="Size"/> bytes (a reused buffer: whatever it
    /// held is overwritten, and nothing past them is touched).</summary>
    public static void Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not fit the size", nameof(rgba));
        if (chain.Length < Size(width, height)) throw new ArgumentException("The buffer is too small for the levels", nameof(chain));
        rgba.CopyTo(chain);
        int from = 0, sw = width, sh = height;
        int to = rgba.Length;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = from + (y0 * sw + x0) * 4, b = from + (y0 * sw + x1) * 4;
                    int c = from + (y1 * sw + x0) * 4, d = from + (y1 * sw + x1) * 4;
                    int o = to + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
    }
}
