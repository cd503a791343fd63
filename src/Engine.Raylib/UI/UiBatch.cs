using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>Emits the UI's textured quads through raylib's batch: local rectangles through a world matrix
/// (window pixels, y up) onto the window (y down). Quads with the same texture share a draw call.</summary>
internal static class UiBatch
{
    static float screenHeight, fx = 1, fy = 1;

    /// <param name="screenWidth">The engine's idea of the window size, which the canvases are laid out for.</param>
    /// <param name="windowWidth">The size actually drawn to (they match unless the host scales).</param>
    public static void Begin(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        UiBatch.screenHeight = Math.Max(1, screenHeight);
        fx = windowWidth / (float)Math.Max(1, screenWidth);
        fy = windowHeight / (float)Math.Max(1, screenHeight);
        // Mirrored and flipped elements wind the other way; the UI draws both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public static uint White => Rlgl.GetTextureIdDefault();

    /// <summary>A graphic's colour through the walk's tint, alpha and desaturation.</summary>
    public static RlColor Compose(Engine.Color color, in UiNodeContext ctx)
    {
        var c = color * ctx.Tint;
        float r = c.R, g = c.G, b = c.B, a = c.A * ctx.Alpha;
        if (ctx.Desaturate > 0)
        {
            float lum = 0.3f * r + 0.59f * g + 0.11f * b;
            r += (lum - r) * ctx.Desaturate;
            g += (lum - g) * ctx.Desaturate;
            b += (lum - b) * ctx.Desaturate;
        }
        return new RlColor(ToByte(r), ToByte(g), ToByte(b), ToByte(a));
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    static Vector2 ToWindow(in Matrix4x4 m, float x, float y)
    {
        float wx = x * m.M11 + y * m.M21 + m.M41;
        float wy = x * m.M12 + y * m.M22 + m.M42;
        return new Vector2(wx * fx, (screenHeight - wy) * fy);
    }

    /// <summary>A local rectangle from (x0, y0) bottom-left to (x1, y1) top-right; v0 is the texture row at y0.</summary>
    public static void Quad(in Matrix4x4 m, uint texture, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, RlColor c)
    {
        var tl = ToWindow(m, x0, y1);
        var bl = ToWindow(m, x0, y0);
        var br = ToWindow(m, x1, y0);
        var tr = ToWindow(m, x1, y1);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A triangle of local points, drawn as a quad with its last corner repeated to stay in one batch.</summary>
    public static void Triangle(in Matrix4x4 m, uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, RlColor color)
    {
        var pa = ToWindow(m, a.X, a.Y);
        var pb = ToWindow(m, b.X, b.Y);
        var pc = ToWindow(m, c.X, c.Y);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex2f(pa.X, pa.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex2f(pb.X, pb.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(pc.X, pc.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Clips to a world rectangle (window pixels, y up).</summary>
    public static void Scissor(Engine.UI.Rect world)
    {
        int x = (int)MathF.Floor(world.XMin * fx);
        int y = (int)MathF.Floor((screenHeight - world.YMax) * fy);
        int x1 = (int)MathF.Ceiling(world.XMax * fx);
        int y1 = (int)MathF.Ceiling((screenHeight - world.YMin) * fy);
        Rl.BeginScissorMode(x, y, Math.Max(0, x1 - x), Math.Max(0, y1 - y));
    }

    public static void NoScissor() => Rl.EndScissorMode();
}
