using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>Every screen's text at every window shape from 9:21 portrait to 21:9 landscape: on screen, inside its own
/// rectangle, clear of every other text, and large enough to read.</summary>
public class LayoutCheckTests
{
    /// <summary>Smallest text in window pixels at 1280 × 720 (and its equivalent at other sizes).</summary>
    public const float MinTextPixelsAt720 = 13;

    /// <summary>From 9:21 portrait to 21:9 landscape.</summary>
    static readonly (int W, int H)[] Sizes = [(411, 960), (540, 960), (1080, 1080), (1280, 720), (2560, 1080)];

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var name in ScreenTour.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Screen_TextStaysOnScreen_InItsBox_ClearOfOtherText_AndReadable(string screen)
    {
        var stop = ScreenTour.Find(screen)!;
        var problems = new List<string>();
        // Each shape from a fresh start, as a window opened at that size: screens lay out as they are built.
        foreach (var (w, h) in Sizes)
        {
            using var game = GameHost.StartWith(r => { r.Screen.Width = w; r.Screen.Height = h; }, options: new GameApp.Options { ShowScreen = stop });
            game.StepUntil(() => EngineObject.FindObjectOfType<ScreenTour.Visitor>() is { Arrived: true }, 30, $"the {screen} screen at {w}×{h}");
            problems.AddRange(Problems(game.Runtime, w, h));
        }
        Assert.True(problems.Count == 0, $"{screen}:\n" + string.Join("\n", problems));
    }

