using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Level;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The level map: a winding road of numbered stops up a tall strip, the "you are here" pin, a header
/// with the close control, and the <see cref="LevelMapManager"/> that numbers, scrolls and moves them.</summary>
public static class MapPanelBuilder
{
    /// <summary>Stops on the strip: the 80 slots the numbering walks, and one more for the hop past its last slot.</summary>
    public const int STOP_COUNT = 81;

    /// <summary>Stop i stands <see cref="STOP_SPACING"/> × i above the first, <see cref="FIRST_STOP"/> above the strip's foot.</summary>
    public const float FIRST_STOP = 555f;
    public const float STOP_SPACING = 112f;
    public const float STRIP_HEIGHT = 10000f;

    /// <summary>Canvas units the strip moves per window pixel of its anchored position. The scroll is given in
    /// window pixels of a phone-sized screen; scaling it this much keeps the current stop on screen with the
    /// stops far enough apart to read, whatever the window's height.</summary>
    public const float SCROLL_SCALE = 2.6f;

    const float HeaderHeight = 260;
    // A stop and the next are STOP_SPACING apart where the road turns: this leaves air between them.
    const float StopSize = 86;
    const float PathSwing = 250;
    const float ViewMargin = 2000;

    public static void Build(GameSceneContext ctx)
    {
        var panel = UiKit.Screen("MapPanel", ctx.OverlayCanvas);
        panel.FoldAt = -1; // one scrolling strip: it keeps to the middle of a landscape window
        panel.Transform.LocalScale = Vector3.Zero;
        ctx.UI.mapPanel = panel.GameObject;

        var sky = Ui.Image("Background", panel, SpriteFactory.Gradient(Color.FromHex("#7FD1F7"), Color.FromHex("#3E9E5C")), Color.White);
        sky.RectTransform.Stretch(-2000, -2000, -2000, -2000);

        var view = Ui.Image("MapView", panel, null, Color.Clear);
        view.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Enabled = false;

        var strip = Ui.Rect("MapParent", view);
        strip.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Canvas.ColumnWidth, STRIP_HEIGHT));
        scroll.Content = strip;
        FitView(view.RectTransform, strip, scroll, Screen.Width, Screen.Height);

        BuildScenery(strip);
        var texts = BuildStops(strip);

        var pin = UiKit.Icon("PlayerIndicator", strip, Icon.MapPin, UiKit.Red);
        pin.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(120, 120), new Vector2(0.5f, LevelMapManager.PIN_TIP));
        // The pivot is the pin's tip, which hovers over the stop.
        var pinDot = Ui.Image("Dot", pin, SpriteFactory.Circle(64), Color.White);
        pinDot.RaycastTarget = false;
        pinDot.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(30, 30));
        pin.GameObject.SetActive(false);

        var close = BuildHeader(ctx, panel);

        var map = ctx.Managers.AddComponent<LevelMapManager>();
        map.LevelTexts = texts;
        map.playerIndicatorTransform = pin.RectTransform;
        map.mapParent = strip.GameObject;
        map.scrollRect = scroll;
        map.closeButton = close;
        ctx.Map = map;
        ctx.UI.levelMapManager = map;
    }

    /// <summary>Scales the view so that one of its units is SCROLL_SCALE window pixels' worth of canvas units for a
    /// window of that size; the strip inside undoes the scale, so the stops are laid out in ordinary canvas units.
    /// The view is as tall as the screen, and wide enough that a landscape window shows the scenery beside the
    /// column uncut. Done again whenever the window changes size.</summary>
    public static void FitView(RectTransform view, RectTransform strip, ScrollRect scroll, int windowWidth, int windowHeight)
    {
        float viewScale = ViewScale(windowWidth, windowHeight);
        view.SizeDelta = new Vector2(Canvas.ColumnWidth + ViewMargin * 2, Canvas.ReferenceHeight) / viewScale;
        view.Transform.LocalScale = new Vector3(viewScale, viewScale, 1);
        strip.Transform.LocalScale = new Vector3(1 / viewScale, 1 / viewScale, 1);
        scroll.ScrollSensitivity = ScrollSensitivity / viewScale;
    }

    const float ScrollSensitivity = 150;

    /// <summary>The scale of the map's view for a window of that size.</summary>
    public static float ViewScale(int windowWidth, int windowHeight) => SCROLL_SCALE / Canvas.ScaleFor(windowWidth, windowHeight);

    /// <summary>Where stop <paramref name="i"/> stands on the strip, from its foot's middle.</summary>
    public static Vector2 StopPosition(int i) =>
        new(PathSwing * MathF.Sin(i * MathF.PI / 5f), FIRST_STOP + STOP_SPACING * i);

    static Label[] BuildStops(RectTransform strip)
    {
        var road = new Color(1, 1, 1, 0.8f);
        var edge = new Color(0.16f, 0.2f, 0.3f, 0.35f);
        for (int i = 0; i + 1 < STOP_COUNT; i++)
        {
            Segment(strip, "RoadEdge" + i, StopPosition(i), StopPosition(i + 1), 52, edge);
            Segment(strip, "Road" + i, StopPosition(i), StopPosition(i + 1), 36, road);
        }

        var texts = new Label[STOP_COUNT];
        for (int i = 0; i < STOP_COUNT; i++)
        {
            var p = StopPosition(i);
            var rim = Ui.Image("Stop" + i, strip, SpriteFactory.Circle(128), UiKit.Ink);
            rim.RaycastTarget = false;
            rim.Place(new Vector2(0.5f, 0), p, new Vector2(StopSize, StopSize), new Vector2(0.5f, 0.5f));
            var disc = Ui.Image("Disc", rim, SpriteFactory.Circle(128), Color.White);
            disc.RaycastTarget = false;
            disc.RectTransform.Stretch(7, 7, 7, 7);
            var label = UiKit.Text("Number", disc, (i + 1).ToString(CultureInfo.InvariantCulture), 42, UiKit.Ink);
            label.OutlineSize = 0;
            label.Wrap = false;
            label.AutoSize = true;
            label.Fill(6, 6, 6, 6);
            texts[i] = label;
        }
        return texts;
    }

    /// <summary>A straight piece of road between two stops: a rounded bar turned along the way.</summary>
    static void Segment(RectTransform strip, string name, Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        var piece = Ui.Image(name, strip, SpriteFactory.RoundedRect(24), color);
        piece.RaycastTarget = false;
        piece.Place(new Vector2(0.5f, 0), (a + b) * 0.5f, new Vector2(d.Length() + width * 0.5f, width), new Vector2(0.5f, 0.5f));
        piece.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    /// <summary>Hills and bushes either side of the road, so the strip reads as a landscape.</summary>
    static void BuildScenery(RectTransform strip)
    {
        var hill = Color.FromHex("#2F8F4E").WithAlpha(0.45f);
        var bush = Color.FromHex("#1F6B3A").WithAlpha(0.55f);
        var rng = new Random(5);
        for (float y = 300; y < STRIP_HEIGHT; y += 420)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (430 + (float)rng.NextDouble() * 80);
                var h = Ui.Image("Hill", strip, SpriteFactory.Circle(256), hill);
                h.RaycastTarget = false;
                float size = 260 + (float)rng.NextDouble() * 160;
                h.Place(new Vector2(0.5f, 0), new Vector2(x, y + (float)rng.NextDouble() * 200), new Vector2(size, size * 0.7f), new Vector2(0.5f, 0.5f));
                var b = Ui.Image("Bush", strip, SpriteFactory.Circle(128), bush);
                b.RaycastTarget = false;
                float bs = 70 + (float)rng.NextDouble() * 50;
                b.Place(new Vector2(0.5f, 0), new Vector2(side * (330 + (float)rng.NextDouble() * 60), y + 210), new Vector2(bs, bs), new Vector2(0.5f, 0.5f));
            }
        }
    }

    static GameObject BuildHeader(GameSceneContext ctx, RectTransform panel)
    {
        var header = UiKit.Panel("MapHeader", panel, UiKit.PanelColor.WithAlpha(1), 0);
        header.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Canvas.ColumnWidth + 4000, HeaderHeight), new Vector2(0.5f, 1));
        var title = UiKit.Text("Title", header, "LEVEL MAP", 96, UiKit.Yellow);
        title.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(700, 130), new Vector2(0.5f, 0));
        title.OutlineSize = 6;
        var column = Ui.Rect("Column", header);
        column.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Canvas.ColumnWidth, HeaderHeight));
        var close = UiKit.IconButton("CloseButton", column, Icon.Cross, UiKit.Red, () => ctx.UI.CloseMapPanel());
        close.Place(new Vector2(1, 0), new Vector2(-40, 45), new Vector2(130, 130));
        return close.GameObject;
    }
}
