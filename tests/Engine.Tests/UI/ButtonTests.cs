using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class ButtonTests
{
    sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new(width: 540, height: 1170);
        public readonly Button Button;
        public readonly Vector2 On, Off;
        public int Clicks;

        public Fixture()
        {
            var canvas = Ui.Canvas();
            Button = Ui.Button("Play", canvas, SpriteFactory.RoundedRect(30), Color.White, "PLAY");
            Button.RectTransform.SizeDelta = new Vector2(400, 160);
            Button.OnClick.AddListener(() => Clicks++);
            On = Button.RectTransform.ScreenCenter;
            Off = On + new Vector2(0, 300);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("tap", 1)]
    [InlineData("hold then release", 1)]
    [InlineData("wander off and back", 1)]
    [InlineData("drag off", 0)]
    [InlineData("press off, release on", 0)]
    [InlineData("disabled", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("inactive", 0)]
    public void Click_FiresOnlyForAPressAndReleaseOnTheSameInteractableButton(string gesture, int clicks)
    {
        using var f = new Fixture();
        var h = f.Host;
        switch (gesture)
        {
            case "tap": h.Tap(f.On); break;
            case "hold then release": h.Hold(f.On, 1.0); break;
            case "wander off and back":
                h.PointerDown(f.On); h.Step();
                h.MovePointer(f.Off); h.Step();
                h.MovePointer(f.On); h.Step();
                h.PointerUp(); h.Step();
                break;
            case "drag off":
                h.PointerDown(f.On); h.Step();
                h.MovePointer(f.Off); h.Step();
                h.PointerUp(); h.Step();
                break;
            case "press off, release on":
                h.PointerDown(f.Off); h.Step();
                h.MovePointer(f.On); h.Step();
                h.PointerUp(); h.Step();
                break;
            case "disabled": f.Button.Interactable = false; h.Tap(f.On); break;
            case "group not interactable":
                f.Button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                h.Tap(f.On);
                break;
            case "inactive": f.Button.GameObject.SetActive(false); h.Tap(f.On); break;
        }
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void PressedLook_HoldsOnlyWhileThePointerIsOverTheButton()
    {
        using var f = new Fixture();
        var h = f.Host;
        h.PointerDown(f.On); h.Step();
        Assert.True(f.Button.IsPressed);
        Assert.True(UiEventSystem.Of(h.Runtime)!.PointerOverUi);
        h.MovePointer(f.Off); h.Step();
        Assert.False(f.Button.IsPressed);
        Assert.False(UiEventSystem.Of(h.Runtime)!.PointerOverUi);
        h.MovePointer(f.On); h.Step();
        Assert.True(f.Button.IsPressed);
        h.PointerUp(); h.Step();
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void ClickHandlers_RunBeforeThisFramesUpdates()
    {
        using var f = new Fixture();
        var probe = new GameObject("probe").AddComponent<ClickProbe>();
        f.Button.OnClick.AddListener(() => probe.ClickedAtFrame = probe.Frames);
        f.Host.Step();
        f.Host.Tap(f.On);
        // The click came on the release frame, before that frame's update counted it.
        Assert.Equal(probe.Frames - 1, probe.ClickedAtFrame);
    }

    sealed class ClickProbe : Behaviour
    {
        public int Frames, ClickedAtFrame = -1;
        protected internal override void Update() => Frames++;
    }

    [Fact]
    public void DraggingAScrollView_TakesThePressFromAButtonInsideIt()
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var canvas = Ui.Canvas();
        var scroll = Ui.ScrollView("Map", canvas, out var content);
        scroll.RectTransform.Stretch();
        content.SizeDelta = new Vector2(0, 6000);
        var stop = Ui.Button("Stop", content, null, Color.White);
        stop.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -1000), new Vector2(300, 300));
        int clicks = 0;
        stop.OnClick.AddListener(() => clicks++);

        var start = stop.RectTransform.ScreenCenter;
        host.PointerDown(start); host.Step();
        host.MovePointer(start + new Vector2(0, -60)); host.Step();
        host.MovePointer(start + new Vector2(0, -120)); host.Step();
        Assert.False(stop.IsPressed);
        host.PointerUp(); host.Step();

        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y >= 59, $"content at {content.AnchoredPosition}");
    }
}
