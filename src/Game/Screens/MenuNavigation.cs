using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Level;

namespace Game.Screens;

/// <summary>Wires the engine's keyboard and gamepad navigation into the game's screens: on in menus, panels and the
/// pause card, off during a run (where the arrows are the pedals); draws the focus as a ring on the focused
/// button; and names each screen's way back. The "KeyboardMenus" setting switches it off.</summary>
public sealed class MenuNavigation : Behaviour
{
    public const string SETTING_KEY = "KeyboardMenus";

    /// <summary>The buttons Esc and B press: each screen's back, close or done button.</summary>
    static readonly HashSet<string> BackNames = ["BackButton", "CloseButton", "DoneButton", "OptionsCloseButton", "ControlsCloseButton"];

    public LevelManager? level;
    public PauseController? pause;
    /// <summary>While it waits for a key, the keys only bind: no focus moves, taps or held halves.</summary>
    public ControlsPanel? controls;
    UiNavigation? nav;
    WindowEvents? events;
    GameObject? ring;
    bool wasEnabled;

    /// <summary>A kit button's name is its root's (the raised face carries the button component).</summary>
    public static string NameOf(Button b) => b.GameObject.Name == "Face" && b.Transform.Parent is { } root ? root.Name : b.GameObject.Name;

    public static bool SettingOn => Preferences.GetInt(SETTING_KEY, 1) == 1;

    protected override void Awake()
    {
        level = FindObjectOfType<LevelManager>();
        nav = UiNavigation.Install(Runtime);
        nav.IsBack = static b => BackNames.Contains(NameOf(b));
        nav.FocusChanged += OnFocusChanged;
        events = WindowEvents.Of(Runtime);
    }

    protected override void Start() => pause ??= FindObjectOfType<PauseController>();

    protected override void OnDestroy()
    {
        if (nav is not null) nav.FocusChanged -= OnFocusChanged;
        if (events is not null)
        {
            events.KeysHoldScreenHalves = true;
            events.KeysTap = true;
        }
    }

    /// <summary>A run is on from the level start until a game-over panel shows, unless paused.</summary>
    bool InRun => level is { isLevelStarted: true } && UIManager.Instance is { IsGameOverShowing: false } && pause is not { isPaused: true };

    protected override void Update()
    {
        if (nav is null || events is null) return;
        bool on = SettingOn && !InRun;
        bool capturing = controls is { IsCapturing: true };
        nav.Enabled = on && !capturing;
        if (on && !capturing && controls?.TakeRefocus() is { } slot) nav.Focus(slot);
        if (on != wasEnabled)
        {
            wasEnabled = on;
            // In menus the arrows move the focus; in a run they are the screen halves again.
            events.KeysHoldScreenHalves = !on;
        }
        if (capturing) events.KeysHoldScreenHalves = false;
        else if (!on) events.KeysHoldScreenHalves = true;
        events.KeysTap = !(on && nav.FocusVisible) && !capturing;
        if (ring is not null && ring.ActiveSelf && (nav.Focused is null || nav.Focused.IsDestroyed || !nav.FocusVisible)) ring.SetActive(false);
    }

    void OnFocusChanged(Button? focused)
    {
        if (focused is null || focused.IsDestroyed)
        {
            ring?.SetActive(false);
            return;
        }
        if (ring is null || ring.IsDestroyed) ring = BuildRing();
        // Round the button, or round what stands for it when the button is a whole area (the menu's play area
        // rings its TAP TO PLAY words).
        var around = focused.GetComponent<FocusFrame>()?.frame is { IsDestroyed: false } f ? f.Transform : focused.Transform;
        ring.Transform.SetParent(around, worldPositionStays: false);
        ring.Transform.SetAsLastSibling();
        ring.GetComponent<RectTransform>()!.Stretch(-18, -18, -18, -18);
        ring.SetActive(true);
    }

    static GameObject BuildRing()
    {
        var go = new GameObject("FocusRing");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedFrame(44, 12);
        image.Type = ImageType.Sliced;
        image.Color = Color.FromHex("#FFE14D");
        image.RaycastTarget = false;
        go.SetActive(false);
        return go;
    }
}

/// <summary>Where the focus ring goes for a button that is a whole area: round this instead.</summary>
public sealed class FocusFrame : Behaviour
{
    public RectTransform? frame;
}
