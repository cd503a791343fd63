using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the drawing walk hands the renderer for each graphic: whether it is drawn at all, its alpha,
/// its look, and its clip.</summary>
public class CanvasWalkTests
{
    sealed class Recorder : IUiVisitor
    {
        public readonly Dictionary<string, UiNodeContext> Seen = [];
        public readonly List<string> Order = [];

        public void Graphic(Graphic graphic, RectTransform rect, in UiNodeContext context)
        {
            Seen[graphic.Name] = context;
            Order.Add(graphic.Name);
        }

        public void ClipChanged(in UiNodeContext context) { }
    }

    [Fact]
    public void Walk_AppliesGroupsLooksMasksAndNestedCanvases()
    {
        using var host = new HeadlessHost(width: 1125, height: 2436);
        var canvas = Ui.Canvas();

        var faded = Ui.Rect("Faded", canvas);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Ui.Rect("Inner", faded);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Ui.Image("Quarter", inner, color: new Color(1, 1, 1, 0.8f));

        var off = Ui.Button("Off", canvas, null, Color.White, "OFF");
        off.Interactable = false;
        var locked = Ui.Rect("Locked", canvas);
        locked.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Ui.Button("InLockedGroup", locked, null, Color.White);

        var view = Ui.Image("View", canvas);
        view.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        view.GameObject.AddComponent<Mask>();
        Ui.Image("Clipped", view).RectTransform.SizeDelta = new Vector2(1000, 1000);

        var popup = Ui.Rect("Popup", canvas);
        popup.GameObject.AddComponent<Canvas>().Enabled = false;
        Ui.Image("InPopup", popup);

        var recorder = new Recorder();
        UiWalker.Walk(canvas, recorder, visual: true);

        Assert.Equal(0.25f, recorder.Seen["Quarter"].Alpha);
        foreach (var name in new[] { "Off", "Text", "InLockedGroup" })
        {
            var look = recorder.Seen[name];
            Assert.True(look.Desaturate > 0, $"{name} should look disabled");
            Assert.True(look.Tint.A < 1, $"{name} should be faded");
        }
        Assert.Equal(0f, recorder.Seen["View"].Desaturate);
        Assert.False(recorder.Seen["View"].Clipped);
        var clip = recorder.Seen["Clipped"];
        Assert.True(clip.Clipped);
        Assert.Equal(new Engine.UI.Rect(462.5f, 1168, 200, 100), clip.Clip);
        Assert.DoesNotContain("InPopup", recorder.Order);
        Assert.Equal(["Quarter", "Off", "Text", "InLockedGroup", "View", "Clipped"], recorder.Order);
    }
}
