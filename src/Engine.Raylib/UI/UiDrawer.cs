/*
 * Turns each graphic met in a canvas walk into quads and triangles recorded in UiBatch; nothing
 * reaches the window until the batch is emitted. The walk calls back for graphics and clip
 * changes, and since both go into the one recording, the order of those calls decides what is
 * clipped and what lies on top. Images branch into plain, sliced, partly filled and pie-shaped
 * drawing, with pixels fetched through TextureCache. Labels are laid out by the current font and
 * laid down as shadow, outline and face, all through one glyph loop. Geometry stays in local units
 * with y up, and the batch applies the world matrix.
 */
using System.Numerics;
using Engine.UI;
using RlColor = Raylib_cs.Color;
using UiRect = Engine.UI.Rect;

namespace Engine.Raylib.UI;

/// <summary>Draws the graphics a canvas walk reaches: images (simple, nine-sliced, filled) and labels.</summary>
internal sealed unsafe class UiDrawer : IUiVisitor
{
    /// <summary>
    /// While this is null labels match no case in Graphic and are skipped, which is what lets
    /// DrawLabel use it without a check.
    /// </summary>
    public UiFont? Font;
    /// <summary>
    /// Distance-field drawing needs both this and the face's own flag. With either off, glyphs are
    /// recorded as plain pictures and outlines are built only from shifted copies.
    /// </summary>
    public bool Sdf;

    public void Graphic(Graphic graphic, RectTransform rect, in UiNodeContext ctx)
    {
        switch (graphic)
        {
            case Image image: DrawImage(image, rect.LaidOutRect, ctx); break;
            case RawImage raw: DrawRaw(raw, rect.LaidOutRect, ctx); break;
            case Label label when Font is not null: DrawLabel(label, rect.LaidOutRect, ctx); break;
        }
    }

    /// <summary>
    /// The clip is recorded as an entry among the quads, so it holds for what is recorded after it,
    /// until the next change.
    /// </summary>
    public void ClipChanged(in UiNodeContext ctx)
    {
        if (ctx.Clipped) UiBatch.Scissor(ctx.Clip);
        else UiBatch.NoScissor();
    }

    // ---- images ----

