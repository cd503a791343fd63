using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Garage;

/// <summary>Keeps the garage list where its scrollbar says: the value 0 shows the first car in the middle, 1 the
/// last. The content glides to the spot on real time, so the browser stays smooth whatever the game's speed.</summary>
public sealed class GarageListScroller : Behaviour
{
    public Scrollbar? scrollbar;
    public RectTransform? content;
    /// <summary>How far the content moves between the values 0 and 1.</summary>
    public float travel;
    /// <summary>Seconds in which the content covers most of the way to a new position.</summary>
    public float glide = 0.12f;

    protected override void LateUpdate()
    {
        if (scrollbar is null || content is null) return;
        var pos = content.AnchoredPosition;
        float target = -scrollbar.Value * travel;
        if (pos.X == target) return;
        float x = MathF.Abs(target - pos.X) < 0.5f
            ? target
            : Mathf.Lerp(pos.X, target, 1 - MathF.Exp(-Time.UnscaledDeltaTime / MathF.Max(glide, 1e-4f)));
        content.AnchoredPosition = new Vector2(x, pos.Y);
    }
}
