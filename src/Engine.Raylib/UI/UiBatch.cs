using System.Numerics;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>The UI's textured quads: local rectangles through a world matrix (window pixels, y up) onto the window
/// (y down). A canvas walk records them (<see cref="Begin"/>, <see cref="Quad"/>, ...); <see cref="Emit"/> then sends
/// them through raylib's batch, quads with the same texture and shader sharing a draw call, also when quads of
/// others lie between them but share no pixel with them (<see cref="Group"/>).
/// <para>Recording first is what lets a frame skip what cannot be seen: everything before the last quad that covers
/// the whole window with opaque pixels (a full-screen panel's background) is left out, and so is the 3D scene
/// behind it (<see cref="WindowCovered"/>). A software renderer pays for every pixel shaded, hidden or not.</para>
/// <para>Emitting also spends less on each pixel: untextured quads (plain colours, dims) take a shader that reads no
/// texture, pictures one that only samples, and only glyphs the distance-field decoding. A mipmapped picture
/// drawn at its size or larger this frame is sampled bilinearly: with no minification trilinear filtering falls
/// back to the same bilinear sample, at about twice the cost.</para></summary>
internal static class UiBatch
{
    /// <summary>How a recorded entry is drawn.</summary>
    internal enum Kind : byte { Flat, Picture, Glyph, Scissor, NoScissor }

    internal struct Entry
    {
        public Vector2 P0, P1, P2, P3;      // top-left, bottom-left, bottom-right, top-right on the window
        public Vector2 T0, T1, T2, T3;
        public RlColor Color;
        public uint Texture;
        public Kind Kind;
        public bool Opaque;
        /// <summary>A picture a camera draws into this frame, after the recording: its texture is looked up when drawn.</summary>
        public Engine.Rendering.RenderTexture? Shown;
    }

    sealed class TextureUse
    {
        public bool Mipmapped, Minified, Trilinear = true;
        public int Frame;
    }

    const int GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapLinear = 0x2703;

    static float screenHeight, fx = 1, fy = 1, windowWidth, windowHeight;
    static Entry[] entries = new Entry[1024];
    static int count, coverFrom, frame;
    static readonly Dictionary<uint, TextureUse> uses = [];
    const int MaxBands = 16;
    static readonly List<(int Index, int First, int End)> bands = new(MaxBands);
    static readonly List<uint> usedThisFrame = [];

    /// <summary>The recorded quads from the first one drawn (for tests).</summary>
    internal static ReadOnlySpan<Entry> Visible => entries.AsSpan(coverFrom, count - coverFrom);

    /// <summary>The last recording holds a quad that covers the whole window with opaque pixels.</summary>
    public static bool WindowCovered { get; private set; }

