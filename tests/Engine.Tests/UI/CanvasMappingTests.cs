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
    [InlineData(1920, 1080, 960, 1080, 2165.3333, 0)]     // landscape: 4330.7 units across
    [InlineData(1920, 1080, 0, 540, 0, 1218)]
    [InlineData(1001, 777, 1001, 777, 3138.2703, 0)]      // odd sizes
    [InlineData(1001, 777, 333, 111, 1044.0, 2088)]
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
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1001, 777)]
    [InlineData(400, 1200)]     // narrower than the column: the column shrinks to the window
    public void ColumnPanels_StayPortraitCentred_WhileCornerElementsFollowTheWindowEdges(int w, int h)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = Ui.Canvas();
        var panel = Ui.Stretched("Panel", canvas);
        panel.FitColumn = true;
        var corner = Ui.Rect("Corner", canvas);
        corner.Place(Vector2.One, new Vector2(-20, -20), new Vector2(100, 100));

        float pxPerUnit = h / 2436f;
        float columnPx = MathF.Min(1125 * pxPerUnit, w);
        var p = panel.ScreenBounds;
        Assert.Equal((w - columnPx) / 2, p.X, 0.01f);
        Assert.Equal(columnPx, p.Width, 0.01f);
        Assert.Equal(0, p.Y, 0.01f);
        Assert.Equal(h, p.Height, 0.01f);

        var c = corner.ScreenBounds;
        Assert.Equal(w - 20 * pxPerUnit, c.XMax, 0.01f);
        Assert.Equal(20 * pxPerUnit, c.Y, 0.01f);
        Assert.Equal(100 * pxPerUnit, c.Width, 0.01f);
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
        float s = 900 / 2436f;
        Assert.Equal(1600 - 10 * s, corner.Transform.Position.X, 0.01f);
        Assert.Equal(10 * s, corner.Transform.Position.Y, 0.01f);
        Assert.NotEqual(before, corner.Transform.Position);
    }
}
