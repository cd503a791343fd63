using System.Text;
using Engine.Logging;
using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.UI;

/// <summary>Draws the engine's canvases with raylib, after the 3D view: every enabled root canvas in sort order,
/// overlays last. <see cref="Load"/> once the window is open; every frame <see cref="Record"/> before the 3D scene and
/// <see cref="Draw"/> after it, inside the frame's drawing; <see cref="Unload"/> before the window closes.</summary>
public static class UiRenderer
{
    // What raylib's batch hands every UI shader.
    const string Inputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    // Glyphs of the distance-field font (and everything, should the other two not compile: plain textures as raylib
    // draws them), marked by texture coordinates shifted in u: by 2 for the glyph's own field (alpha), by 4 for its
    // wide field (luminance), which outlines use. Their v is shifted by twice an edge offset, in 1/64 of the own
    // field's range or 1/256 of the wide one's, so outlines move the edge out without a uniform change and a text's
    // fills and outlines share draw calls.
    const string FragmentShader = Inputs + """
        void main()
        {
            // Decode with margins so that coordinates interpolated slightly past a quad's edge decode the same,
            // and take the texture's derivatives from the raw coordinates, which never jump.
            float sdf = step(1.5, fragTexCoord.x);
            float wide = step(3.5, fragTexCoord.x);
            float k = floor(fragTexCoord.y * 0.5 + 0.25);
            vec2 uv = fragTexCoord - vec2(2.0 * (sdf + wide), 2.0 * k);
            vec4 texel = textureGrad(texture0, uv, dFdx(fragTexCoord), dFdy(fragTexCoord));
            float d = mix(texel.a, texel.r, wide);
            float w = max(fwidth(d) * 0.7, 0.001);
            float edge = 0.5 - k * mix(1.0 / 64.0, 1.0 / 256.0, wide);
            float a = smoothstep(edge - w, edge + w, d);
            vec4 plain = texel * fragColor;
            vec4 glyph = vec4(fragColor.rgb, fragColor.a * a);
            finalColor = mix(plain, glyph, sdf) * colDiffuse;
        }
        """;

    // Plain colours and pictures take shaders of their own: a software renderer runs the glyphs' decoding, with its
    // derivatives, for every pixel it is given, and a dim or a background covers much of the window.
    const string FlatShader = Inputs + "void main() { finalColor = fragColor * colDiffuse; }";

    const string PictureShader = Inputs + "void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse; }";

    static readonly UiDrawer drawer = new();
    static UiFont? font;
    static Shader shader, flatShader, pictureShader;
    static bool shaderLoaded, flatLoaded, pictureLoaded, recorded;

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public static string? FontFile { get; private set; }

    /// <summary>Loads the font (the one <see cref="Prepare"/> found, else it looks now) and the UI shader. Needs
    /// the window (its GL context).</summary>
    public static void Load()
    {
        Task<FontFiles>? early;
        lock (gate) (early, found) = (found, null);
        Load(early is not null ? early.GetAwaiter().GetResult() : FontLocator.Find());
    }

    static readonly object gate = new();
    static Task<FontFiles>? found;

    /// <summary>Finds the font (asking fontconfig takes a process or two) and starts rasterizing its faces (the UI's
    /// distance fields and, for 3D labels, a bitmap of the bold face), all on workers, so that <see cref="Load"/>
    /// after the window opens only uploads them. Needs no window; call it as early as the start allows.</summary>
    public static void Prepare()
    {
        lock (gate)
        {
            found ??= Task.Run(() =>
            {
                var files = FontLocator.Find();
                if (files.Bold is { } b) UiFace.Prepare(b, sdf: true);
                if (files.Regular is { } r && r != files.Bold) UiFace.Prepare(r, sdf: true);
                if ((files.Bold ?? files.Regular) is { } label) UiFace.Prepare(label, sdf: false);
                return files;
            });
        }
    }

    /// <summary>Loads with the given font files (none: the built-in font).</summary>
    internal static void Load(FontFiles files)
    {
        if (font is not null) return;
        shaderLoaded = LoadShader(FragmentShader, out shader);
        if (!shaderLoaded) Log.Warning("The UI shader did not compile; text is drawn from bitmaps");
        // Without them, the glyphs' shader draws everything, as it can.
        flatLoaded = shaderLoaded && LoadShader(FlatShader, out flatShader);
        pictureLoaded = shaderLoaded && LoadShader(PictureShader, out pictureShader);
        drawer.Sdf = shaderLoaded;

        UiFace? bold = files.Bold is { } b ? UiFace.FromFile(b, shaderLoaded) : null;
        UiFace? regular = files.Regular is { } r && r != files.Bold ? UiFace.FromFile(r, shaderLoaded) : bold;
        bold ??= regular;
        regular ??= bold;
        if (bold is null || regular is null)
        {
            Log.Warning("No system sans-serif font could be loaded; the UI uses raylib's built-in font");
            bold = regular = UiFace.BuiltIn();
            FontFile = null;
        }
        else
        {
            FontFile = files.Bold ?? files.Regular;
            Log.Info($"UI font: {FontFile}");
        }
        font = new UiFont(bold, regular);
        drawer.Font = font;
        FontMetrics.Current = font;
    }

    static unsafe bool LoadShader(string fragment, out Shader loaded)
    {
        var source = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* fs = source) loaded = Rl.LoadShaderFromMemory(null, (sbyte*)fs);
        return loaded.Id != 0 && loaded.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Walks every enabled canvas of the runtime and records what it draws, before the 3D scene, and tells
    /// whether an opaque panel covers the whole window (then the scene behind it need not be drawn). The canvases are
    /// laid out for the runtime's screen size; the window size given here is what they are drawn onto (the same,
    /// unless the host scales the UI).</summary>
    public static bool Record(EngineRuntime runtime, int windowWidth, int windowHeight)
    {
        if (font is null) Load();
        EngineRuntime.Current = runtime;
        UiBatch.Begin(runtime.Screen.Width, runtime.Screen.Height, windowWidth, windowHeight);
        UiBatch.PixelScale = windowHeight > 0 && Rl.IsWindowReady() ? Math.Max(1, Rl.GetRenderHeight() / (float)windowHeight) : 1;
        recorded = true;
        var canvases = CanvasRegistry.For(runtime).Ordered;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsRootCanvas) continue;
            UiWalker.Walk(c, drawer, visual: true);
        }
        UiBatch.End();
        return UiBatch.WindowCovered;
    }

    /// <summary>Draws what <see cref="Record"/> recorded (recording it first if it was not called this frame).</summary>
    public static void Draw(EngineRuntime runtime, int windowWidth, int windowHeight)
    {
        if (!recorded) Record(runtime, windowWidth, windowHeight);
        recorded = false;
        UiBatch.Emit(flatLoaded ? flatShader : null, pictureLoaded ? pictureShader : null, shaderLoaded ? shader : null);
    }

    /// <summary>Frees the font, the shader and the texture cache.</summary>
    public static void Unload()
    {
        font?.Unload();
        font = null;
        drawer.Font = null;
        FontMetrics.Current = FontMetrics.Approximate.Instance;
        if (shaderLoaded) Rl.UnloadShader(shader);
        if (flatLoaded) Rl.UnloadShader(flatShader);
        if (pictureLoaded) Rl.UnloadShader(pictureShader);
        shaderLoaded = flatLoaded = pictureLoaded = recorded = false;
        TextureCache.Clear();
    }
}
