using System.Globalization;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;

namespace Game.Level;

/// <summary>The level map: a fixed strip of stops renumbered as the player advances, scrolled so the current
/// stop is on screen, with the "you are here" marker placed on it or hopping to it after a level.</summary>
public sealed class LevelMapManager : Behaviour
{
    public Label[] LevelTexts = [];
    public LevelManager? levelManager;
    public RectTransform? playerIndicatorTransform;
    public GameObject? mapParent;
    /// <summary>Lets the player drag the strip once the map is open.</summary>
    public ScrollRect? scrollRect;
    /// <summary>The map's own close control; hidden on the way between levels, where it has nothing to close to.</summary>
    public GameObject? closeButton;

    public Color doneStopColor = new(0.2f, 0.78f, 0.35f);
    public Color currentStopColor = new(1f, 0.82f, 0.25f);
    public Color comingStopColor = Color.White;
    public Color darkNumberColor = new(0.106f, 0.122f, 0.231f);

    /// <summary>The event level the stops were numbered for; -1 until numbered.</summary>
    public int numberedLevel = -1;
    bool indicatorPlaced;

    protected override void Awake() => levelManager = FindObjectOfType<LevelManager>();

    protected override void Start() => SetLevelTexts();

    int EventLevel => levelManager?.currentEventLevel ?? 0;

    /// <summary>The strip slot of event level <paramref name="e"/>: slots 0–64 up to level 64, then each block of
    /// 100 levels walks slots 50–79, 30–64 and 15–49.</summary>
    public static int Slot(int e)
    {
        int r = e % 100;
        if (r >= 65) return r % 50;
        if (r <= 29 && e >= 65) return r + 50;
        return r;
    }

    /// <summary>What the stops' numbers are shifted by when numbered at event level <paramref name="e"/>: stop i
    /// shows i + 1 + offset, which puts e + 1 on the current stop. Up to level 164 this is the first rule
    /// (0, then (e / 65) × 50); past it that rule would label the current stop with another level.</summary>
    public static int NumberOffset(int e) => e - Slot(e);

    /// <summary>The strip's anchored y at event level <paramref name="e"/> on a screen <paramref name="h"/> pixels tall.</summary>
    public static int ScrollY(int e, int h)
    {
        int r = e % 100;
        if (r >= 65) return -(h * (r % 50) / 60);
        if (r >= 50) return -(h * r / 55);
        if (e >= 100) return r >= 30 ? -(h * r / 70) : -(h * (r + 50) / 65);
        return -(h * e / 70);
    }

    public void SetLevelTexts()
    {
        int e = EventLevel;
        numberedLevel = e;
        int offset = NumberOffset(e);
        for (int i = 0; i < LevelTexts.Length; i++)
        {
            int number = i + 1 + offset;
            LevelTexts[i].Text = number.ToString(CultureInfo.InvariantCulture);
            if (number <= e) Tint(i, doneStopColor, lightNumber: true);
            else Tint(i, number == e + 1 ? currentStopColor : comingStopColor, lightNumber: false);
        }
        SetLevelMapPosition();
    }

    public void SetLevelMapPosition()
    {
        if (mapParent?.GetComponent<RectTransform>() is { } strip)
            strip.AnchoredPosition = new Vector2(0, ScrollY(EventLevel, Screen.Height));
    }

    /// <summary>The stop that shows level <paramref name="e"/> + 1 under the numbering in place: the slot of
    /// <paramref name="e"/> while the numbering is that of <paramref name="e"/>. After a level that crosses a
    /// renumbering boundary it is the stop after the completed one, which still carries the right number.</summary>
    public int StopFor(int e)
    {
        int stop = numberedLevel < 0 ? Slot(e) : e - NumberOffset(numberedLevel);
        return Math.Clamp(stop, 0, Math.Max(0, LevelTexts.Length - 1));
    }

    /// <summary>Where the marker hovers over a stop: h / 32 pixels above it.</summary>
    public Vector3 IndicatorPositionAt(int stop) =>
        LevelTexts[stop].Transform.Position + new Vector3(0, Screen.Height / 32, 0);

