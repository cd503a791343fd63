using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Screens.UI;

/// <summary>A second placement of a rectangle for landscape (folded) windows: a HUD piece that sits in the middle
/// of a portrait screen moves to a corner or an edge of a landscape one. The portrait placement is what the
/// builder set before adding this; the two swap whenever the window crosses between portrait and landscape.</summary>
public sealed class FoldedPlacement : Behaviour
{
    public Vector2 AnchorMin, AnchorMax, Pivot, Position, Size;
    public bool FitColumn;

    Vector2 portraitMin, portraitMax, portraitPivot, portraitPosition, portraitSize;
    bool portraitFitColumn, captured;
    int applied = -1;

    /// <summary>Adds a landscape placement at one anchor point (pivot there too unless given), as <see cref="UiKit.Place{T}"/>.</summary>
    public static FoldedPlacement Add(Component element, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var p = element.GameObject.AddComponent<FoldedPlacement>();
        p.AnchorMin = p.AnchorMax = anchor;
        p.Pivot = pivot ?? anchor;
        p.Position = position;
        p.Size = size;
        p.Apply();
        return p;
    }

    protected override void Awake() => Apply();
    protected override void OnEnable() => Apply();
    protected override void Update() => Apply();

    /// <summary>Puts the placement for the window's current shape in force (nothing when it is already).</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        int folded = Canvas.IsFolded(Runtime.Screen.Width, Runtime.Screen.Height) ? 1 : 0;
        if (folded == applied) return;
        if (!captured)
        {
            portraitMin = rt.AnchorMin; portraitMax = rt.AnchorMax; portraitPivot = rt.Pivot;
            portraitPosition = rt.AnchoredPosition; portraitSize = rt.SizeDelta; portraitFitColumn = rt.FitColumn;
            captured = true;
        }
        applied = folded;
        if (folded == 1)
        {
            rt.FitColumn = FitColumn;
            rt.Set(AnchorMin, AnchorMax, Size, Position);
            rt.Pivot = Pivot;
            rt.AnchoredPosition = Position;
        }
        else
        {
            rt.FitColumn = portraitFitColumn;
            rt.Set(portraitMin, portraitMax, portraitSize, portraitPosition);
            rt.Pivot = portraitPivot;
            rt.AnchoredPosition = portraitPosition;
        }
    }
}
