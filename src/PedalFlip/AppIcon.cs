namespace PedalFlip;

/// <summary>The window icon, painted by code like the rest of the game's art: a little orange car on a sky
/// tile with a green verge, on a rounded square.</summary>
public static class AppIcon
{
    public const int Size = 64;

    public static byte[] Paint()
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b, a) = Pixel(x + 0.5f, y + 0.5f);
                int i = (y * Size + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
            }
        return px;
    }

    static (byte, byte, byte, byte) Pixel(float x, float y)
    {
        // Rounded square, corner radius 12, with a soft edge.
        float cx = Math.Clamp(x, 12, Size - 12), cy = Math.Clamp(y, 12, Size - 12);
        float edge = 12 - MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        if (edge <= 0) return (0, 0, 0, 0);
        byte alpha = (byte)(Math.Clamp(edge, 0, 1) * 255);
        bool Wheel(float wx) => (x - wx) * (x - wx) + (y - 45) * (y - 45) <= 36;
        bool Hub(float wx) => (x - wx) * (x - wx) + (y - 45) * (y - 45) <= 5;
        if (Hub(19) || Hub(45)) return (200, 200, 205, alpha);
        if (Wheel(19) || Wheel(45)) return (30, 30, 34, alpha);
        if (y >= 24 && y < 30 && x >= 24 && x < 42) return (40, 48, 60, alpha);          // cabin window
        if (y >= 21 && y < 24 && x >= 22 && x < 44) return (30, 30, 34, alpha);          // roll bar
        if (y >= 30 && y < 42 && x >= 9 && x < 55) return y < 33 ? ((byte)248, (byte)176, (byte)64, alpha) : ((byte)236, (byte)128, (byte)32, alpha); // body
        if (y >= 46) return (86, 176, 72, alpha);                                         // verge
        byte t = (byte)(y * 2);
        return ((byte)(110 + t / 2), (byte)(170 + t / 3), 240, alpha);                    // sky
    }
}