    public void PlacePlayerIndicator()
    {
        int e = EventLevel;
        ShowIndicatorAt(StopFor(e));
        if (e >= 65 && e % 100 <= 64) Log.Debug("HEBELEB");
    }

    /// <summary>The marker starts on the level just completed and hops to the next one.</summary>
    public IEnumerator PlaceAndMovePlayerIndicator()
    {
        int e = EventLevel;
        int from = StopFor(e - 1), to = StopFor(e);
        ShowIndicatorAt(from);
        yield return new WaitForSeconds(0.75f);
        if (playerIndicatorTransform is null || LevelTexts.Length == 0) yield break;
        indicatorStop = to;
        playerIndicatorTransform.Transform.DoMove(IndicatorPositionAt(to), 0.75f).OnComplete(() =>
        {
            Tint(from, doneStopColor, lightNumber: true);
            Tint(to, currentStopColor, lightNumber: false);
        });
    }

    /// <summary>Where the pin's tip lies in its own rectangle, from the foot.</summary>
    public const float PIN_TIP = 0.06f;

    /// <summary>A window of another size: the view rescaled, the strip scrolled for its height, the marker back on
    /// its stop.</summary>
    void FitWindow()
    {
        bool first = laidOutWidth < 0;
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        if (first || scrollRect is null || mapParent?.GetComponent<RectTransform>() is not { } strip) return;
        if (scrollRect.GetComponent<RectTransform>() is { } view) Scene.MapPanelBuilder.FitView(view, strip, scrollRect, laidOutWidth, laidOutHeight);
        SetLevelMapPosition();
        if (indicatorStop >= 0 && playerIndicatorTransform is { GameObject.ActiveSelf: true } pin)
        {
            pin.Transform.DoKill();
            ShowIndicatorAt(indicatorStop);
        }
    }

    void ShowIndicatorAt(int stop)
    {
        if (playerIndicatorTransform is null || LevelTexts.Length == 0) return;
        indicatorStop = stop;
        playerIndicatorTransform.GameObject.SetActive(true);
        // The marker hovers h / 32 pixels above its stop; the pin is drawn hanging from there so that its tip
        // touches the stop's rim. With the stops smaller than on a phone, a tip in the air reads as pointing
        // between two stops.
        float pin = playerIndicatorTransform.ScreenBounds.Height;
        if (pin > 0 && LevelTexts[stop].Transform.Parent?.Parent?.GameObject.GetComponent<RectTransform>() is { } rim)
        {
            float gap = Screen.Height / 32 - rim.ScreenBounds.Height / 2;
            playerIndicatorTransform.Pivot = new Vector2(0.5f, PIN_TIP + gap / pin);
        }
        playerIndicatorTransform.Transform.Position = IndicatorPositionAt(stop);
        indicatorPlaced = true;
    }

    /// <summary>Colours a stop's disc (the label's parent) and its number.</summary>
    void Tint(int stop, Color color, bool lightNumber)
    {
        if (stop < 0 || stop >= LevelTexts.Length) return;
        var label = LevelTexts[stop];
        if (label.Transform.Parent?.GameObject.GetComponent<Image>() is { } disc) disc.Color = color;
        label.Color = lightNumber ? Color.White : darkNumberColor;
    }

    int laidOutWidth = -1, laidOutHeight = -1, indicatorStop = -1;

    protected override void Update()
    {
        if (scrollRect is null || mapParent is null) return;
        if (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight) FitWindow();
        // Only an open map scrolls: while its panel grows or shrinks (or sits at scale zero) the scroll view
        // would measure a squashed strip and drag it away from where the numbering put it.
        float open = mapParent.Transform.LossyScale.Y / Canvas.ScaleFor(Screen.Width, Screen.Height);
        bool scrollable = indicatorPlaced && open > 0.999f && open < 1.001f;
        if (scrollRect.Enabled != scrollable) scrollRect.Enabled = scrollable;
    }
}
