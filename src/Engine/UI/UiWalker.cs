using System.Numerics;

namespace Engine.UI;

/// <summary>What applies at one node of a canvas walk.</summary>
internal struct UiNodeContext
{
    /// <summary>Local units to world (window pixels from the bottom-left, y up).</summary>
    public Matrix4x4 World;
    public Color Tint;
    public float Desaturate;
    public float Alpha;
    public bool Raycastable;
    public bool Interactable;
    public bool Clipped;
    /// <summary>The clip rectangle in world space, when <see cref="Clipped"/>.</summary>
    public Rect Clip;
}

internal interface IUiVisitor
{
    void Graphic(Graphic graphic, RectTransform rect, in UiNodeContext context);
    /// <summary>A mask narrowed the clip for the children that follow.</summary>
    void ClipChanged(in UiNodeContext context);
}

/// <summary>Walks a canvas in drawing order (parents before children, siblings in order), laying it out on the
/// way, applying canvas groups, masks, nested canvases and control looks. Drawing and hit testing share it, so
/// what the pointer hits is what is drawn on top.</summary>
internal static class UiWalker
{
    /// <param name="visual">Drawing (control press scale applies) rather than hit testing.</param>
    public static void Walk(Canvas canvas, IUiVisitor visitor, bool visual)
    {
        var t = canvas.Transform;
        canvas.RectTransform.Refresh();
        var ctx = new UiNodeContext
        {
            World = t.Parent?.LocalToWorld ?? Matrix4x4.Identity,
            Tint = Color.White,
            Alpha = 1,
            Raycastable = true,
            Interactable = true,
        };
        Visit(t, ctx, visitor, visual, root: true);
    }

    static void Visit(Transform t, in UiNodeContext parent, IUiVisitor visitor, bool visual, bool root)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r.IsDestroyed) { rt = r; break; }
        if (!root) rt?.Refresh(parentsFresh: true);

        var ctx = parent;
        ctx.World = UiGeometry.LocalMatrix(t) * parent.World;
        if (UiGeometry.IsCollapsed(ctx.World)) return;

        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled && !g.IsDestroyed:
                    ctx.Alpha *= g.Alpha;
                    if (!g.BlocksRaycasts) ctx.Raycastable = false;
                    if (!g.Interactable) ctx.Interactable = false;
                    break;
                case Canvas c when !root && !c.IsDestroyed:
                    if (!c.Enabled) return;
                    break;
                case Selectable s when s.Enabled && !s.IsDestroyed:
                    s.Look(ctx.Interactable, out var tint, out float desaturate, out float scale);
                    ctx.Tint *= tint;
                    ctx.Desaturate = MathF.Max(ctx.Desaturate, desaturate);
                    if (!s.Interactable) ctx.Interactable = false;
                    if (visual && scale != 1) ctx.World = Matrix4x4.CreateScale(scale, scale, 1) * ctx.World;
                    break;
                case Mask m when m.Enabled && !m.IsDestroyed:
                    masks = rt is not null;
                    break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
                visitor.Graphic(g, rt ?? g.RectTransform, ctx);

        if (masks)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            UiGeometry.Corners(ctx.World, rt!.LaidOutRect, c);
            var bounds = UiGeometry.Bounds(c);
            ctx.Clip = ctx.Clipped ? ctx.Clip.Intersect(bounds) : bounds;
            ctx.Clipped = true;
            visitor.ClipChanged(ctx);
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], ctx, visitor, visual, root: false);

        if (masks) visitor.ClipChanged(parent);
    }
}
