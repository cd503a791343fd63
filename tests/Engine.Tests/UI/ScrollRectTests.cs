using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 1000-unit viewport over a 3000-unit strip, at one pixel per unit.
    static (HeadlessHost host, ScrollRect scroll, RectTransform content) Strip(MovementType movement)
    {
        var host = new HeadlessHost(width: 1125, height: 2436);
        var scroll = Ui.ScrollView("Map", Ui.Canvas(), out var content);
        scroll.RectTransform.SizeDelta = new Vector2(600, 1000);
        scroll.MovementType = movement;
        content.SizeDelta = new Vector2(0, 3000);
        return (host, scroll, content);
    }

    static void Drag(HeadlessHost host, Vector2 from, Vector2 by, int steps = 10)
    {
        host.PointerDown(from); host.Step();
        for (int i = 1; i <= steps; i++) { host.MovePointer(from + by * i / steps); host.Step(); }
        host.PointerUp(); host.Step();
    }

    [Fact]
    public void Clamped_StopsAtBothEnds_ForDragsAndTheWheel()
    {
        var (host, scroll, content) = Strip(MovementType.Clamped);
        using var _ = host;
        var centre = scroll.RectTransform.ScreenCenter;

        Drag(host, centre, new Vector2(0, 300));          // pulling down at the top
        Assert.Equal(0f, content.AnchoredPosition.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        Drag(host, centre, new Vector2(0, -2500));        // flung far past the bottom
        host.StepSeconds(2);
        Assert.Equal(2000f, content.AnchoredPosition.Y, 0.01f);  // the bottom of the strip sits on the bottom of the view
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 1e-4f);

        host.MovePointer(centre);
        host.Runtime.Input.ScrollDelta = 3;               // wheel up three notches
        host.Step();
        host.Runtime.Input.ScrollDelta = 0;
        Assert.Equal(2000f - 3 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 0.01f);
        host.Runtime.Input.ScrollDelta = 50;
        host.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Elastic_GivesPastTheEdge_ThenSpringsBack()
    {
        var (host, scroll, content) = Strip(MovementType.Elastic);
        using var _ = host;
        var centre = scroll.RectTransform.ScreenCenter;
        host.PointerDown(centre); host.Step();
        host.MovePointer(centre + new Vector2(0, 20)); host.Step();
        host.MovePointer(centre + new Vector2(0, 420)); host.Step();
        float pulled = -content.AnchoredPosition.Y;
        Assert.InRange(pulled, 50f, 399f);                // moved, but less than the pointer
        host.PointerUp();
        host.StepSeconds(1.5);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void NormalizedPosition_PutsTheContentAtThatFraction()
    {
        var (host, scroll, content) = Strip(MovementType.Clamped);
        using var _ = host;
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(1500f, content.AnchoredPosition.Y, 0.01f);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(2000f, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void Scrollbar_FollowsTheContent_AndMovesIt()
    {
        var (host, scroll, content) = Strip(MovementType.Clamped);
        using var _ = host;
        var track = Ui.Image("Track", scroll.RectTransform.Canvas!);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.Direction = SlideDirection.BottomToTop;
        bar.HandleRect = Ui.Image("Handle", track).RectTransform;
        scroll.VerticalScrollbar = bar;

        Assert.Equal(1000f / 3000f, bar.Size, 1e-4f);
        Assert.Equal(1f, bar.Value);                       // at the top
        Assert.Equal(1 - bar.Size, bar.HandleRect.AnchorMin.Y, 1e-4f);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0.5f, bar.Value, 1e-4f);
        bar.Value = 0;                                     // dragging the bar to the bottom
        Assert.Equal(2000f, content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(0f, bar.HandleRect.AnchorMin.Y, 1e-4f);
        Assert.Equal(bar.Size, bar.HandleRect.AnchorMax.Y, 1e-4f);
    }
}
