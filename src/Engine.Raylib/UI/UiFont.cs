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

    /// <summary>The CPU half of a face from a file: glyph metrics and the atlas image, made by raylib without the
    /// window, so on any thread. <see cref="FromFile"/> turns it into a texture on the window's thread.</summary>
    internal sealed class Rasterized(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int count, int baseSize)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Atlas = atlas;
        public readonly int Count = count, BaseSize = baseSize;
    }

    static readonly Dictionary<(string Path, bool Sdf), Task<Rasterized?>> prepared = [];

    /// <summary>Starts rasterizing a face on a worker, so that it is ready by the time the window opens.</summary>
    public static void Prepare(string path, bool sdf)
    {
        lock (prepared)
        {
            if (!prepared.ContainsKey((path, sdf))) prepared[(path, sdf)] = Task.Run(() => Rasterize(path, sdf));
        }
    }

    static Rasterized? Rasterize(string path, bool sdf)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            var codepoints = Codepoints();
            int size = sdf ? SdfBaseSize : BitmapBaseSize;
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
            {
                var glyphs = Rl.LoadFontData(d, data.Length, size, cp, codepoints.Length, sdf ? FontType.Sdf : FontType.Default);
                if (glyphs == null) return null;
                Rectangle* recs = null;
                // raylib's own LoadFontEx packs bitmap faces with 4 pixels of padding; distance fields carry theirs.
                var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, sdf ? 0 : 4, sdf ? 1 : 0);
                return new Rasterized(glyphs, recs, atlas, codepoints.Length, size);
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read the font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Loads a face from a file (taking what <see cref="Prepare"/> made, when it did). Needs the window.</summary>
    public static UiFace? FromFile(string path, bool sdf)
    {
        Task<Rasterized?>? early;
        lock (prepared)
        {
            if (prepared.Remove((path, sdf), out early)) { }
        }
        var r = early is not null ? early.GetAwaiter().GetResult() : Rasterize(path, sdf);
        if (r is null) return null;
        var font = new Font
        {
            BaseSize = r.BaseSize,
            GlyphCount = r.Count,
            GlyphPadding = sdf ? 0 : 4,
            Glyphs = r.Glyphs,
            Recs = r.Recs,
            Texture = Rl.LoadTextureFromImage(r.Atlas),
        };
        Rl.UnloadImage(r.Atlas);
        if (font.Texture.Id == 0)
        {
            Rl.UnloadFont(font);
            return null;
        }
        if (sdf) Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        else
        {
            Rl.GenTextureMipmaps(&font.Texture);
            Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        return new UiFace(font, sdf, owned: true);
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
