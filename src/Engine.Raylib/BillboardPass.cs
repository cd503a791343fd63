using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>What the 3D pass draws as quads through raylib's batch rather than as meshes: particles (soft
/// round sprites facing the camera), trails (flat fading ribbons) and 3D labels (glyphs facing the camera or lying in their object's plane).
/// Both blend over the scene without writing depth.</summary>
internal sealed unsafe class BillboardPass : IDisposable
{
    Texture2D particleTexture;

    public Font LabelFont { get; set; }

    public void Load()
    {
        const int Side = 64;
        var img = RL.GenImageGradientRadial(Side, Side, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        try
        {
            // The mipmaps are made on the CPU and go up with the picture: the GL's own took a software renderer
            // about 90 ms of the start.
            var chain = new byte[MipChain.Size(Side, Side)];
            MipChain.Build(new ReadOnlySpan<byte>(img.Data, Side * Side * 4), Side, Side, chain);
            fixed (byte* p = chain)
            {
                particleTexture = RL.LoadTextureFromImage(new Image
                {
                    Data = p,
                    Width = Side,
                    Height = Side,
                    Mipmaps = MipChain.Levels(Side, Side),
                    Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
        }
        finally { RL.UnloadImage(img); }
        RL.SetTextureFilter(particleTexture, Raylib_cs.TextureFilter.Trilinear);
        if (LabelFont.Texture.Id == 0) LabelFont = RL.GetFontDefault();
    }

    public void Dispose()
    {
        if (particleTexture.Id != 0) RL.UnloadTexture(particleTexture);
        particleTexture = default;
    }

    /// <summary>Every live particle as a camera-facing quad, in one batch; returns the draw calls made.</summary>
    public int DrawParticles(RenderWorld world, Camera cam)
    {
        var systems = world.ParticleSystems;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        bool any = false;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || !cam.Draws(ps.GameObject)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(particleTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            float scale = ps.SimulationSpace == ParticleSpace.Local ? MaxAxis(ps.Transform.LossyScale) : 1f;
            var list = ps.Particles;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var p = ref list[i];
                var pos = ps.WorldPositionOf(p);
                float half = ps.SizeOf(p) * 0.5f * scale;
                var (r, g, b, a) = ps.ColorOf(p).ToBytes();
                Quad(pos, right * half, up * half, r, g, b, a, 0, 0, 1, 1);
            }
        }
        if (!any) return 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>Every trail as flat quads between its points, fading with age, in one batch; returns the draw calls
    /// made. The texture's white centre is sampled, so the ribbon is its colour alone.</summary>
    public int DrawTrails(RenderWorld world, Camera cam)
    {
        var trails = world.Trails;
        bool any = false;
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            if (trail.PointCount < 2 || !cam.Draws(trail.GameObject)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(particleTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                any = true;
            }
            var c = trail.Color;
            float half = trail.Width * 0.5f, life = MathF.Max(trail.Lifetime, 1e-3f);
            var normal = trail.Normal;
            var side = Vector3.Zero;
            for (int i = 1; i < trail.PointCount; i++)
            {
                ref readonly var a = ref trail.Point(i - 1);
                ref readonly var b = ref trail.Point(i);
                var along = b.Position - a.Position;
                var across = Vector3.Cross(normal, along);
                if (across.LengthSquared() > 1e-8f) side = Vector3.Normalize(across) * half;
                if (b.Break || side == Vector3.Zero) continue;
                byte alphaA = (byte)(Math.Clamp(c.A * (1 - (trail.Clock - a.Time) / life), 0, 1) * 255);
                byte alphaB = (byte)(Math.Clamp(c.A * (1 - (trail.Clock - b.Time) / life), 0, 1) * 255);
                var (r, g, bl, _) = c.ToBytes();
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.TexCoord2f(0.5f, 0.5f);
                Rlgl.Color4ub(r, g, bl, alphaA);
                Rlgl.Vertex3f(a.Position.X - side.X, a.Position.Y - side.Y, a.Position.Z - side.Z);
                Rlgl.Vertex3f(a.Position.X + side.X, a.Position.Y + side.Y, a.Position.Z + side.Z);
                Rlgl.Color4ub(r, g, bl, alphaB);
                Rlgl.Vertex3f(b.Position.X + side.X, b.Position.Y + side.Y, b.Position.Z + side.Z);
                Rlgl.Vertex3f(b.Position.X - side.X, b.Position.Y - side.Y, b.Position.Z - side.Z);
            }
        }
        if (!any) return 0;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>Every label as glyph quads, depth-tested so scenery hides them; returns the draw calls made.</summary>
    public int DrawLabels(RenderWorld world, Camera cam)
    {
        var labels = world.TextMeshes;
        if (labels.Count == 0) return 0;
        var font = LabelFont;
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var camT = cam.Transform;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || !cam.Draws(label.GameObject)) continue;
            var anchor = label.Anchor;
            if (Vector3.Dot(anchor - camT.Position, camT.Forward) <= cam.Near) continue;
            Vector3 right, up;
            if (label.FaceCamera)
            {
                right = camT.Right;
                up = camT.Up;
            }
            else
            {
                right = label.Transform.Right;
                up = label.Transform.Up;
            }
            var toCamera = Vector3.Normalize(camT.Position - anchor);
            if (label.Outline)
            {
                var (or, og, ob, oa) = new Color(0.05f, 0.05f, 0.08f, label.Color.A * 0.85f).ToBytes();
                float o = label.Size * 0.06f;
                var back = anchor - toCamera * 0.01f;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    TextQuads(font, label.Text, back + right * (MathF.Cos(a) * o) + up * (MathF.Sin(a) * o), right, up, label.Size, or, og, ob, oa);
                }
            }
            var (r, g, b, al) = label.Color.ToBytes();
            TextQuads(font, label.Text, anchor, right, up, label.Size, r, g, b, al);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>One line of text centred on a point, as glyph quads spanned by right and up.</summary>
    static void TextQuads(Font font, string text, Vector3 centre, Vector3 right, Vector3 up, float size, byte r, byte g, byte b, byte a)
    {
        float scale = size / font.BaseSize;
        float spacing = font.BaseSize * 0.05f;
        float width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int idx = RL.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[idx];
            width += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[idx].Width) + (i + 1 < text.Length ? spacing : 0);
        }
        var pen = centre - right * (width * 0.5f * scale) + up * (size * 0.5f);
        float tw = font.Texture.Width, th = font.Texture.Height;
        int pad = font.GlyphPadding;
        for (int i = 0; i < text.Length; i++)
        {
            int idx = RL.GetGlyphIndex(font, text[i]);
            var glyph = font.Glyphs[idx];
            var rec = font.Recs[idx];
            if (text[i] != ' ')
            {
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                var topLeft = pen + right * ((glyph.OffsetX - pad) * scale) - up * ((glyph.OffsetY - pad) * scale);
                var halfR = right * (w * 0.5f);
                var halfU = up * (h * 0.5f);
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th;
                float u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Quad(topLeft + halfR - halfU, halfR, halfU, r, g, b, a, u0, v0, u1, v1);
            }
            pen += right * (((glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) + spacing) * scale);
        }
    }

    /// <summary>A camera-facing quad around a centre; uv (u0, v0) is its top-left corner.</summary>
    static void Quad(Vector3 c, Vector3 halfRight, Vector3 halfUp, byte r, byte g, byte b, byte a, float u0, float v0, float u1, float v1)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(r, g, b, a);
        var tl = c - halfRight + halfUp;
        var bl = c - halfRight - halfUp;
        var br = c + halfRight - halfUp;
        var tr = c + halfRight + halfUp;
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    static float MaxAxis(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