    /// <summary>The first level as a new player drives it, tutorials and all: at no moment do two texts overlap,
    /// not while one caption gives way to the next nor when a flip's reward pops up beside one.</summary>
    [Theory]
    [InlineData(411, 960)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void FirstLevel_NoTwoTextsOverlapAtAnyMoment(int w, int h)
    {
        using var game = GameHost.StartWith(r => { r.Screen.Width = w; r.Screen.Height = h; }, """{ "IsHammerOn": 0 }""");
        game.TapToPlay();
        // Gas held all the way: the car flips forwards off every jump, so every caption and flip reward shows.
        game.HoldPointer(game.RightHalf);
        var seen = new SortedSet<string>();
        game.StepUntil(() =>
        {
            if (Time.FrameCount % 3 == 0)
                foreach (var p in Problems(game.Runtime, w, h))
                    if (p.Contains(" overlaps ", StringComparison.Ordinal)) seen.Add($"t={Time.TimeSinceStartAsDouble:F1} {p}");
            return game.UI.IsGameOverShowing;
        }, 120, "the first level to end");
        Assert.True(seen.Count == 0, string.Join("\n", seen.Take(20)));
    }

    /// <summary>What is wrong with the text on screen now, in a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    internal static List<string> Problems(EngineRuntime runtime, int w, int h)
    {
        var texts = VisibleTexts(runtime, out var labels, out var drawn);
        var problems = new List<string>();
        if (texts.Count == 0) problems.Add($"no text shows at {w}×{h}");
        // Smaller windows may have smaller text, in proportion to their short side against 720.
        float minPixels = MinTextPixelsAt720 * MathF.Min(1, MathF.Min(w, h) / 720f);
        for (int i = 0; i < texts.Count; i++)
        {
            var (name, box, px, order) = texts[i];
            name = $"{w}×{h} {name}";
            if (box.X < -2 || box.Y < -2 || box.XMax > w + 2 || box.YMax > h + 2) problems.Add($"{name} leaves the window: {Fmt(box)}");
            if (px < minPixels) problems.Add($"{name} is {px:F1} px tall, under {minPixels:F1}");
            var l = labels[i];
            var r = l.RectTransform.Rect;
            if (l.Layout.Height > r.Height * 1.05f + 4 || (l.Wrap && l.Layout.Width > r.Width * 1.05f + 4))
                problems.Add($"{name} overflows its box ({l.Layout.Width:F0}×{l.Layout.Height:F0} in {r.Width:F0}×{r.Height:F0})");
            for (int j = i + 1; j < texts.Count; j++)
            {
                var other = texts[j];
                // Two faces of one button stacked on the same spot (a price and its video offer) show one at a time.
                if (box == other.Box) continue;
                // A card drawn between the two hides where they meet.
                if (Overlap(box, other.Box) > 2 && !Covered(Intersect(box, other.Box), drawn, Math.Min(order, other.Order) + 1, Math.Max(order, other.Order)))
                    problems.Add($"{name} overlaps {other.Name}: {Fmt(box)} and {Fmt(other.Box)}");
            }
        }
        return problems;
    }

    static string Fmt(Rect r) => $"({r.X:F0},{r.Y:F0} {r.Width:F0}×{r.Height:F0})";

    static float Overlap(Rect a, Rect b)
    {
        float x = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? MathF.Min(x, y) : 0;
    }

    /// <summary>The drawn texts not covered by a card or a dim drawn over them: name, the box their glyphs take in
    /// window pixels, and their size in pixels.</summary>
    static List<(string Name, Rect Box, float Pixels, int Order)> VisibleTexts(EngineRuntime runtime, out List<Label> labels, out List<(Graphic G, Rect Clip)> drawn)
    {
        // Everything drawn, in drawing order: canvases by their order, each tree depth first.
        drawn = [];
        var all = new Rect(-1e6f, -1e6f, 2e6f, 2e6f);
        foreach (var canvas in Canvas.InDrawingOrder(runtime))
            if (canvas.IsRootCanvas && canvas.IsActiveAndEnabled) Collect(canvas.Transform, all, drawn);
        var result = new List<(string, Rect, float, int)>();
        labels = [];
        for (int n = 0; n < drawn.Count; n++)
        {
            if (drawn[n].G is not Label l || string.IsNullOrWhiteSpace(l.Text) || l.Color.A <= 0.05f) continue;
            var rt = l.RectTransform;
            var b = rt.ScreenBounds;
            var r = rt.Rect;
            if (b.Width < 1 || b.Height < 1 || r.Width <= 0 || r.Height <= 0) continue;
            // Rotated labels (the reward bar's zones) lie along their arc and are left out.
            if (MathF.Abs(b.Width / b.Height - r.Width / r.Height) > 0.02f * (r.Width / r.Height) + 0.01f) continue;
            float sx = b.Width / r.Width, sy = b.Height / r.Height;
            var layout = l.Layout;
            float tw = MathF.Min(layout.Width, r.Width) * sx, th = MathF.Min(layout.Height, r.Height) * sy;
            int col = (int)l.Alignment % 3, row = (int)l.Alignment / 3;
            float x = b.X + (col == 0 ? 0 : col == 1 ? (b.Width - tw) / 2 : b.Width - tw);
            float y = b.Y + (row == 0 ? 0 : row == 1 ? (b.Height - th) / 2 : b.Height - th);
            // A scroll view shows only what lies inside its viewport.
            var box = Intersect(new Rect(x, y, tw, th), drawn[n].Clip);
            if (box.Width < 1 || box.Height < 1 || Covered(box, drawn, n + 1, drawn.Count)) continue;
            result.Add((Path(l), box, layout.FontSize * sy, n));
            labels.Add(l);
        }
        return result;
    }

    static void Collect(Transform t, Rect clip, List<(Graphic, Rect)> drawn)
    {
        if (!t.GameObject.ActiveSelf || t.LocalScale.X == 0 || t.LocalScale.Y == 0) return;
        if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return;
        foreach (var g in t.GameObject.GetComponents<Graphic>())
            if (g.Enabled) drawn.Add((g, clip));
        // A scroll view shows what lies inside its viewport and the window: its content may run past both.
        if (t.GameObject.GetComponent<Mask>() is { Enabled: true } && t.GameObject.GetComponent<RectTransform>() is { } rt)
            clip = Intersect(Intersect(clip, rt.ScreenBounds), new Rect(0, 0, Screen.Width, Screen.Height));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), clip, drawn);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    /// <summary>Whether a mostly opaque card or dim drawn after it hides most of <paramref name="box"/> (icons, much
    /// the size of a text, are no cover: one over a text is a fault to see).</summary>
    static bool Covered(Rect box, List<(Graphic G, Rect Clip)> drawn, int from, int to)
    {
        float area = box.Width * box.Height;
        for (int i = from; i < to; i++)
        {
            if (drawn[i].G is not Image img || img.Color.A < 0.6f) continue;
            var c = Intersect(img.RectTransform.ScreenBounds, drawn[i].Clip);
            if (c.Width * c.Height < 3 * area) continue;
            float x = MathF.Min(box.XMax, c.XMax) - MathF.Max(box.X, c.X);
            float y = MathF.Min(box.YMax, c.YMax) - MathF.Max(box.Y, c.Y);
            if (x > 0 && y > 0 && x * y >= 0.6f * area) return true;
        }
        return false;
    }

    static string Path(Component c)
    {
        string p = c.GameObject.Name;
        for (var t = c.Transform.Parent; t is not null && p.Length < 80; t = t.Parent) p = t.GameObject.Name + "/" + p;
        return p;
    }
}
