using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>Every screen's text at every window shape from 9:21 portrait to 21:9 landscape: on screen, inside its own
/// rectangle, clear of every other text, and large enough to read.</summary>
public class LayoutCheckTests
{
    /// <summary>Smallest text in window pixels at 1280 × 720 (and its equivalent at other sizes).</summary>
    public const float MinTextPixelsAt720 = 13;

    public static TheoryData<int, int, string> Cases()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (411, 960), (540, 960), (1080, 1080), (1280, 720), (2560, 1080) })
            foreach (var screen in new[] { "menu", "gameplay", "complete" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Screen_TextStaysOnScreen_InItsBox_ClearOfOtherText_AndReadable(int w, int h, string screen)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
        {
            prefs.SetInt("CurrentLevel", 3);
            prefs.SetInt("CurrentEventLevel", 3);
        });
        game.Runtime.Screen.Width = w;
        game.Runtime.Screen.Height = h;
        game.Step(2);
        if (screen != "menu")
        {
            game.TapToPlay();
            game.StepSeconds(1);
        }
        if (screen == "complete")
        {
            GameHost.RollIntoTheFinish(game.PlayerCar);
            game.StepUntil(() => game.UI.levelComplete is { } lc && lc.GetComponent<Canvas>() is { Enabled: true }, 5, "the level-complete screen");
            game.StepSeconds(3.5);
        }
        else game.StepSeconds(0.5);

        var texts = VisibleTexts(out var labels);
        Assert.NotEmpty(texts);
        var problems = new List<string>();
        // Smaller windows may have smaller text, in proportion to their short side against 720.
        float minPixels = MinTextPixelsAt720 * MathF.Min(1, MathF.Min(w, h) / 720f);
        for (int i = 0; i < texts.Count; i++)
        {
            var (name, box, px) = texts[i];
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
                if (Overlap(box, other.Box) > 2) problems.Add($"{name} overlaps {other.Name}: {Fmt(box)} and {Fmt(other.Box)}");
            }
        }
        Assert.True(problems.Count == 0, $"{screen} at {w}×{h}:\n" + string.Join("\n", problems));
    }

    static string Fmt(Rect r) => $"({r.X:F0},{r.Y:F0} {r.Width:F0}×{r.Height:F0})";

    static float Overlap(Rect a, Rect b)
    {
        float x = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float y = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return x > 0 && y > 0 ? MathF.Min(x, y) : 0;
    }

    /// <summary>The drawn texts: name, the box their glyphs take in window pixels, and their size in pixels.</summary>
    static List<(string Name, Rect Box, float Pixels)> VisibleTexts(out List<Label> labels)
    {
        var result = new List<(string, Rect, float)>();
        labels = [];
        foreach (var l in EngineObject.FindObjectsOfType<Label>())
        {
            if (!l.IsActiveAndEnabled || string.IsNullOrWhiteSpace(l.Text) || l.Color.A <= 0.05f || Hidden(l)) continue;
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
            result.Add((Path(l), new Rect(x, y, tw, th), layout.FontSize * sy));
            labels.Add(l);
        }
        return result;
    }

    static bool Hidden(Label l)
    {
        for (var t = l.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
            if (t.LocalScale.X == 0 || t.LocalScale.Y == 0) return true;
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
