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
                var atlas = sdf ? FieldAtlas(glyphs, codepoints.Length, &recs)
                    : Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, 4, 0);
                return new Rasterized(glyphs, recs, atlas, codepoints.Length, size);
            }
        }
        catch (IOException e)
        {
            Log.Warning($"Could not read the font {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Room around each distance-field glyph in the atlas, beyond the glyph's own padding, for the wide
    /// field's outlines.</summary>
    public const int FieldMargin = 6;

    /// <summary>The atlas of a distance-field face: each glyph's narrow field in alpha, its wide field
    /// (<see cref="WideField"/>) in luminance, in cells with <see cref="FieldMargin"/> around the glyph, packed in
    /// shelves. Allocated with raylib's allocator, as the font's unloading frees it.</summary>
    static Raylib_cs.Image FieldAtlas(GlyphInfo* glyphs, int count, Rectangle** recsOut)
    {
        const int m = FieldMargin, width = 1024;
        var order = new int[count];
        var tallestFirst = new int[count];
        for (int i = 0; i < count; i++) (order[i], tallestFirst[i]) = (i, -glyphs[i].Image.Height);
        Array.Sort(tallestFirst, order);
        var cellX = new int[count];
        var cellY = new int[count];
        int x = 0, y = 0, shelf = 0, largest = 0;
        foreach (int i in order)
        {
            int cw = glyphs[i].Image.Width + 2 * m, ch = glyphs[i].Image.Height + 2 * m;
            if (x + cw > width) { x = 0; y += shelf; shelf = 0; }
            cellX[i] = x;
            cellY[i] = y;
            x += cw;
            shelf = Math.Max(shelf, ch);
            largest = Math.Max(largest, cw * ch);
        }
        int height = (y + shelf + 3) & ~3;
        var data = (byte*)Rl.MemAlloc((uint)(width * height * 2));
        new Span<byte>(data, width * height * 2).Clear();
        var recs = (Rectangle*)Rl.MemAlloc((uint)(count * sizeof(Rectangle)));
        // Glyphs are independent: workers each take some, with buffers of their own.
        nint glyphsAt = (nint)glyphs, recsAt = (nint)recs, dataAt = (nint)data;
        Parallel.For(0, count, () => new CellBuffers(largest), (i, _, buffers) =>
        {
            FieldCell((GlyphInfo*)glyphsAt, (Rectangle*)recsAt, (byte*)dataAt, width, i, cellX[i], cellY[i], buffers);
            return buffers;
        }, _ => { });
        *recsOut = recs;
        return new Raylib_cs.Image
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
    }

    sealed class CellBuffers(int size)
    {
        public readonly byte[] Narrow = new byte[size], Wide = new byte[size];
        public readonly float[] Work = new float[3 * size];
    }

    static void FieldCell(GlyphInfo* glyphs, Rectangle* recs, byte* data, int width, int i, int cellX, int cellY, CellBuffers buffers)
    {
        const int m = FieldMargin;
        var img = glyphs[i].Image;
        int gw = img.Width, gh = img.Height, cw = gw + 2 * m, ch = gh + 2 * m;
        recs[i] = new Rectangle(cellX + m, cellY + m, gw, gh);
        var cell = buffers.Narrow.AsSpan(0, cw * ch);
        var wide = buffers.Wide;
        cell.Clear();
        var src = (byte*)img.Data;
        for (int r = 0; r < gh && src != null; r++)
            new ReadOnlySpan<byte>(src + r * gw, gw).CopyTo(cell.Slice((r + m) * cw + m, gw));
        WideField.Build(cell, cw, ch, 128, 64, wide, buffers.Work);
        for (int r = 0; r < ch; r++)
        {
            byte* row = data + ((cellY + r) * width + cellX) * 2;
            for (int c = 0; c < cw; c++)
            {
                row[2 * c] = wide[r * cw + c];
                row[2 * c + 1] = cell[r * cw + c];
            }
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
