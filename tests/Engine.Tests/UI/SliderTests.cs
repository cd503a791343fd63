using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    // Direction, value in 0..10, and the fill's anchors along its axis that must follow.
    [Theory]
    [InlineData(SlideDirection.LeftToRight, 2.5f, 0f, 0.25f)]
    [InlineData(SlideDirection.LeftToRight, 10f, 0f, 1f)]
    [InlineData(SlideDirection.LeftToRight, 14f, 0f, 1f)]       // clamped to the maximum
    [InlineData(SlideDirection.RightToLeft, 2.5f, 0.75f, 1f)]
    [InlineData(SlideDirection.BottomToTop, 7.5f, 0f, 0.75f)]
    [InlineData(SlideDirection.TopToBottom, 0f, 1f, 1f)]
    public void Fill_FollowsTheValue(SlideDirection direction, float value, float anchorFrom, float anchorTo)
    {
        using var host = new HeadlessHost();
        var slider = Ui.Slider("Progress", Ui.Canvas(), null, Color.Gray, Color.Green);
        slider.Direction = direction;
        slider.MaxValue = 10;
        slider.Value = value;

        var fill = slider.FillRect!;
        bool horizontal = direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
        Assert.Equal(anchorFrom, horizontal ? fill.AnchorMin.X : fill.AnchorMin.Y, 1e-5f);
        Assert.Equal(anchorTo, horizontal ? fill.AnchorMax.X : fill.AnchorMax.Y, 1e-5f);
        // The other axis still spans the whole track.
        Assert.Equal(0f, horizontal ? fill.AnchorMin.Y : fill.AnchorMin.X);
        Assert.Equal(1f, horizontal ? fill.AnchorMax.Y : fill.AnchorMax.X);
    }

    [Fact]
    public void Fill_CoversTheTrackUpToTheValue_OnScreen()
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var slider = Ui.Slider("Progress", Ui.Canvas(), null, Color.Gray, Color.Green, inset: 0);
        slider.RectTransform.SizeDelta = new Vector2(800, 60);
        slider.Value = 0.3f;
        var track = slider.RectTransform.ScreenBounds;
        var fill = slider.FillRect!.ScreenBounds;
        Assert.Equal(track.X, fill.X, 0.01f);
        Assert.Equal(240, fill.Width, 0.01f);
    }

    [Fact]
    public void PressAndDrag_SetTheValueUnderThePointer_AndReportEachChange()
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var slider = Ui.Slider("Volume", Ui.Canvas(), null, Color.Gray, Color.Green, inset: 0);
        slider.RectTransform.SizeDelta = new Vector2(1000, 80);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        var track = slider.RectTransform.ScreenBounds;
        float y = track.Center.Y;
        host.PointerDown(new Vector2(track.X + 250, y)); host.Step();
        Assert.Equal(0.25f, slider.Value, 1e-4f);
        host.MovePointer(new Vector2(track.X + 900, y)); host.Step();
        Assert.Equal(0.9f, slider.Value, 1e-4f);
        host.MovePointer(new Vector2(track.XMax + 300, y)); host.Step();
        host.PointerUp(); host.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal([0.25f, 0.9f, 1f], seen.Select(v => MathF.Round(v, 4)));

        slider.Interactable = false;
        host.Tap(new Vector2(track.X + 100, y));
        Assert.Equal(1f, slider.Value);
    }
}
