using System.Numerics;
using Engine.Hosting;
using Engine.Raylib.UI;
using Engine.UI;
using Color = Engine.Color;

namespace Engine.Tests.Rendering;

/// <summary>What a recorded UI frame leaves to draw: nothing under an opaque panel over the whole window, and only
/// that; and which mipmapped textures are drawn smaller than their size.</summary>
public class UiBatchTests
{
    const int W = 540, H = 960;

    public static TheoryData<string, bool> Panels => new()
    {
        { "opaque", true },
        { "translucent", false },
        { "faded by its group", false },
        { "short of the top row's pixel centres", false },
        { "short by less than half a pixel", true },
        { "short of the window over a strip", true },
        { "short of the window under a strip", true },
        { "a thin strip corner to corner", false },
        { "under a mask", false },
        { "on a later canvas", true },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void AnOpaquePanelOverTheWholeWindow_HidesWhatIsDrawnBeforeIt(string panel, bool covers)
    {
        using var host = new HeadlessHost(width: W, height: H);
        var canvas = Ui.Canvas();
        Ui.Image("Under", canvas, color: Color.Red).RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100));
        var parent = panel switch
        {
            "on a later canvas" => (Component)Ui.Canvas("Top", sortOrder: 1),
            "under a mask" => Masked(canvas),
            _ => canvas,
        };
        var cover = Ui.Image("Panel", parent, color: panel == "translucent" ? new Color(0, 0, 0, 0.99f) : Color.Black);
        cover.RectTransform.Stretch();
        // A unit is 0.39 pixels here: the top row's centre is half a pixel down.
        if (panel == "short of the top row's pixel centres") cover.RectTransform.Stretch(top: 2);
        if (panel == "short by less than half a pixel") cover.RectTransform.Stretch(left: 0.5f, top: 0.5f);
        if (panel.StartsWith("short of the window", StringComparison.Ordinal))
        {
            // A banner's strip fills the rows the panel leaves, drawn before it or after.
            cover.RectTransform.Stretch(bottom: 100);
            var strip = Ui.Image("Strip", canvas, color: Color.Blue);
            strip.RectTransform.Stretch(top: 2200, bottom: -1);
            if (panel.EndsWith("under a strip", StringComparison.Ordinal)) strip.Transform.SetAsFirstSibling();
        }
        // Past the window's edges, but clipped to the mask's rectangle inside them.
        if (panel == "under a mask") cover.RectTransform.Stretch(-20, -20, -20, -20);
        if (panel == "a thin strip corner to corner")
        {
            // Two of its corners lie past two of the window's, its bounds cover the window, it does not.
            cover.Transform.LocalScale = new Vector3(2.1f, 0.02f, 1);
            cover.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(H, W));
        }
        if (panel == "faded by its group") cover.GameObject.AddComponent<CanvasGroup>().Alpha = 0.98f;
        Ui.Image("Over", parent, color: Color.Green).RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));

        Record(host.Runtime);
        if (panel.EndsWith("under a strip", StringComparison.Ordinal))
        {
            // The strip, drawn first, is hidden by nothing: what is drawn from it on is what shows.
            Assert.True(UiBatch.WindowCovered);
            Assert.Equal(255, UiBatch.Visible[0].Color.B);
            return;
        }

        Assert.Equal(covers, UiBatch.WindowCovered);
        var quads = new List<UiBatch.Entry>();
        foreach (var e in UiBatch.Visible)
            if (e.Kind is not (UiBatch.Kind.Scissor or UiBatch.Kind.NoScissor)) quads.Add(e);
        // Drawn: the panel and what is over it, and unless it covers, what is under it (and the mask's own image);
        // a strip after the panel is drawn too.
        Assert.Equal((covers ? 2 : panel == "under a mask" ? 4 : 3) + (panel.EndsWith("over a strip", StringComparison.Ordinal) ? 1 : 0), quads.Count);
        Assert.Equal(covers, quads[0].Opaque);
        Assert.Equal(covers ? (byte)0 : (byte)255, quads[0].Color.R);
        Assert.Equal(255, quads.Find(q => q.Color.G == 255 && q.Color.R == 0).Color.G);
        Assert.All(quads.Skip(1), q => Assert.False(q.Opaque));
    }

    static Component Masked(Canvas canvas)
    {
        var view = Ui.Image("View", canvas, color: new Color(1, 1, 1, 0.5f));
        view.RectTransform.Stretch(10, 10, 10, 10);
        view.GameObject.AddComponent<Mask>();
        return view;
    }

    static void Record(EngineRuntime runtime)
    {
        UiBatch.Begin(W, H, W, H);
        var drawer = new UiDrawer();
        foreach (var c in CanvasRegistry.For(runtime).Ordered)
            if (c.IsRootCanvas) UiWalker.Walk(c, drawer, visual: true);
        UiBatch.End();
    }

    public static TheoryData<string, Vector2, Vector2, Vector2, bool> Sizes => new()
    {
        // name, local rectangle size, texels, scale of the rectangle's transform, minified
        { "at its size", new Vector2(100, 60), new Vector2(100, 60), Vector2.One, false },
        { "larger", new Vector2(300, 200), new Vector2(100, 60), Vector2.One, false },
        { "a pixel narrower", new Vector2(99, 60), new Vector2(100, 60), Vector2.One, true },
        { "wide but too short", new Vector2(300, 50), new Vector2(100, 60), Vector2.One, true },
        { "mirrored at its size", new Vector2(100, 60), new Vector2(100, 60), new Vector2(-1, 1), false },
        { "scaled down by its parent", new Vector2(100, 60), new Vector2(100, 60), new Vector2(0.5f, 0.5f), true },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void AMipmappedTexture_IsMinifiedOnlyWhenDrawnSmallerThanItsSize(string name, Vector2 size, Vector2 texels, Vector2 scale, bool minified)
    {
        const uint texture = 4242;
        UiBatch.Begin(W, H, W, H);
        var m = Matrix4x4.CreateScale(scale.X, scale.Y, 1) * Matrix4x4.CreateTranslation(200, 300, 0);
        UiBatch.Quad(m, texture, 0, 0, size.X, size.Y, 0, 1, 1, 0, default, UiBatch.Kind.Picture, texels);
        Assert.True(minified == UiBatch.MinifiedThisFrame(texture), name);

        // Any smaller draw of it in the frame needs the mipmaps; a new frame starts over.
        UiBatch.Quad(m, texture, 0, 0, texels.X * 0.5f, texels.Y, 0, 1, 1, 0, default, UiBatch.Kind.Picture, texels);
        Assert.True(UiBatch.MinifiedThisFrame(texture));
        UiBatch.Begin(W, H, W, H);
        UiBatch.Quad(m, texture, 0, 0, texels.X * 4, texels.Y * 4, 0, 1, 1, 0, default, UiBatch.Kind.Picture, texels);
        Assert.Equal(MathF.Abs(scale.X) < 0.25f, UiBatch.MinifiedThisFrame(texture));
    }

    [Fact]
    public void OnlyATextureWithEveryPixelOpaque_IsOpaque()
    {
        byte[] pixels = [10, 20, 30, 255, 0, 0, 0, 255, 1, 2, 3, 255];
        Assert.True(TextureCache.AllOpaque(pixels));
        for (int i = 3; i < pixels.Length; i += 4)
        {
            var one = (byte[])pixels.Clone();
            one[i] = 254;
            Assert.False(TextureCache.AllOpaque(one));
        }
    }

    public static TheoryData<string, float, bool, int[]> Runs => new()
    {
        // name, where the third quad starts (the first spans 0-100, the second 200-300, same rows), whether it takes
        // another shader, the draws' sizes
        { "apart", 400, false, [2, 1] },
        { "over the second", 250, false, [1, 1, 1] },
        { "within a pixel of the second", 300.5f, false, [1, 1, 1] },
        { "over the first only", 50, false, [2, 1] },
        { "another shader", 400, true, [1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void AQuadThatSharesNoPixelWithThoseBetween_JoinsTheLastDrawOfItsTexture(string name, float x, bool glyph, int[] draws)
    {
        UiBatch.Begin(W, H, W, H);
        var m = Matrix4x4.Identity;
        UiBatch.Quad(m, 1, 0, 0, 100, 100, 0, 1, 1, 0, default, UiBatch.Kind.Picture);
        UiBatch.Quad(m, 2, 200, 0, 300, 100, 0, 1, 1, 0, default, UiBatch.Kind.Picture);
        UiBatch.Quad(m, 1, x, 0, x + 100, 100, 0, 1, 1, 0, default, glyph ? UiBatch.Kind.Glyph : UiBatch.Kind.Picture);

        var grouped = UiBatch.Grouped();
        Assert.True(draws.SequenceEqual(grouped.Select(d => d.Count)), name);
        Assert.Equal([0, 1, 2], grouped.SelectMany(d => d).Order().ToArray());
    }

    [Fact]
    public void Grouping_KeepsEveryPairOfOverlappingQuadsInTheirOrder()
    {
        var random = new Random(7);
        for (int frame = 0; frame < 50; frame++)
        {
            UiBatch.Begin(W, H, W, H);
            int n = random.Next(20, 400);
            var boxes = new (float X0, float Y0, float X1, float Y1)[n];
            for (int i = 0; i < n; i++)
            {
                float x = random.Next(-20, W), y = random.Next(-20, H), w = random.Next(1, 120), h = random.Next(1, 120);
                boxes[i] = (x, y, x + w, y + h);
                UiBatch.Quad(Matrix4x4.Identity, (uint)random.Next(1, 5), x, y, x + w, y + h, 0, 1, 1, 0, default,
                    random.Next(4) == 0 ? UiBatch.Kind.Glyph : UiBatch.Kind.Picture);
            }
            var grouped = UiBatch.Grouped();
            var position = new int[n];
            int at = 0;
            foreach (var draw in grouped)
                foreach (int i in draw) position[i] = at++;
            Assert.Equal(n, at);
            Assert.True(grouped.Count < n * 3 / 4, "quads apart should share draws");
            for (int a = 0; a < n; a++)
                for (int b = a + 1; b < n; b++)
                {
                    var (p, q) = (boxes[a], boxes[b]);
                    bool overlap = p.X0 < q.X1 && q.X0 < p.X1 && p.Y0 < q.Y1 && q.Y0 < p.Y1;
                    if (overlap) Assert.True(position[a] < position[b], $"frame {frame}: quad {b} drawn before {a}, which it overlaps");
                }
        }
    }
}