    static void DrawImage(Image image, UiRect rect, in UiNodeContext ctx)
    {
        var color = UiBatch.Compose(image.Color, ctx);
        // Alpha is tested after tint and context alpha are applied and rounded to a byte, so a
        // nearly faded graphic costs no quad either.
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.Sprite;
        uint tex;
        var kind = UiBatch.Kind.Flat;
        // The texture's size when it is mipmapped, else zero: the batch tells from it whether it is drawn smaller.
        Vector2 size = default;
        // Texture rows count downwards while local y goes up, so vTop is the smaller value and
        // every quad below pairs its lower y with the larger v.
        float u0 = 0, u1 = 1, vTop = 0, vBottom = 1;
        if (sprite is null) tex = UiBatch.White;
        else
        {
            // This comes before the IsOpaque test further down, which answers false for a texture
            // the cache has no entry for. The id is read from the returned copy because a new
            // version of the texture may have been uploaded again.
            var gpu = TextureCache.Get(sprite.Texture);
            tex = gpu.Id;
            kind = UiBatch.Kind.Picture;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            if (gpu.Mipmaps > 1) size = new Vector2(tw, th);
            u0 = sprite.Rect.X / tw;
            u1 = sprite.Rect.XMax / tw;
            vTop = sprite.Rect.Y / th;
            vBottom = sprite.Rect.YMax / th;
        }

        // A sliced image without a sprite or border falls through to the single quad below.
        if (image.Type == ImageType.Sliced && sprite is not null && sprite.HasBorder)
        {
            DrawSliced(image, sprite, rect, ctx.World, tex, color, u0, u1, vTop, vBottom, size);
            return;
        }
        var r = image.DrawRect(rect);
        // A filled image at full amount takes this path too, so it can also count as covering the
        // window.
        if (image.Type != ImageType.Filled || image.FillAmount >= 1)
        {
            // OpaqueBand marks the entry recorded last, so no other quad may be recorded between
            // this call and that one.
            UiBatch.Quad(ctx.World, tex, r.XMin, r.YMin, r.XMax, r.YMax, u0, vBottom, u1, vTop, color, kind, Texels(size, u1 - u0, vBottom - vTop));
            // Opaque panels right across the window (a screen's background, the banner's strip) hide what is
            // drawn before them once they cover it all.
            if (color.A == 255 && !ctx.Clipped && UiBatch.Band(ctx.World, r.XMin, r.YMin, r.XMax, r.YMax) is var (first, end)
                && (sprite is null || TextureCache.IsOpaque(sprite.Texture)))
                UiBatch.OpaqueBand(first, end);
            return;
        }
        float a = image.FillAmount;
        if (a <= 0) return;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The texture is cropped by the same share as the rectangle, not squeezed. With
                // width 200, amount 0.25 and u from 0 to 1, origin 1 draws the rightmost 50 units
                // with u from 0.75 to 1.
                float w = r.Width * a, du = (u1 - u0) * a;
                var texels = Texels(size, du, vBottom - vTop);
                if (image.FillOrigin == 1) UiBatch.Quad(ctx.World, tex, r.XMax - w, r.YMin, r.XMax, r.YMax, u1 - du, vBottom, u1, vTop, color, kind, texels);
                else UiBatch.Quad(ctx.World, tex, r.XMin, r.YMin, r.XMin + w, r.YMax, u0, vBottom, u0 + du, vTop, color, kind, texels);
                break;
            }
            case FillMethod.Vertical:
            {
                // Origin 1 keeps the top part, starting at vTop; the others keep the bottom part,
                // where v runs from vBottom up to vBottom - dv.
                float h = r.Height * a, dv = (vBottom - vTop) * a;
                var texels = Texels(size, u1 - u0, dv);
                if (image.FillOrigin == 1) UiBatch.Quad(ctx.World, tex, r.XMin, r.YMax - h, r.XMax, r.YMax, u0, vTop + dv, u1, vTop, color, kind, texels);
                else UiBatch.Quad(ctx.World, tex, r.XMin, r.YMin, r.XMax, r.YMin + h, u0, vBottom, u1, vBottom - dv, color, kind, texels);
                break;
            }
            default:
                DrawRadial(image, r, ctx.World, tex, color, u0, u1, vTop, vBottom, kind, size != default);
                break;
        }
    }

    /// <summary>The texture pixels a part of a mipmapped texture spans (zero for a texture without mipmaps).</summary>
    static Vector2 Texels(Vector2 size, float du, float dv) => new(MathF.Abs(du) * size.X, MathF.Abs(dv) * size.Y);

    /// <summary>
    /// Only the render texture itself is recorded, not its id, which the batch looks up when it
    /// emits.
    /// </summary>
    static void DrawRaw(RawImage raw, UiRect r, in UiNodeContext ctx)
    {
        if (raw.Texture is not { } texture) return;
        var color = UiBatch.Compose(raw.Color, ctx);
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        UiBatch.Shown(ctx.World, texture, r.XMin, r.YMin, r.XMax, r.YMax, color);
    }

    static void DrawSliced(Image image, Sprite sprite, UiRect r, in Matrix4x4 m, uint tex, RlColor color,
        float u0, float u1, float vTop, float vBottom, Vector2 size)
    {
        var b = image.SliceBorders(r);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Screen borders come from SliceBorders, texture borders from the sprite, so the two may
        // differ in scale. A 100-wide rectangle with borders of 10 gives 0, 10, 90, 100; a whole
        // 64-pixel sprite with borders of 8 gives u 0, 0.125, 0.875, 1.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        Span<float> us = [u0, u0 + sprite.Border.X / tw, u1 - sprite.Border.Z / tw, u1];
        Span<float> vs = [vBottom, vBottom - sprite.Border.Y / th, vTop + sprite.Border.W / th, vTop];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && !image.FillCenter) continue;
            // A zero border, or borders that meet or overlap, leave a cell with no area or a
            // reversed one; it is dropped.
            if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
            // Each cell reports its own texels, because corners and middle can be scaled
            // differently; one shrunken cell is enough to mark the texture as minified. The v
            // difference is negative here, which Texels evens out.
            UiBatch.Quad(m, tex, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], color,
                UiBatch.Kind.Picture, Texels(size, us[i + 1] - us[i], vs[j + 1] - vs[j]));
        }
    }

    /// <summary>A pie of the rectangle: triangles from the centre through the rectangle's edge, with a break at
    /// every corner the sweep passes so each triangle's outer side lies on one edge.</summary>
    static void DrawRadial(Image image, UiRect r, in Matrix4x4 m, uint tex, RlColor color,
        float u0, float u1, float vTop, float vBottom, UiBatch.Kind kind, bool mipmapped)
    {
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        // Angles are in degrees, counterclockwise from the right: origin 1 starts at the right, 2
        // at the top, 3 at the left and 0 at the bottom.
        float start = (image.FillOrigin & 3) switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f };
        float sweep = 360f * image.FillAmount;
        float dir = image.FillClockwise ? -1 : 1;   // clockwise on screen is decreasing angle with y up
        // Six is the most there can be: the start, four corners and the end.
        Span<float> breaks = stackalloc float[6];
        int n = 0;
        breaks[n++] = 0;
        float cornerAngle = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = [cornerAngle, 180 - cornerAngle, 180 + cornerAngle, 360 - cornerAngle];
        foreach (float corner in corners)
        {
            // How far into the sweep the corner lies, from 0 up to 360; the second remainder is
            // needed because C# keeps the sign of a negative one. For a square filled clockwise
            // from the bottom, the corner at 45 gives (45 - 270) * -1 = 225, and the one at 315
            // gives -45, hence 315. At half fill only 45 and 135 remain, making three triangles.
            float along = ((corner - start) * dir % 360 + 360) % 360;
            if (along > 0 && along < sweep) breaks[n++] = along;
        }
        breaks[n++] = sweep;
        // Corners were visited counterclockwise from the right, not in sweep order, and the
        // triangles below join neighbouring breaks.
        breaks[..n].Sort();

        Vector2 Uv(Vector2 p) => new(u0 + (u1 - u0) * (p.X - r.XMin) / r.Width, vBottom + (vTop - vBottom) * (p.Y - r.YMin) / r.Height);
        Vector2 Edge(float along)
        {
            float rad = (start + dir * along) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            // Stretches the direction until it first meets a side. With half sizes 100 and 50 at
            // 45 degrees, k is about 70.7 and the point lands 50 right and 50 up, on the top edge.
            float k = 1 / MathF.Max(MathF.Abs(d.X) / hw, MathF.Abs(d.Y) / hh);
            return c + d * k;
        }

        var uc = Uv(c);
        for (int i = 0; i + 1 < n; i++)
        {
            if (breaks[i + 1] - breaks[i] <= 0) continue;
            var a = Edge(breaks[i]);
            var b = Edge(breaks[i + 1]);
            UiBatch.Triangle(m, tex, c, a, b, uc, Uv(a), Uv(b), color, kind, mipmapped);
        }
    }

    // ---- labels ----

    void DrawLabel(Label label, UiRect rect, in UiNodeContext ctx)
    {
        if (label.Text.Length == 0) return;
        var color = UiBatch.Compose(label.Color, ctx);
        // A label whose own colour is fully transparent loses its shadow and outline as well.
        if (color.A == 0) return;
        var font = Font!;
        var layout = label.GetLayout(font);
        var face = font.Face(label.Bold);
        // Local units per pixel of the glyph texture: font size 24 from a base size of 48 gives
        // 0.5.
        float k = layout.FontSize / face.Font.BaseSize;

        if (label.ShadowOffset != Vector2.Zero)
        {
            // The label's own alpha is multiplied in so that the shadow fades with the text; the
            // outline does the same.
            var shadow = UiBatch.Compose(label.ShadowColor.WithAlpha(label.ShadowColor.A * label.Color.A), ctx);
            DrawText(label, layout, face, rect, ctx.World, label.ShadowOffset, shadow, 0);
        }
        if (label.OutlineSize > 0)
        {
            var outline = UiBatch.Compose(label.OutlineColor.WithAlpha(label.OutlineColor.A * label.Color.A), ctx);
            DrawOutline(label, layout, face, rect, ctx.World, outline, k);
        }
        DrawText(label, layout, face, rect, ctx.World, Vector2.Zero, color, 0);
    }

    void DrawOutline(Label label, TextLayout layout, UiFace face, UiRect rect, in Matrix4x4 m, RlColor color, float k)
    {
        float size = label.OutlineSize;
        if (!face.Sdf || !Sdf)
        {
            DrawRing(label, layout, face, rect, m, color, k, size, 0, false, 0);
            return;
        }
        // The wide field moves the edge out by up to its spread (less a pixel for the edge's smoothing) in one
        // draw, a round outline; only a thicker one adds copies around that.
        const float maxShift = WideField.Spread - 1;
        const int ownPadding = 4;   // raylib's distance-field glyphs carry 4 pixels around the shape
        // Measured in glyph pixels, hence the division by k; what exceeds the limit is turned back
        // into local units as the ring.
        float shiftPx = MathF.Min(size / k, maxShift);
        float ring = size - shiftPx * k;
        int edge = (int)MathF.Round(shiftPx * WideField.StepsPerPixel * 256 / 255);
        // The quad must reach past the moved edge. A shift of 6 rounds up to 8, less the 4 already
        // there, so it grows by 4 if the margin allows; a shift of 2 needs no growth.
        int grow = Math.Clamp((int)MathF.Ceiling(shiftPx + 1.5f) - ownPadding, 0, UiFace.FieldMargin);
        color.A = Coats(color.A, size, k);
        if (ring <= 0.01f) DrawText(label, layout, face, rect, m, Vector2.Zero, color, edge, true, grow);
        else DrawRing(label, layout, face, rect, m, color, k, ring, edge, true, grow);
    }

    /// <summary>The opacity of an outline drawn in one pass: what the copies of a ring around a narrow field's
    /// outline (at most 1.75 glyph pixels wide) laid over one another, about half of them over each point of the
    /// band, so that a translucent outline colour still reads as the same firm edge.</summary>
    internal static byte Coats(byte alpha, float size, float k)
    {
        float narrowRing = size - MathF.Min(size / k, 1.75f) * k;
        if (narrowRing <= 0.01f) return alpha;
        // Half of the 12 or 8 copies DrawRing makes, by the same threshold; change the two
        // together.
        int coats = narrowRing * 2 > k ? 6 : 4;
        // Each coat lets through 1 - alpha of what is behind it. Alpha 128 with six coats gives 1
        // - 0.498^6, about 0.985, so 251; 0 and 255 stay as they are.
        return (byte)MathF.Round(255 * (1 - MathF.Pow(1 - alpha / 255f, coats)));
    }

    void DrawRing(Label label, TextLayout layout, UiFace face, UiRect rect, in Matrix4x4 m, RlColor color, float k,
        float ring, int edge, bool wide, int grow)
    {
        int copies = ring * 2 > k ? 12 : 8;
        for (int i = 0; i < copies; i++)
        {
            float a = i * MathF.Tau / copies;
            DrawText(label, layout, face, rect, m, new Vector2(MathF.Cos(a), MathF.Sin(a)) * ring, color, edge, wide, grow);
        }
    }

    void DrawText(Label label, TextLayout layout, UiFace face, UiRect rect, in Matrix4x4 m, Vector2 offset, RlColor color,
        int edge, bool wide = false, int grow = 0)
    {
        var text = label.Text;
        var lines = layout.Lines;
        float size = layout.FontSize, lh = layout.LineHeight;
        float k = size / face.Font.BaseSize;
        float block = lines.Count * lh;
        var align = label.Alignment;
        float top = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.YMin + block,
            _ => rect.Center.Y + block * 0.5f,
        };
        // The glyph box (the face's ascent to descent, one font size tall) is centred in the line.
        float pad = (lh - size) * 0.5f;
        var font = face.Font;
        uint tex = font.Texture.Id;
        float tw = font.Texture.Width, th = font.Texture.Height;
        bool sdf = face.Sdf && Sdf;
        // A batch entry has no field for the decoding mode or edge, so whole even numbers added to
        // the texture coordinates carry them to the glyph shader: 2 or 4 in u for the narrow or
        // wide field, twice the edge in v.
        float uShift = sdf ? (wide ? 4 : 2) : 0, vShift = sdf ? 2 * edge : 0;
        int padding = font.GlyphPadding + (sdf ? grow : 0);

        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lineTop = top - li * lh + offset.Y;
            float x = align switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => rect.XMin,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - line.Width,
                _ => rect.Center.X - line.Width * 0.5f,
            } + offset.X;
            int end = line.Start + line.Length;
            for (int ci = line.Start; ci < end; ci++)
            {
                char ch = text[ci];
                // Advances are per unit of font size, while the glyph offsets and boxes below are
                // in texture pixels and scale by k.
                float advance = face.Advance(ch) * size;
                if (ch != ' ')
                {
                    int gi = face.Glyph(ch);
                    var glyph = font.Glyphs[gi];
                    var rec = font.Recs[gi];
                    // Padding widens the quad and its texture area alike, so the shape keeps its
                    // size: a 20-pixel glyph with padding 4 at k 0.5 is 14 units wide and samples
                    // 28 pixels.
                    float gx0 = x + (glyph.OffsetX - padding) * k;
                    float gx1 = gx0 + (rec.Width + 2 * padding) * k;
                    float gyTop = lineTop - pad - (glyph.OffsetY - padding) * k;
                    float gyBottom = gyTop - (rec.Height + 2 * padding) * k;
                    float u0 = (rec.X - padding) / tw + uShift, u1 = (rec.X + rec.Width + padding) / tw + uShift;
                    float v0 = (rec.Y - padding) / th + vShift, v1 = (rec.Y + rec.Height + padding) / th + vShift;
                    // No texel size is passed, so glyph quads play no part in the batch's choice
                    // of texture filter.
                    UiBatch.Quad(m, tex, gx0, gyBottom, gx1, gyTop, u0, v1, u1, v0, color, sdf ? UiBatch.Kind.Glyph : UiBatch.Kind.Picture);
                }
                x += advance;
            }
        }
    }
}
