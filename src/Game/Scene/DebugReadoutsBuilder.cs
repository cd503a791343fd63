using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens;
using Game.Screens.UI;
using Tavrik.Runtime.Utility;

namespace Game.Scene;

/// <summary>The testers' readouts: the frame rate and the daily-return tracker, as one strip for a debug panel.</summary>
public static class DebugReadoutsBuilder
{
    public const float Height = 70;

    /// <summary>A strip of two labels placed at <paramref name="anchor"/> of <paramref name="parent"/>; the frame rate
    /// updates twice a second while the strip is shown, the daily line each time it shows.</summary>
    public static RectTransform Build(Component parent, Vector2 anchor, Vector2 position, float width)
    {
        var strip = Ui.Rect("DebugReadouts", parent);
        strip.Place(anchor, position, new Vector2(width, Height));
        var fps = UiKit.Text("Fps", strip, "FPS: -", 42, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft);
        fps.RectTransform.Set(Vector2.Zero, new Vector2(0.35f, 1), Vector2.Zero, Vector2.Zero);
        fps.GameObject.AddComponent<FPSCounter>().text = fps;
        var days = UiKit.Text("DailyReturn", strip, "", 42, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleRight);
        days.RectTransform.Set(new Vector2(0.35f, 0), Vector2.One, Vector2.Zero, Vector2.Zero);
        days.GameObject.AddComponent<DailyReturnLabel>().label = days;
        return strip;
    }
}
