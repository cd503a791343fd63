using System.Numerics;
using Engine.Rendering;
using static Engine.UI.Sdf;

namespace Engine.UI;

/// <summary>Icons the factory draws. All are white (tint them with the image colour) except the coin, which has its own gold.</summary>
public enum Icon
{
    Arrow, Play, Pause, Restart, Power, Cross, Check, Star, Coin, Key, Lock, Gear,
    SpeakerOn, SpeakerOff, Vibration, VibrationOff, HandPointer, MapPin,
}

/// <summary>Sprites drawn by code instead of art: panels and buttons (nine-sliced rounded rectangles, frames,
/// soft shadows, pills), circles, rings, gradients, a glow and a set of icons. One texel is one canvas unit, so
/// corners stay crisp at the reference resolution; every sprite is made once and shared.</summary>
public static class SpriteFactory
{
    static readonly Dictionary<string, Sprite> cache = [];

    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = PictureCache.Sprite("ui/" + key, make);
            return s;
        }
    }

    /// <summary>A white rounded rectangle, nine-sliced so it stretches to any size with the corners kept.</summary>
    public static Sprite RoundedRect(int radius) => Cached($"rounded:{radius}", () =>
    {
        int r = Math.Max(1, radius), border = r + 2, size = 2 * border + 2;
        var p = new SdfPainter(size, size, 1, Color.White);
        var c = new Vector2(size * 0.5f);
        p.Fill(q => Box(q, c, c, r), Color.White);
        return Sliced(p.ToTexture($"RoundedRect{r}"), border);
    });

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> units wide; nine-sliced.</summary>
    public static Sprite RoundedFrame(int radius, int thickness) => Cached($"frame:{radius}:{thickness}", () =>
    {
        int r = Math.Max(1, radius), th = Math.Max(1, thickness), border = Math.Max(r, th) + 2, size = 2 * border + 2;
        var p = new SdfPainter(size, size, 1, Color.White);
        var c = new Vector2(size * 0.5f);
        p.Fill(q => Subtract(Box(q, c, c, r), Box(q, c, c - new Vector2(th), Math.Max(0, r - th))), Color.White);
        return Sliced(p.ToTexture($"RoundedFrame{r}x{th}"), border);
    });

    /// <summary>A blurred rounded rectangle to lay under a panel as its shadow; nine-sliced. The shape fills the
    /// sprite's rectangle minus <paramref name="blur"/> on each side, the blur spreading into that margin.</summary>
    public static Sprite SoftShadow(int radius, int blur) => Cached($"shadow:{radius}:{blur}", () =>
    {
        int r = Math.Max(1, radius), b = Math.Max(1, blur), border = r + 2 * b + 1, size = 2 * border + 2;
        var p = new SdfPainter(size, size, 1, Color.Black);
        var c = new Vector2(size * 0.5f);
        p.Fill(q => Box(q, c, c - new Vector2(b), r), Color.Black, feather: 2 * b);
        return Sliced(p.ToTexture($"SoftShadow{r}b{b}"), border);
    });

    /// <summary>A white disc. Its borders are the radius, so a sliced image of it is a pill of any length.</summary>
    public static Sprite Circle(int diameter = 128) => Cached($"circle:{diameter}", () =>
    {
        int d = Math.Max(4, diameter);
        var p = new SdfPainter(d, d, 1, Color.White);
        var c = new Vector2(d * 0.5f);
        p.Fill(q => Sdf.Circle(q, c, d * 0.5f), Color.White);
        return Sliced(p.ToTexture($"Circle{d}"), d / 2 - 1);
    });

    /// <summary>A white ring (sliced like <see cref="Circle"/>: a pill outline when stretched).</summary>
    public static Sprite Ring(int diameter = 128, int thickness = 12) => Cached($"ring:{diameter}:{thickness}", () =>
    {
        int d = Math.Max(4, diameter);
        float th = Math.Clamp(thickness, 1, d / 2);
        var p = new SdfPainter(d, d, 1, Color.White);
        var c = new Vector2(d * 0.5f);
        p.Fill(q => Sdf.Ring(q, c, d * 0.5f - th * 0.5f, th * 0.5f), Color.White);
        return Sliced(p.ToTexture($"Ring{d}x{thickness}"), d / 2 - 1);
    });

    /// <summary>A smooth gradient from one colour to another: top to bottom, or left to right.</summary>
    public static Sprite Gradient(Color from, Color to, bool vertical = true, int size = 256) =>
        Cached($"gradient:{from}:{to}:{vertical}:{size}", () =>
        {
            int n = Math.Max(2, size);
            var tex = new Texture2D(vertical ? 1 : n, vertical ? n : 1, TextureFilter.Bilinear, "Gradient");
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)(n - 1);
                var col = Color.Lerp(from, to, t * t * (3 - 2 * t));
                if (vertical) tex.SetPixel(0, i, col);
                else tex.SetPixel(i, 0, col);
            }
            return new Sprite(tex);
        });

    /// <summary>A soft white spot fading to nothing at its rim (glows, vignettes, highlights).</summary>
    public static Sprite Glow(int diameter = 256) => Cached($"glow:{diameter}", () =>
    {
        int d = Math.Max(4, diameter);
        var tex = new Texture2D(d, d, TextureFilter.Bilinear, "Glow");
        float r = d * 0.5f;
        for (int y = 0; y < d; y++)
        for (int x = 0; x < d; x++)
        {
            float t = Math.Clamp(new Vector2(x + 0.5f - r, y + 0.5f - r).Length() / r, 0, 1);
            float a = 1 - t * t * (3 - 2 * t);
            tex.SetPixel(x, y, 255, 255, 255, (byte)(a * a * 255 + 0.5f));
        }
        return new Sprite(tex);
    });

    /// <summary>One of the drawn icons, <paramref name="size"/> texels square.</summary>
    public static Sprite IconSprite(Icon icon, int size = 128) => Cached($"icon:{icon}:{size}", () =>
    {
        int n = Math.Max(16, size);
        var p = new SdfPainter(n, n, n, icon == Icon.Coin ? Gold : Color.White);
        Paint(icon, p);
        return new Sprite(p.ToTexture(icon.ToString()));
    });

    static Sprite Sliced(Texture2D tex, int border) => new(tex, border: new Vector4(border));

    static readonly Color Gold = Color.FromHex("#FFC928");

    static void Paint(Icon icon, SdfPainter p)
    {
        var c = new Vector2(0.5f);
        var white = Color.White;
        switch (icon)
        {
            case Icon.Arrow:
            {
                Vector2[] head = [new(0.5f, 0.25f), new(0.8f, 0.5f), new(0.5f, 0.75f)];
                p.Fill(q => Union(Segment(q, new(0.17f, 0.5f), new(0.56f, 0.5f), 0.085f), Polygon(q, head) - 0.05f), white);
                break;
            }
            case Icon.Play:
            {
                Vector2[] tri = [new(0.36f, 0.24f), new(0.8f, 0.5f), new(0.36f, 0.76f)];
                p.Fill(q => Polygon(q, tri) - 0.05f, white);
                break;
            }
            case Icon.Pause:
                p.Fill(q => Union(Box(q, new(0.35f, 0.5f), new(0.09f, 0.28f), 0.05f), Box(q, new(0.65f, 0.5f), new(0.09f, 0.28f), 0.05f)), white);
                break;
            case Icon.Restart:
            {
                var rc = new Vector2(0.5f, 0.54f);
                // A ring open at the top right, with the arrowhead at the top pointing into the gap.
                Vector2[] head = [new(0.5f, 0.14f), new(0.66f, 0.26f), new(0.5f, 0.38f)];
                p.Fill(q => Union(Subtract(Sdf.Ring(q, rc, 0.28f, 0.065f), Wedge(q, rc, -90, -25)), Polygon(q, head) - 0.02f), white);
                break;
            }
            case Icon.Power:
            {
                var rc = new Vector2(0.5f, 0.54f);
                p.Fill(q => Union(Subtract(Sdf.Ring(q, rc, 0.3f, 0.065f), Wedge(q, rc, -125, -55) - 0.05f),
                    Segment(q, new(0.5f, 0.14f), new(0.5f, 0.46f), 0.065f)), white);
                break;
            }
            case Icon.Cross:
                p.Fill(q => Union(Segment(q, new(0.27f, 0.27f), new(0.73f, 0.73f), 0.075f), Segment(q, new(0.73f, 0.27f), new(0.27f, 0.73f), 0.075f)), white);
                break;
            case Icon.Check:
                p.Fill(q => Union(Segment(q, new(0.22f, 0.53f), new(0.42f, 0.73f), 0.075f), Segment(q, new(0.42f, 0.73f), new(0.8f, 0.3f), 0.075f)), white);
                break;
            case Icon.Star:
            {
                var star = StarPoints(new Vector2(0.5f, 0.535f), 0.43f, 0.19f);
                p.Fill(q => Polygon(q, star) - 0.025f, white);
                break;
            }
            case Icon.Coin:
            {
                var star = StarPoints(new Vector2(0.5f, 0.515f), 0.17f, 0.075f);
                var rim = Color.FromHex("#E0900F");
                var deep = Color.FromHex("#EFA51A");
                p.Fill(q => Sdf.Circle(q, c, 0.47f), rim);
                p.Fill(q => Sdf.Circle(q, c, 0.39f), Gold);
                p.Fill(q => Sdf.Ring(q, c, 0.315f, 0.022f), deep);
                p.Fill(q => Polygon(q, star) - 0.012f, deep);
                p.Fill(q => Subtract(Sdf.Circle(q, c, 0.39f), Sdf.Circle(q, c + new Vector2(0.045f, 0.06f), 0.39f)), white.WithAlpha(0.55f));
                break;
            }
            case Icon.Key:
                p.Fill(q => Union(Union(Sdf.Ring(q, new(0.28f, 0.5f), 0.15f, 0.07f),
                        Box(q, new(0.61f, 0.5f), new(0.28f, 0.065f), 0.03f)),
                    Union(Box(q, new(0.82f, 0.6f), new(0.045f, 0.11f), 0.02f), Box(q, new(0.69f, 0.59f), new(0.04f, 0.09f), 0.02f))), white);
                break;
            case Icon.Lock:
                p.Fill(q => Union(Box(q, new(0.5f, 0.67f), new(0.31f, 0.24f), 0.07f),
                    Union(Intersect(Sdf.Ring(q, new(0.5f, 0.36f), 0.19f, 0.065f), q.Y - 0.36f),
                        Union(Segment(q, new(0.31f, 0.36f), new(0.31f, 0.5f), 0.065f), Segment(q, new(0.69f, 0.36f), new(0.69f, 0.5f), 0.065f)))), white);
                p.Erase(q => Union(Sdf.Circle(q, new(0.5f, 0.63f), 0.065f), Box(q, new(0.5f, 0.72f), new(0.03f, 0.08f), 0.02f)));
                break;
            case Icon.Gear:
                p.Fill(q => Union(Sdf.Circle(q, c, 0.31f), GearTooth(q - c, 8)), white);
                p.Erase(q => Sdf.Circle(q, c, 0.13f));
                break;
            case Icon.SpeakerOn:
                p.Fill(Speaker, white);
                p.Fill(q => Intersect(Union(Sdf.Ring(q, new(0.5f, 0.5f), 0.15f, 0.045f), Sdf.Ring(q, new(0.5f, 0.5f), 0.29f, 0.045f)),
                    Wedge(q, new(0.5f, 0.5f), -50, 50)), white);
                break;
            case Icon.SpeakerOff:
                p.Fill(Speaker, white);
                p.Fill(q => Union(Segment(q, new(0.64f, 0.39f), new(0.86f, 0.61f), 0.05f), Segment(q, new(0.86f, 0.39f), new(0.64f, 0.61f), 0.05f)), white);
                break;
            case Icon.Vibration:
                p.Fill(Phone, white);
                break;
            case Icon.VibrationOff:
                p.Fill(Phone, white);
                p.Erase(q => Segment(q, new(0.16f, 0.16f), new(0.84f, 0.84f), 0.1f));
                p.Fill(q => Segment(q, new(0.16f, 0.16f), new(0.84f, 0.84f), 0.045f), white);
                break;
            case Icon.HandPointer:
                p.Fill(q => Hand(q) - 0.035f, Color.FromHex("#262A33"));
                p.Fill(Hand, white);
                break;
            case Icon.MapPin:
            {
                Vector2[] tip = [new(0.25f, 0.52f), new(0.75f, 0.52f), new(0.5f, 0.94f)];
                p.Fill(q => SmoothUnion(Sdf.Circle(q, new(0.5f, 0.37f), 0.3f), Polygon(q, tip), 0.04f), white);
                p.Erase(q => Sdf.Circle(q, new(0.5f, 0.37f), 0.12f));
                break;
            }
        }
    }

    static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
            v[i] = centre + Direction(-90 + i * 36) * (i % 2 == 0 ? outer : inner);
        return v;
    }

    static float GearTooth(Vector2 q, int teeth)
    {
        float sector = MathF.Tau / teeth;
        float a = MathF.Round(MathF.Atan2(q.Y, q.X) / sector) * sector;
        float cos = MathF.Cos(-a), sin = MathF.Sin(-a);
        var r = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
        return Box(r, new Vector2(0.37f, 0), new Vector2(0.09f, 0.075f), 0.025f);
    }

    static float Speaker(Vector2 q)
    {
        Span<Vector2> cone = [new(0.27f, 0.39f), new(0.47f, 0.2f), new(0.47f, 0.8f), new(0.27f, 0.61f)];
        return Union(Box(q, new(0.21f, 0.5f), new(0.08f, 0.12f), 0.03f), Polygon(q, cone) - 0.02f);
    }

    static float Phone(Vector2 q)
    {
        float body = MathF.Abs(Box(q, new(0.5f, 0.5f), new(0.135f, 0.26f), 0.055f)) - 0.04f;
        float waves = Union(Union(Segment(q, new(0.24f, 0.37f), new(0.24f, 0.63f), 0.04f), Segment(q, new(0.76f, 0.37f), new(0.76f, 0.63f), 0.04f)),
            Union(Segment(q, new(0.11f, 0.43f), new(0.11f, 0.57f), 0.04f), Segment(q, new(0.89f, 0.43f), new(0.89f, 0.57f), 0.04f)));
        return Union(Union(body, waves), Sdf.Circle(q, new(0.5f, 0.66f), 0.035f));
    }

    static float Hand(Vector2 q)
    {
        float index = Segment(q, new(0.43f, 0.15f), new(0.43f, 0.55f), 0.075f);
        float palm = Box(q, new(0.55f, 0.68f), new(0.21f, 0.16f), 0.11f);
        float middle = Segment(q, new(0.56f, 0.45f), new(0.56f, 0.58f), 0.068f);
        float ring = Segment(q, new(0.68f, 0.49f), new(0.68f, 0.6f), 0.064f);
        float little = Segment(q, new(0.78f, 0.55f), new(0.78f, 0.63f), 0.054f);
        float thumb = Segment(q, new(0.29f, 0.55f), new(0.38f, 0.7f), 0.066f);
        float cuff = Box(q, new(0.57f, 0.89f), new(0.17f, 0.06f), 0.025f);
        float k = 0.03f;
        return Union(SmoothUnion(SmoothUnion(SmoothUnion(index, palm, k), SmoothUnion(middle, ring, k), k), SmoothUnion(little, thumb, k), k), cuff);
    }
}
