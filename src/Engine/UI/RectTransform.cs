using System.Numerics;

namespace Engine.UI;

/// <summary>The layout of a UI element, beside its <see cref="Engine.Transform"/>: anchors in the parent's rectangle,
/// a pivot, an offset from the anchors and a size delta. Scale and rotation are the transform's own
/// (<see cref="Transform.LocalScale"/>, <see cref="Transform.LocalRotation"/> about z), applied about the pivot.
/// <para>Spaces. Local: the element's own units with the pivot at the origin, y up. World (the transform's
/// <see cref="Transform.Position"/>): window pixels from the bottom-left corner, y up — the root canvas maps its
/// units onto it. Window pixels: as <see cref="Input.PointerPosition"/>, from the top-left, y down.</para>
/// <para>The layout is the truth: <see cref="Transform.LocalPosition"/> is rewritten from it (the pivot's position
/// relative to the parent's pivot). Code that moves the transform instead (a position tween, reparenting with the
/// world position kept) is read back into <see cref="AnchoredPosition"/> at the next layout.</para></summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100);
    bool fitColumn;
    float foldAt;
    bool shrinkToFit, keepsToWindow;
    float fitScale = 1;
    internal Canvas? canvasDriver;
    // Set by the last layout: this rectangle lays its children out as a folded column, cut at this many units
    // from the top of the portrait column (0: not folded).
    float foldsChildrenAt;

    // The last layout: what it was built from and what it wrote.
    int version = 1, builtVersion;
    Transform? builtParent;
    RectTransform? parentRect;
    int builtParentStamp = -1;
    int builtWidth, builtHeight;
    internal int stamp;
    Rect rect;
    Vector3 writtenLocal;

    /// <summary>Normalised point of the parent's rectangle the minimum corner is anchored to (0,0 bottom-left).</summary>
    public Vector2 AnchorMin { get => anchorMin; set => Change(ref anchorMin, value); }
    /// <summary>Normalised point of the parent's rectangle the maximum corner is anchored to (1,1 top-right).</summary>
    public Vector2 AnchorMax { get => anchorMax; set => Change(ref anchorMax, value); }
    /// <summary>Normalised point of this rectangle that sits at the anchored position; scale and rotation turn about it.</summary>
    public Vector2 Pivot { get => pivot; set => Change(ref pivot, value); }
    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => Change(ref sizeDelta, value); }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Refresh(); return anchoredPosition; }
        set { Refresh(); Change(ref anchoredPosition, value); }
    }

    /// <summary>Lays the element out in a centred column of <see cref="Canvas.ColumnWidth"/> (or the parent's
    /// width when narrower) instead of the parent's full width: menus and panels keep their portrait shape in a
    /// landscape window, while elements without it follow the real window edges.</summary>
    public bool FitColumn { get => fitColumn; set { if (fitColumn == value) return; fitColumn = value; version++; Refresh(); } }

    /// <summary>Where a folded column is cut, in units from the top of the portrait column: children centred above
    /// it stand in the left half, the rest in the right half. 0 cuts in the middle; a stretched child inherits
    /// its parent's cut unless it has its own. Negative: never folds (a column that scrolls, or one centred piece).</summary>
    public float FoldAt { get => foldAt; set { if (foldAt == value) return; foldAt = value; version++; Refresh(); } }

    /// <summary>In a folded column, lays out against the whole window rather than a half column: a corner piece
    /// (a money pill) that must stand where the same piece of the screen under it stands.</summary>
    public bool KeepsToWindow { get => keepsToWindow; set { if (keepsToWindow == value) return; keepsToWindow = value; version++; Refresh(); } }

    /// <summary>Scales the element down (never up) so that it and a margin of <see cref="FitMargin"/> units fit in its
    /// parent: a card designed for the portrait column stays whole in a short landscape window. The layout owns the
    /// transform's scale while this is set.</summary>
    public bool ShrinkToFit { get => shrinkToFit; set { if (shrinkToFit == value) return; shrinkToFit = value; version++; Refresh(); } }

    public const float FitMargin = 40;

    /// <summary>Whether the last layout folded this element's children into two half columns side by side.</summary>
    public bool FoldsChildren { get { Refresh(); return foldsChildrenAt > 0; } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { var a = AnchoredPosition; return a - sizeDelta * pivot; }
        set
        {
            var max = OffsetMax;
            var size = max - value;
            Set(size, value + size * pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { var a = AnchoredPosition; return a + sizeDelta * (Vector2.One - pivot); }
        set
        {
            var min = OffsetMin;
            var size = value - min;
            Set(size, min + size * pivot);
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect { get { Refresh(); return rect; } }

    /// <summary>The rectangle of the last layout, for walks that have just refreshed it.</summary>
    internal Rect LaidOutRect => rect;

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Anchors both corners and sets the size and the anchored position in one layout.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        Refresh();
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.sizeDelta = sizeDelta;
        this.anchoredPosition = anchoredPosition;
        version++;
        Refresh();
    }

    /// <summary>Anchors the element to one point of its parent (0,0 bottom-left .. 1,1 top-right) with its pivot
    /// there too, offset by <paramref name="position"/>, at a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        Refresh();
        anchorMin = anchorMax = pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        version++;
        Refresh();
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top) in the parent's units.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Refresh();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // With anchors 0..1: offsetMin = (left, bottom) = anchoredPosition - sizeDelta * pivot.
        anchoredPosition = new Vector2(left, bottom) + sizeDelta * pivot;
        version++;
        Refresh();
    }

    void Set(Vector2 size, Vector2 anchored)
    {
        sizeDelta = size;
        anchoredPosition = anchored;
        version++;
        Refresh();
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        Refresh();
        field = value;
        version++;
        Refresh();
    }

    // ---- the layout ----

    /// <summary>Brings the rectangle and the transform's local position up to date. Cheap when nothing changed.</summary>
    /// <param name="parentsFresh">The caller has just refreshed the parent (a walk from the root).</param>
    internal void Refresh(bool parentsFresh = false)
    {
        if (IsDestroyed) return;
        var t = Transform;
        if (canvasDriver is null && t.Parent is null) canvasDriver = GetComponent<Canvas>();
        if (canvasDriver is not null && !canvasDriver.IsDestroyed && canvasDriver.IsRootCanvas)
        {
            RefreshAsCanvas(t);
            return;
        }

        var parent = t.Parent;
        if (parent != builtParent || parentRect is null || parentRect.IsDestroyed)
            parentRect = parent?.GameObject.GetComponent<RectTransform>();
        Rect parentArea = default;
        int parentStamp = 0;
        if (parentRect is not null)
        {
            if (!parentsFresh) parentRect.Refresh();
            parentArea = parentRect.rect;
            parentStamp = parentRect.stamp;
        }

        var local = t.LocalPosition;
        bool moved = local != writtenLocal;
        if (!moved && parent == builtParent && version == builtVersion && parentStamp == builtParentStamp) return;

        var reference = parentArea;
        float parentFold = parentRect?.foldsChildrenAt ?? 0;
        bool stretchedY = anchorMin.Y != anchorMax.Y;
        bool fullyStretched = anchorMin == Vector2.Zero && anchorMax == Vector2.One;
        float folds = 0;
        if (parentFold > 0 && !fullyStretched && !stretchedY && !keepsToWindow)
            reference = HalfColumn(parentArea, parentFold);
        else if (parentFold > 0 && fullyStretched && foldAt >= 0)
            folds = foldAt > 0 ? foldAt : parentFold;
        else if (fitColumn && fullyStretched && foldAt >= 0 && parentArea.Height < Canvas.ReferenceHeight && parentArea.Width >= Canvas.FoldedWidth - 1)
            folds = foldAt > 0 ? foldAt : Canvas.ReferenceHeight * 0.5f;
        else if (fitColumn)
        {
            float w = MathF.Min(Canvas.ColumnWidth, parentArea.Width);
            reference = new Rect(parentArea.Center.X - w * 0.5f, parentArea.Y, w, parentArea.Height);
        }
        bool refolded = folds != foldsChildrenAt;
        foldsChildrenAt = folds;
        var aMin = reference.PointAt(anchorMin);
        var aMax = reference.PointAt(anchorMax);
        var anchorRef = aMin + (aMax - aMin) * pivot;
        if (moved) anchoredPosition = new Vector2(local.X, local.Y) - anchorRef;

        var size = aMax - aMin + sizeDelta;
        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        bool resized = newRect != rect || refolded;
        if (resized) { rect = newRect; stamp++; }

        if (shrinkToFit) FitInto(t, reference, size);

        var pos = anchorRef + anchoredPosition;
        var target = new Vector3(pos.X, pos.Y, local.Z);
        builtVersion = version;
        builtParent = parent;
        builtParentStamp = parentStamp;
        writtenLocal = target;
        if (target != local) t.LocalPosition = target;
        if (resized) RefreshChildren(t);
    }

    /// <summary>The portrait column this element lays out in when its parent is folded at <paramref name="cut"/>:
    /// the upper part of the column stands on the left, the lower part on the right, each centred in height.
    /// The side follows where the element's centre sits in the portrait column.</summary>
    Rect HalfColumn(Rect area, float cut)
    {
        const float H = Canvas.ReferenceHeight, W = Canvas.ColumnWidth;
        float centreY = H * anchorMin.Y + anchoredPosition.Y + (0.5f - pivot.Y) * sizeDelta.Y;
        bool upper = H - centreY < cut;
        var c = area.Center;
        float x = upper ? c.X - Canvas.FoldGap * 0.5f - W : c.X + Canvas.FoldGap * 0.5f;
        float top = upper ? c.Y + cut * 0.5f : c.Y + (cut + H) * 0.5f;
        return new Rect(x, top - H, W, H);
    }

    void FitInto(Transform t, Rect area, Vector2 size)
    {
        float f = 1;
        if (size.X > 0) f = MathF.Min(f, (area.Width - 2 * FitMargin) / size.X);
        if (size.Y > 0) f = MathF.Min(f, (area.Height - 2 * FitMargin) / size.Y);
        f = MathF.Max(0.05f, f);
        if (f == fitScale && t.LocalScale.X == f) return;
        fitScale = f;
        t.LocalScale = new Vector3(f, f, t.LocalScale.Z);
    }

    void RefreshAsCanvas(Transform t)
    {
        var screen = EngineRuntime.Current.Screen;
        int w = Math.Max(1, screen.Width), h = Math.Max(1, screen.Height);
        float s = Canvas.ScaleFor(w, h);
        var position = new Vector3(w * 0.5f, h * 0.5f, 0);
        var scale = new Vector3(s, s, 1);
        if (w == builtWidth && h == builtHeight && t.LocalPosition == position && t.LocalScale == scale
            && t.LocalRotation == Quaternion.Identity) return;
        builtWidth = w;
        builtHeight = h;
        if (t.LocalPosition != position) t.LocalPosition = position;
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        writtenLocal = position;
        var size = Canvas.SizeFor(w, h);
        var newRect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        if (newRect == rect) return;
        rect = newRect;
        stamp++;
        RefreshChildren(t);
    }

    static void RefreshChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.Refresh(parentsFresh: true);
    }

    // ---- spaces ----

    /// <summary>Local units to world (window pixels from the bottom-left, y up).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Transform.LocalToWorld;
        }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        var m = LocalToWorld;
        var r = rect;
        UiGeometry.Corners(m, r, corners);
    }

    /// <summary>Whether a point in window pixels (y down, as the pointer) falls on this rectangle as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 windowPixels)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        return UiGeometry.QuadContains(c, UiGeometry.WindowToWorld(windowPixels));
    }

    /// <summary>A point in window pixels as local units of this rectangle; false when it is collapsed (scale zero).</summary>
    public bool ScreenToLocal(Vector2 windowPixels, out Vector2 local) =>
        UiGeometry.WorldToLocal(LocalToWorld, UiGeometry.WindowToWorld(windowPixels), out local);

    /// <summary>The centre of the rectangle as drawn, in window pixels (y down): where to point to press it.</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            var m = LocalToWorld;
            var c = Vector2.Transform(rect.Center, m);
            return UiGeometry.WorldToWindow(c);
        }
    }

    /// <summary>The axis-aligned bounds of the rectangle as drawn, in window pixels (y down).</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var b = UiGeometry.Bounds(c);
            int h = EngineRuntime.Current.Screen.Height;
            return new Rect(b.X, h - b.YMax, b.Width, b.Height);
        }
    }

    /// <summary>The axis-aligned bounds as drawn, in canvas units from the canvas's bottom-left corner (y up).</summary>
    public Rect CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var b = UiGeometry.Bounds(c);
            var screen = EngineRuntime.Current.Screen;
            float s = Canvas.ScaleFor(screen.Width, screen.Height);
            return new Rect(b.X / s, b.Y / s, b.Width / s, b.Height / s);
        }
    }
}