    /// <param name="screenWidth">The engine's idea of the window size, which the canvases are laid out for.</param>
    /// <param name="windowWidth">The size actually drawn to (they match unless the host scales).</param>
    public static void Begin(int screenWidth, int screenHeight, int windowWidth, int windowHeight)
    {
        UiBatch.screenHeight = Math.Max(1, screenHeight);
        fx = windowWidth / (float)Math.Max(1, screenWidth);
        fy = windowHeight / (float)Math.Max(1, screenHeight);
        UiBatch.windowWidth = windowWidth;
        UiBatch.windowHeight = windowHeight;
        count = coverFrom = 0;
        WindowCovered = false;
        bands.Clear();
        frame++;
        usedThisFrame.Clear();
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

    /// <summary>The rows of the window's pixels a local rectangle, drawn without a clip, covers right across the
    /// window (the first and one past the last), or null when it misses a column's pixel centres or is turned.</summary>
    public static (int First, int End)? Band(in Matrix4x4 m, float x0, float y0, float x1, float y1)
    {
        // Only an upright rectangle (no rotation or shear) is taken: its corners are then its bounds.
        const float eps = 0.01f;
        if (MathF.Abs(m.M12) > eps * MathF.Abs(m.M11) || MathF.Abs(m.M21) > eps * MathF.Abs(m.M22)) return null;
        var tl = ToWindow(m, x0, y1);
        var br = ToWindow(m, x1, y0);
        // A pixel is drawn when its centre lies inside; one exactly on an edge is not counted on.
        float half = 0.5f / PixelScale;
        if (MathF.Min(tl.X, br.X) >= half || MathF.Max(tl.X, br.X) <= windowWidth - half) return null;
        int first = Math.Max(0, (int)MathF.Floor(MathF.Min(tl.Y, br.Y) * PixelScale - 0.5f) + 1);
        int end = Math.Min(Rows, (int)MathF.Ceiling(MathF.Max(tl.Y, br.Y) * PixelScale - 0.5f));
        return end > first ? (first, end) : null;
    }

    /// <summary>The window's pixels for each of its units (above 1 on a high-density display).</summary>
    public static float PixelScale { get; set; } = 1;

    static int Rows => (int)MathF.Round(windowHeight * PixelScale);

    /// <summary>A local rectangle from (x0, y0) bottom-left to (x1, y1) top-right; v0 is the texture row at y0.
    /// <paramref name="texels"/> is the size in texture pixels of the part of a mipmapped texture drawn (zero for
    /// others), to tell whether it is drawn smaller than its size.</summary>
    public static void Quad(in Matrix4x4 m, uint texture, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, RlColor c, Kind kind, Vector2 texels = default)
    {
        ref var e = ref Next();
        e.P0 = ToWindow(m, x0, y1);
        e.P1 = ToWindow(m, x0, y0);
        e.P2 = ToWindow(m, x1, y0);
        e.P3 = ToWindow(m, x1, y1);
        e.T0 = new Vector2(u0, v1);
        e.T1 = new Vector2(u0, v0);
        e.T2 = new Vector2(u1, v0);
        e.T3 = new Vector2(u1, v1);
        e.Color = c;
        e.Texture = texture;
        e.Kind = kind;
        e.Opaque = false;
        if (texels != default)
            Use(texture, Vector2.Distance(e.P0, e.P3) < texels.X * 0.999f || Vector2.Distance(e.P0, e.P1) < texels.Y * 0.999f);
    }

    /// <summary>A local rectangle showing what a camera draws into <paramref name="shown"/> (its first row at the
    /// bottom), looked up when drawn: the 3D scene draws after the recording.</summary>
    public static void Shown(in Matrix4x4 m, Engine.Rendering.RenderTexture shown, float x0, float y0, float x1, float y1, RlColor c)
    {
        Quad(m, 0, x0, y0, x1, y1, 0, 0, 1, 1, c, Kind.Picture);
        entries[count - 1].Shown = shown;
    }

    /// <summary>Marks the quad just recorded as opaque right across the window from <paramref name="top"/> to
    /// <paramref name="bottom"/> (see <see cref="Band"/>). Once the bands recorded from some quad on cover the
    /// whole window, nothing recorded before that quad is drawn.</summary>
    public static void OpaqueBand(int first, int end)
    {
        if (bands.Count < MaxBands) bands.Add((count - 1, first, end));
    }

    /// <summary>Ends a recording: finds the latest quad from which on the opaque bands cover the window.</summary>
    public static void End()
    {
        coverFrom = 0;
        WindowCovered = false;
        // From the last band back, until those so far cover every row.
        Span<(int First, int End)> spans = stackalloc (int, int)[MaxBands];
        for (int b = bands.Count - 1, n = 0; b >= 0; b--)
        {
            var (index, first, end) = bands[b];
            int at = n++;
            while (at > 0 && spans[at - 1].First > first) { spans[at] = spans[at - 1]; at--; }
            spans[at] = (first, end);
            int reached = 0;
            for (int i = 0; i < n && spans[i].First <= reached; i++) reached = Math.Max(reached, spans[i].End);
            if (reached < Rows) continue;
            coverFrom = index;
            WindowCovered = true;
            // The big ones among them are drawn without blending, which costs a software renderer less.
            for (int c = b; c < bands.Count; c++)
                if ((bands[c].End - bands[c].First) * 4 >= Rows) entries[bands[c].Index].Opaque = true;
            break;
        }
        bands.Clear();
    }

    /// <summary>A triangle of local points, drawn as a quad with its last corner repeated to stay in one batch.</summary>
    public static void Triangle(in Matrix4x4 m, uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc,
        RlColor color, Kind kind, bool mipmapped)
    {
        ref var e = ref Next();
        e.P0 = ToWindow(m, a.X, a.Y);
        e.P1 = ToWindow(m, b.X, b.Y);
        e.P2 = e.P3 = ToWindow(m, c.X, c.Y);
        e.T0 = ua;
        e.T1 = ub;
        e.T2 = e.T3 = uc;
        e.Color = color;
        e.Texture = texture;
        e.Kind = kind;
        e.Opaque = false;
        // A pie's scale is not worth working out: it keeps trilinear filtering.
        if (mipmapped) Use(texture, minified: true);
    }

    /// <summary>Clips what follows to a world rectangle (window pixels, y up).</summary>
    public static void Scissor(Engine.UI.Rect world)
    {
        ref var e = ref Next();
        e.Kind = Kind.Scissor;
        e.P0 = new Vector2(MathF.Floor(world.XMin * fx), MathF.Floor((screenHeight - world.YMax) * fy));
        e.P1 = new Vector2(MathF.Ceiling(world.XMax * fx), MathF.Ceiling((screenHeight - world.YMin) * fy));
    }

    public static void NoScissor() => Next().Kind = Kind.NoScissor;

    static ref Entry Next()
    {
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[count++];
        e.Shown = null;
        return ref e;
    }

    static void Use(uint texture, bool minified)
    {
        if (!uses.TryGetValue(texture, out var use)) uses[texture] = use = new TextureUse { Mipmapped = true };
        if (use.Frame != frame)
        {
            use.Frame = frame;
            use.Minified = false;
            usedThisFrame.Add(texture);
        }
        use.Minified |= minified;
    }

    /// <summary>Whether a mipmapped texture was drawn smaller than its size in the frame being recorded.</summary>
    internal static bool MinifiedThisFrame(uint texture) => uses.TryGetValue(texture, out var use) && use.Frame == frame && use.Minified;

    /// <summary>A texture is gone (its id may be given to another).</summary>
    public static void Forget(uint texture) => uses.Remove(texture);

    // The draws of a run of quads: each quad's next in its draw, each draw's first and last quad and what it binds.
    static int[] nextInDraw = new int[1024], drawHead = new int[1024], drawTail = new int[1024];
    static Vector4[] bounds = new Vector4[1024];
    static (uint Texture, Kind Kind, bool Opaque)[] drawKey = new (uint, Kind, bool)[1024];
    // How many quads a quad is checked against on its way back to a draw that binds the same.
    const int LookBack = 256;

    /// <summary>Groups the quads from <paramref name="start"/> to <paramref name="end"/> (no clip change among them)
    /// into draws: each joins the latest draw that binds the same texture, shader and blending when it overlaps none
    /// of the quads in the draws after that one, else starts a draw of its own. Quads that share no pixel can be
    /// drawn in either order, so this looks the same as drawing them in order, with fewer draws: a software
    /// renderer spends about as much on a draw as on filling a fifth of a small window.</summary>
    static int Group(int start, int end)
    {
        if (nextInDraw.Length < count)
        {
            int size = Math.Max(count, nextInDraw.Length * 2);
            Array.Resize(ref nextInDraw, size);
            Array.Resize(ref drawHead, size);
            Array.Resize(ref drawTail, size);
            Array.Resize(ref bounds, size);
            Array.Resize(ref drawKey, size);
        }
        int draws = 0;
        for (int i = start; i < end; i++)
        {
            ref var e = ref entries[i];
            // A camera's picture is looked up now that the 3D scene has drawn into it.
            if (e.Shown is { } shown && (e.Texture = RenderTargets.TextureId(shown)) == 0) continue;
            bounds[i] = new Vector4(
                MathF.Min(MathF.Min(e.P0.X, e.P1.X), MathF.Min(e.P2.X, e.P3.X)), MathF.Min(MathF.Min(e.P0.Y, e.P1.Y), MathF.Min(e.P2.Y, e.P3.Y)),
                MathF.Max(MathF.Max(e.P0.X, e.P1.X), MathF.Max(e.P2.X, e.P3.X)), MathF.Max(MathF.Max(e.P0.Y, e.P1.Y), MathF.Max(e.P2.Y, e.P3.Y)));
            var key = (e.Texture, e.Kind, e.Opaque);
            int target = FindDraw(i, draws, key);
            nextInDraw[i] = -1;
            if (target < 0)
            {
                target = draws++;
                drawKey[target] = key;
                drawHead[target] = i;
            }
            else nextInDraw[drawTail[target]] = i;
            drawTail[target] = i;
        }
        return draws;
    }

    /// <summary>The recorded quads (indices) in the order they would be drawn, draw by draw (for tests).</summary>
    internal static List<List<int>> Grouped()
    {
        var result = new List<List<int>>();
        int draws = Group(0, count);
        for (int d = 0; d < draws; d++)
        {
            var draw = new List<int>();
            for (int i = drawHead[d]; i >= 0; i = nextInDraw[i]) draw.Add(i);
            result.Add(draw);
        }
        return result;
    }

    /// <summary>The draw a quad can join, or -1.</summary>
    static int FindDraw(int quad, int draws, (uint, Kind, bool) key)
    {
        var b = bounds[quad];
        int tested = 0;
        for (int d = draws - 1; d >= 0; d--)
        {
            if (drawKey[d] == key) return d;
            for (int j = drawHead[d]; j >= 0; j = nextInDraw[j])
            {
                // A pixel's margin: quads that only touch are kept in order too.
                var o = bounds[j];
                if (b.X < o.Z + 1 && o.X < b.Z + 1 && b.Y < o.W + 1 && o.Y < b.W + 1) return -1;
                if (++tested > LookBack) return -1;
            }
        }
        return -1;
    }

    static void Draw(ref Entry e, ref int shaderOf, ref bool blending, Shader? flat, Shader? picture, Shader? glyph)
    {
        int k = (int)e.Kind;
        if (k != shaderOf)
        {
            var s = e.Kind switch { Kind.Flat => flat, Kind.Picture => picture, _ => glyph } ?? glyph;
            if (s is { } shader) Rl.BeginShaderMode(shader);
            shaderOf = k;
        }
        if (e.Opaque == blending)
        {
            Rlgl.DrawRenderBatchActive();
            if (e.Opaque) Rlgl.DisableColorBlend();
            else Rlgl.EnableColorBlend();
            blending = !e.Opaque;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(e.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(e.Color.R, e.Color.G, e.Color.B, e.Color.A);
        Rlgl.TexCoord2f(e.T0.X, e.T0.Y); Rlgl.Vertex2f(e.P0.X, e.P0.Y);
        Rlgl.TexCoord2f(e.T1.X, e.T1.Y); Rlgl.Vertex2f(e.P1.X, e.P1.Y);
        Rlgl.TexCoord2f(e.T2.X, e.T2.Y); Rlgl.Vertex2f(e.P2.X, e.P2.Y);
        Rlgl.TexCoord2f(e.T3.X, e.T3.Y); Rlgl.Vertex2f(e.P3.X, e.P3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws what the last recording holds that can be seen, with the given shaders (the glyphs' for all
    /// when the others are missing).</summary>
    public static void Emit(Shader? flat, Shader? picture, Shader? glyph)
    {
        Rlgl.DrawRenderBatchActive();
        // Mirrored and flipped elements wind the other way; the UI draws both faces.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < usedThisFrame.Count; i++)
        {
            var id = usedThisFrame[i];
            var use = uses[id];
            if (use.Minified == use.Trilinear) continue;
            use.Trilinear = use.Minified;
            Rlgl.TextureParameters(id, GlTextureMinFilter, use.Trilinear ? GlLinearMipmapLinear : GlLinear);
        }

        int shaderOf = -1;
        bool blending = true;
        for (int start = coverFrom; start < count;)
        {
            ref var first = ref entries[start];
            if (first.Kind == Kind.Scissor)
            {
                Rl.BeginScissorMode((int)first.P0.X, (int)first.P0.Y, Math.Max(0, (int)(first.P1.X - first.P0.X)), Math.Max(0, (int)(first.P1.Y - first.P0.Y)));
                start++;
                continue;
            }
            if (first.Kind == Kind.NoScissor)
            {
                Rl.EndScissorMode();
                start++;
                continue;
            }
            int end = start;
            while (end < count && entries[end].Kind is not (Kind.Scissor or Kind.NoScissor)) end++;
            int draws = Group(start, end);
            for (int d = 0; d < draws; d++)
                for (int i = drawHead[d]; i >= 0; i = nextInDraw[i])
                    Draw(ref entries[i], ref shaderOf, ref blending, flat, picture, glyph);
            start = end;
        }
        Rlgl.DrawRenderBatchActive();
        if (!blending) Rlgl.EnableColorBlend();
        if (shaderOf >= 0) Rl.EndShaderMode();
        Rl.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }
}
