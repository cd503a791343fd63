using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>One loaded face: a raylib font and a lookup from characters to its glyphs. Faces from files are
/// distance fields when the UI shader is available (sharp at any size), otherwise large bitmaps with mipmaps.</summary>
internal sealed unsafe class UiFace
{
    public const int SdfBaseSize = 64;
    public const int BitmapBaseSize = 96;

    // raylib's distance fields: 4 pixels of padding, the edge at 128, 64 steps per pixel.
    public const float SdfStepsPerPixel = 64f / 255f;

    readonly int[] index = new int[256];
    readonly bool owned;
    public Font Font;
    public readonly bool Sdf;

    UiFace(Font font, bool sdf, bool owned)
    {
        Font = font;
        Sdf = sdf;
        this.owned = owned;
        int fallback = 0;
        for (int i = 0; i < font.GlyphCount; i++)
            if (font.Glyphs[i].Value == '?') fallback = i;
        Array.Fill(index, fallback);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int v = font.Glyphs[i].Value;
            if (v is >= 0 and < 256) index[v] = i;
        }
    }

    /// <summary>ASCII and the multiplication sign.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.Add('×');
        return [.. list];
    }

    public static UiFace? FromFile(string path, bool sdf)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var codepoints = Codepoints();
            Font font;
            if (sdf)
            {
                fixed (byte* d = data)
                fixed (int* cp = codepoints)
                {
                    var glyphs = Rl.LoadFontData(d, data.Length, SdfBaseSize, cp, codepoints.Length, FontType.Sdf);
                    if (glyphs == null) return null;
                    Rectangle* recs = null;
                    var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, SdfBaseSize, 0, 1);
                    font = new Font
                    {
                        BaseSize = SdfBaseSize,
                        GlyphCount = codepoints.Length,
                        GlyphPadding = 0,
                        Glyphs = glyphs,
                        Recs = recs,
                        Texture = Rl.LoadTextureFromImage(atlas),
                    };
                    Rl.UnloadImage(atlas);
                    Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
            }
            else
            {
                font = Rl.LoadFontEx(path, BitmapBaseSize, codepoints, codepoints.Length);
                if (font.GlyphCount == 0 || font.Texture.Id == 0) return null;
                Rl.GenTextureMipmaps(&font.Texture);
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
            if (font.Texture.Id == 0) return null;
            return new UiFace(font, sdf, owned: true);
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read the font {path}: {e.Message}");
            return null;
        }
    }

    public static UiFace BuiltIn()
    {
        var font = Rl.GetFontDefault();
        return new UiFace(font, sdf: false, owned: false);
    }

    public int Glyph(char c) => c < 256 ? index[c] : index['?'];

    /// <summary>Advance of a character per unit of font size.</summary>
    public float Advance(char c)
    {
        int i = Glyph(c);
        var g = Font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        // The built-in font spaces its glyphs one pixel apart instead of advancing.
        if (!owned) adv += 1;
        return adv / Font.BaseSize;
    }

    public void Unload()
    {
        if (owned) Rl.UnloadFont(Font);
    }
}

/// <summary>The UI's faces and their measures, which wrapping and fitting use headless and on screen alike.</summary>
internal sealed class UiFont : IFontMetrics
{
    public readonly UiFace Bold, Regular;

    public UiFont(UiFace bold, UiFace regular)
    {
        Bold = bold;
        Regular = regular;
    }

    public UiFace Face(bool bold) => bold ? Bold : Regular;

    public float Advance(char c, bool bold) => Face(bold).Advance(c);

    public float LineHeight => 1.18f;

    public void Unload()
    {
        Bold.Unload();
        if (!ReferenceEquals(Regular, Bold)) Regular.Unload();
    }
}
