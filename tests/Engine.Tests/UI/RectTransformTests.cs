using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void MovingTheTransform_IsReadBackIntoTheLayout_AcrossParents()
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var canvas = Ui.Canvas();
        var from = Ui.Rect("From", canvas);
        from.Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(50, 50));
        var target = Ui.Rect("Target", canvas);
        target.Place(new Vector2(1, 1), new Vector2(-80, -60), new Vector2(50, 50));
        var icon = Ui.Rect("Icon", from);

        // What a flying money icon does: reparent keeping its place, then move to another element's world position.
        var start = icon.Transform.Position;
        icon.Transform.SetParent(canvas.Transform, worldPositionStays: true);
        Assert.Equal(start, icon.Transform.Position);
        icon.Transform.Position = target.Transform.Position;

        // The icon's centre (its pivot) is drawn at the target's pivot, the top-right corner of the target.
        var corner = target.ScreenBounds;
        Assert.Equal(corner.XMax, icon.ScreenCenter.X, 0.01f);
        Assert.Equal(corner.YMin, icon.ScreenCenter.Y, 0.01f);
        // The layout now holds the new place: it survives a window resize relative to the canvas centre.
        var anchored = icon.AnchoredPosition;
        float s = 1170 / 2436f;
        Assert.Equal(target.Transform.Position.X - 270, anchored.X * s, 0.01f);
        host.Runtime.Screen.Width = 800;
        host.Step();
        Assert.Equal(anchored, icon.AnchoredPosition);
        Assert.Equal(400 + anchored.X * s, icon.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void StretchedChildren_FollowTheirParentsSize()
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var canvas = Ui.Canvas();
        var panel = Ui.Rect("Panel", canvas);
        panel.SizeDelta = new Vector2(600, 400);
        var inner = Ui.Stretched("Inner", panel, margin: 20);
        var pinned = Ui.Rect("Pinned", inner);
        pinned.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));

        Assert.Equal(new Vector2(560, 360), inner.Rect.Size);
        panel.SizeDelta = new Vector2(800, 400);
        Assert.Equal(new Vector2(760, 360), inner.Rect.Size);
        // The grandchild's world position is current without any frame in between.
        Assert.Equal(562.5f + 380, pinned.Transform.Position.X, 0.01f);
        Assert.Equal(new Vector2(20, 20), inner.OffsetMin);
        Assert.Equal(new Vector2(-20, -20), inner.OffsetMax);
    }
}
