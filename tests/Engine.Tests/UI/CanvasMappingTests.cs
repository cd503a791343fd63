using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasMappingTests
{
    // Window size, a window point (y down) and the canvas point it must map to (units from the bottom-left, y up).
    [Theory]
    [InlineData(1125, 2436, 0, 0, 0, 2436)]
    [InlineData(1125, 2436, 1125, 2436, 1125, 0)]
    [InlineData(540, 1170, 270, 585, 562.1538, 1218)]     // default window: half the height is half the canvas
    [InlineData(540, 1170, 540, 0, 1124.3077, 2436)]
    [InlineData(400, 1200, 400, 0, 1110, 3330)]           // narrower than 9:19.5: scaled by the width
    [InlineData(1920, 1080, 960, 1080, 1200, 0)]          // landscape: folded, 1350 units tall
    [InlineData(1920, 1080, 0, 540, 0, 675)]
    [InlineData(1001, 777, 1001, 777, 2400, 0)]           // folded but narrow: the width sets the scale
    [InlineData(1001, 777, 333, 111, 798.4012, 1596.7962)]
    public void WindowPixels_MapToCanvasUnits_AndBack(int w, int h, float px, float py, float cx, float cy)
    {
        var canvas = Canvas.WindowToCanvas(new Vector2(px, py), w, h);
        Assert.Equal(cx, canvas.X, 0.01f);
        Assert.Equal(cy, canvas.Y, 0.01f);
        var back = Canvas.CanvasToWindow(canvas, w, h);
        Assert.Equal(px, back.X, 0.01f);
        Assert.Equal(py, back.Y, 0.01f);
    }

    // A full-height panel in the column and a 100-unit HUD box in the top-right corner, as drawn in window pixels.
    [Theory]
    [InlineData(1125, 2436)]
    [InlineData(540, 1170)]
    [InlineData(800, 1000)]
    [InlineData(400, 1200)]     // narrower than the column: the column shrinks to the window
    public void ColumnPanels_StayPortraitCentred_WhileCornerElementsFollowTheWindowEdges(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        Assert.False(Canvas.IsFolded(w, h));
        var canvas = Ui.Canvas();
        var panel = Ui.Stretched("Panel", canvas);
        panel.FitColumn = true;
        var corner = Ui.Rect("Corner", canvas);
        corner.Place(Vector2.One, new Vector2(-20, -20), new Vector2(100, 100));

        float pxPerUnit = Canvas.ScaleFor(w, h);
        float columnPx = MathF.Min(1125 * pxPerUnit, w);
        var p = panel.ScreenBounds;
        Assert.Equal((w - columnPx) / 2, p.X, 0.01f);
        Assert.Equal(columnPx, p.Width, 0.01f);
        Assert.Equal(0, p.Y, 0.01f);
        Assert.Equal(h, p.Height, 0.01f);
        Assert.False(panel.FoldsChildren);

        var c = corner.ScreenBounds;
        Assert.Equal(w - 20 * pxPerUnit, c.XMax, 0.01f);
        Assert.Equal(20 * pxPerUnit, c.Y, 0.01f);
        Assert.Equal(100 * pxPerUnit, c.Width, 0.01f);
    }

    // A landscape window folds a portrait column: what stands in its upper half goes to the left, the lower half to
    // the right, both whole on screen, their order within each half kept, and text drawn larger than a squeezed column.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 1000)]
    public void LandscapeWindows_FoldAColumnInTwo_SideBySide(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        Assert.True(Canvas.IsFolded(w, h));
        var canvas = Ui.Canvas();
        var panel = Ui.Stretched("Panel", canvas);
        panel.FitColumn = true;
        var inner = Ui.Stretched("Inner", panel); // a stretched child passes the fold on
        var title = Ui.Rect("Title", inner);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1000, 150));
        var picture = Ui.Rect("Picture", inner);
        picture.Place(new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(600, 400));
        var button = Ui.Rect("Button", inner);
        button.Place(new Vector2(0.5f, 1), new Vector2(0, -1600), new Vector2(700, 200));
        var footer = Ui.Rect("Footer", inner);
        footer.Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 100));

        Assert.True(panel.FoldsChildren);
        Assert.True(inner.FoldsChildren);
        Rect t = title.ScreenBounds, p = picture.ScreenBounds, b = button.ScreenBounds, f = footer.ScreenBounds;
        foreach (var r in new[] { t, p, b, f })
        {
            Assert.InRange(r.X, 0, w);
            Assert.InRange(r.XMax, 0, w);
            Assert.InRange(r.Y, 0, h);
            Assert.InRange(r.YMax, 0, h);
        }
        Assert.True(t.XMax < w / 2f && p.XMax < w / 2f, "upper half on the left");
        Assert.True(b.X > w / 2f && f.X > w / 2f, "lower half on the right");
        Assert.True(t.YMax < p.Y, "title above the picture");       // window pixels, y down
        Assert.True(b.YMax < f.Y, "button above the footer");
        Assert.Equal(t.Center.X, p.Center.X, 0.5f);
        if (w >= h * 1.7f) Assert.True(Canvas.ScaleFor(w, h) > h / 2436f * 1.5f, "folded text reads larger than a squeezed column");
    }

    [Fact]
    public void ResizingTheWindow_MovesCornerAnchoredElements_WithoutTouchingTheirLayout()
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var canvas = Ui.Canvas();
        var corner = Ui.Rect("Corner", canvas);
        corner.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(50, 50));
        var before = corner.Transform.Position;

        host.Runtime.Screen.Width = 1600;
        host.Runtime.Screen.Height = 900;
        host.Step();

        Assert.Equal(new Vector2(-10, 10), corner.AnchoredPosition);
        float s = Canvas.ScaleFor(1600, 900);
        Assert.Equal(900 / 1350f, s, 0.0001f);
        Assert.Equal(1600 - 10 * s, corner.Transform.Position.X, 0.01f);
        Assert.Equal(10 * s, corner.Transform.Position.Y, 0.01f);
        Assert.NotEqual(before, corner.Transform.Position);
    }
}
