using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class HitTestTests
{
    // At 1125 × 2436 a canvas unit is a window pixel, so the boxes below read directly in pointer pixels (y down).
    static UiEventSystem Build(HeadlessHost host)
    {
        var canvas = Ui.Canvas();

        // x 900..1100, y 25..125
        var corner = Ui.Image("Corner", canvas);
        corner.RectTransform.Place(Vector2.One, new Vector2(-25, -25), new Vector2(200, 100));
        // Drawn over the corner, but its group lets the pointer through.
        var ghosts = Ui.Stretched("Ghosts", canvas);
        ghosts.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Ui.Image("Ghost", ghosts).RectTransform.Place(Vector2.One, new Vector2(-25, -25), new Vector2(200, 100));

        // x 262.5..862.5, y 918..1518
        var panel = Ui.Image("Panel", canvas);
        panel.RectTransform.SizeDelta = new Vector2(600, 600);
        // bottom-left of the panel: x 272.5..372.5, y 1408..1508
        Ui.Image("Child", panel).RectTransform.Place(Vector2.Zero, new Vector2(10, 10), new Vector2(100, 100));
        // 400 units at half scale: x 462.5..662.5, y 1118..1318
        var scaled = Ui.Image("Scaled", panel);
        scaled.RectTransform.SizeDelta = new Vector2(400, 400);
        scaled.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // A label on top of the scaled box does not take the pointer.
        Ui.Label("Caption", scaled, "caption");

        // A panel at scale zero (a closed popup) over the child, and an inactive one over everything.
        var closed = Ui.Image("Closed", canvas);
        closed.RectTransform.SizeDelta = new Vector2(1125, 2436);
        closed.Transform.LocalScale = Vector3.Zero;
        var hidden = Ui.Image("Hidden", canvas);
        hidden.RectTransform.SizeDelta = new Vector2(1125, 2436);
        hidden.GameObject.SetActive(false);

        // A 400 × 40 bar standing upright: x 542.5..582.5, y 1936..2336.
        var bar = Ui.Image("Bar", canvas);
        bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(400, 40));
        bar.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);

        // A later canvas above, and an overlay above that whatever its sort order.
        var top = Ui.Canvas("Top", sortOrder: 10);
        Ui.Image("TopBox", top).RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(100, 100));
        var overlay = Ui.Canvas("Overlay", sortOrder: -5, overlay: true);
        Ui.Image("Fade", overlay).RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(50, 50));

        return UiEventSystem.Of(host.Runtime)!;
    }

    [Theory]
    [InlineData(950, 50, "Corner")]         // under a group that does not block
    [InlineData(1105, 50, null)]
    [InlineData(300, 1450, "Child")]        // the zero-scale panel above it blocks nothing
    [InlineData(380, 1450, "Panel")]
    [InlineData(470, 1125, "Scaled")]       // inside the scaled box, over its label
    [InlineData(450, 1125, "Panel")]        // where the box would be at full scale
    [InlineData(562, 2000, "Bar")]          // rotated: tall, not wide
    [InlineData(700, 2136, null)]
    [InlineData(25, 25, "Fade")]            // overlay over the higher sort order
    [InlineData(75, 75, "TopBox")]
    [InlineData(120, 120, null)]
    public void TopmostRaycastTarget_GetsThePointer(float x, float y, string? expected)
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var events = Build(host);
        Assert.Equal(expected, events.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void ContainsScreenPoint_FollowsParentMoves_AndMatchesTheEventSystem()
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        var canvas = Ui.Canvas();
        var parent = Ui.Rect("Parent", canvas);
        var box = Ui.Image("Box", parent);
        box.RectTransform.Place(new Vector2(0.5f), new Vector2(200, 0), new Vector2(80, 80));
        var events = UiEventSystem.Of(host.Runtime)!;

        var at = box.RectTransform.ScreenCenter;
        Assert.True(box.RectTransform.ContainsScreenPoint(at));
        Assert.Same(box, events.Raycast(at));

        parent.AnchoredPosition = new Vector2(0, 500);
        Assert.False(box.RectTransform.ContainsScreenPoint(at));
        Assert.Null(events.Raycast(at));
        float s = 1170 / 2436f;
        Assert.Equal(at.Y - 500 * s, box.RectTransform.ScreenCenter.Y, 0.01f);
    }
}
