using System.Numerics;

namespace Engine.UI;

/// <summary>The root of a UI tree. Its units are those of a 1125 × 2436 portrait screen. A portrait window shows the
/// whole reference (scaled by height, or by width when narrower than the reference), so corner-anchored elements
/// follow the real window edges. A landscape window is <em>folded</em>: the canvas is <see cref="FoldedHeight"/>
/// units tall (and at least <see cref="FoldedWidth"/> across), so text keeps a readable size, and portrait columns
/// lay out their upper and lower halves side by side (<see cref="RectTransform.FitColumn"/>).
/// Canvases draw by <see cref="SortOrder"/>; overlays (the screen fade, ads) draw after every other canvas and take
/// the pointer first. A canvas under another canvas is drawn in place as part of its parent; disabling it hides its children.</summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1125;
    public const float ReferenceHeight = 2436;
    /// <summary>Width of the centred column that <see cref="RectTransform.FitColumn"/> elements lay out in.</summary>
    public const float ColumnWidth = ReferenceWidth;
    /// <summary>Height in units of a folded (landscape) canvas: a half column and a margin.</summary>
    public const float FoldedHeight = 1350;
    /// <summary>Least width in units of a folded canvas: two columns side by side and the gap between them.</summary>
    public const float FoldedWidth = 2 * ColumnWidth + FoldGap;
    /// <summary>Units between the two halves of a folded column.</summary>
    public const float FoldGap = 150;

    int sortOrder;
    bool isOverlay;
    RectTransform? rectTransform;
    CanvasRegistry? registry;
    internal long registration;

    /// <summary>The camera a world-anchored canvas projects through; overlays ignore it.</summary>
    public Rendering.Camera? WorldCamera { get; set; }

    public int SortOrder
    {
        get => sortOrder;
        set { if (sortOrder == value) return; sortOrder = value; registry?.MarkUnsorted(); }
    }

    /// <summary>Drawn above all other canvases (and hit first), whatever their sort order.</summary>
    public bool IsOverlay
    {
        get => isOverlay;
        set { if (isOverlay == value) return; isOverlay = value; registry?.MarkUnsorted(); }
    }

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
                rectTransform.canvasDriver = this;
            }
            return rectTransform;
        }
    }

    /// <summary>The runtime's canvases in the order they draw (later ones over earlier ones).</summary>
    public static IReadOnlyList<Canvas> InDrawingOrder(EngineRuntime runtime) => CanvasRegistry.For(runtime).Ordered;

    /// <summary>No canvas above it: it owns its transform and maps its units onto the window.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>The canvas size in units for the current window.</summary>
    public Vector2 Size => SizeFor(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Whether the current window folds portrait columns in two.</summary>
    public bool Folded => IsFolded(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>Least width in units of a portrait canvas: the column less the margin every panel keeps at its sides,
    /// so a window narrower than the reference (down to 9:21) scales by its width and clips nothing.</summary>
    public const float MinimumWidth = ReferenceWidth - 15;

    static float PortraitScale(int w, int h) => MathF.Min(Math.Max(1, h) / ReferenceHeight, Math.Max(1, w) / MinimumWidth);
    static float FoldedScale(int w, int h) => MathF.Min(Math.Max(1, h) / FoldedHeight, Math.Max(1, w) / FoldedWidth);

    /// <summary>Window pixels per canvas unit: the larger of the portrait fit and the folded fit, so a landscape
    /// window is never read at the scale of a portrait column squeezed into its height.</summary>
    public static float ScaleFor(int windowWidth, int windowHeight) =>
        MathF.Max(PortraitScale(windowWidth, windowHeight), FoldedScale(windowWidth, windowHeight)) * UserScale;

    /// <summary>The player's UI scale on the current runtime (1 is the designed size).</summary>
    static float UserScale => EngineRuntime.HasCurrent ? EngineRuntime.Current.Screen.UiScale : 1f;

    /// <summary>A window folds when two half columns side by side read larger than one whole column.</summary>
    public static bool IsFolded(int windowWidth, int windowHeight) =>
        FoldedScale(windowWidth, windowHeight) > PortraitScale(windowWidth, windowHeight);

    public static Vector2 SizeFor(int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new(Math.Max(1, windowWidth) / s, Math.Max(1, windowHeight) / s);
    }

    /// <summary>Window pixels (y down) to canvas units (from the bottom-left corner, y up).</summary>
    public static Vector2 WindowToCanvas(Vector2 windowPixels, int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(windowPixels.X / s, (Math.Max(1, windowHeight) - windowPixels.Y) / s);
    }

    public static Vector2 CanvasToWindow(Vector2 canvasUnits, int windowWidth, int windowHeight)
    {
        float s = ScaleFor(windowWidth, windowHeight);
        return new Vector2(canvasUnits.X * s, Math.Max(1, windowHeight) - canvasUnits.Y * s);
    }

    /// <summary>The centred column in canvas units (from the bottom-left corner).</summary>
    public static Rect ColumnFor(int windowWidth, int windowHeight)
    {
        var size = SizeFor(windowWidth, windowHeight);
        float w = MathF.Min(ColumnWidth, size.X);
        return new Rect((size.X - w) * 0.5f, 0, w, size.Y);
    }

    public Vector2 ScreenToCanvas(Vector2 windowPixels) => WindowToCanvas(windowPixels, Runtime.Screen.Width, Runtime.Screen.Height);
    public Vector2 CanvasToScreen(Vector2 canvasUnits) => CanvasToWindow(canvasUnits, Runtime.Screen.Width, Runtime.Screen.Height);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable()
    {
        registry = CanvasRegistry.For(Runtime);
        registry.Add(this);
        UiEventSystem.Install(Runtime);
    }

    protected internal override void OnDisable() => registry?.Remove(this);
}

/// <summary>The enabled canvases of one runtime in drawing order.</summary>
internal sealed class CanvasRegistry
{
    readonly List<Canvas> canvases = [];
    bool unsorted;
    long counter;

    public static CanvasRegistry For(EngineRuntime runtime)
    {
        var r = runtime.Services.TryGet<CanvasRegistry>();
        if (r is null)
        {
            r = new CanvasRegistry();
            runtime.Services.Set(r);
        }
        return r;
    }

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = counter++;
        canvases.Add(c);
        unsorted = true;
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    public void MarkUnsorted() => unsorted = true;

    /// <summary>Canvases in drawing order: by sort order, overlays last, ties by when they were enabled.</summary>
    public List<Canvas> Ordered
    {
        get
        {
            if (unsorted)
            {
                unsorted = false;
                for (int i = 1; i < canvases.Count; i++)
                {
                    var c = canvases[i];
                    int j = i - 1;
                    while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
                    canvases[j + 1] = c;
                }
            }
            return canvases;
        }
    }

    static bool Before(Canvas a, Canvas b)
    {
        if (a.IsOverlay != b.IsOverlay) return !a.IsOverlay;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.registration < b.registration;
    }
}
