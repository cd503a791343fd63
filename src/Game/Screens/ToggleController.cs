using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Screens;

/// <summary>A sliding on/off switch: a tap (or a drag on the handle) slides the handle to the other end in
/// 1 / <see cref="speed"/> seconds; the background shows the new state at once and <see cref="isOn"/> flips
/// when the handle arrives.</summary>
public sealed class ToggleController : Behaviour
{
    public bool isOn;
    public Sprite? toggleOnBGImage;
    public Sprite? toggleOffBGImage;
    public Image? toggleBgImage;
    public RectTransform? toggle;
    public RectTransform? handle;
    public float handleSize;
    public float onPosX;
    public float offPosX;
    public float handleOffset;
    public float speed = 5f;
    public bool switching;
    /// <summary>Progress of this switch's slide. Each switch keeps its own, so two sliding at once do not
    /// share (and double) one progress.</summary>
    public float t;
    /// <summary>Slides on real time: for switches on panels shown while the game is paused.</summary>
    public bool unscaledTime;

    /// <summary>Raised with the new state when a switch completes.</summary>
    public UiEvent<bool> onToggled = new();

    /// <summary>Measures the switch once it is laid out and shows the current state.</summary>
    public void SetupToggle() => StartRoutine(Setup());

    IEnumerator<object?> Setup()
    {
        yield return null; // the layout of the frame is done
        Measure();
        Show(isOn);
    }

    /// <summary>A switch revealed later (the settings gear's) measures itself when it first shows.</summary>
    protected override void OnEnable()
    {
        if (handleSize > 0f) return;
        Measure();
        Show(isOn);
    }

    void Measure()
    {
        if (handle is null || toggle is null) return;
        handleSize = handle.Rect.Width;
        float w = toggle.Rect.Width;
        onPosX = w * 0.5f - handleSize * 0.5f + handleSize * -0.1f;
        offPosX = -onPosX;
    }

    void Show(bool on)
    {
        if (toggleBgImage is not null) toggleBgImage.Sprite = on ? toggleOnBGImage : toggleOffBGImage;
        if (handle is not null) handle.AnchoredPosition = new Vector2(on ? onPosX : offPosX, 0);
    }

    /// <summary>Starts a switch; a tap during a switch changes nothing.</summary>
    public void Switching() => switching = true;

    /// <summary>Shows a state set from elsewhere (the same setting changed on another screen) without sliding.</summary>
    public void SetState(bool on)
    {
        if (switching || isOn == on) return;
        isOn = on;
        if (handleSize > 0f) Show(on);
    }

    protected override void Update()
    {
        if (switching) Toggle(isOn);
    }

    /// <summary>One frame of a switch away from <paramref name="toggleStatus"/>.</summary>
    public void Toggle(bool toggleStatus)
    {
        if (handle is null) return;
        if (toggleBgImage is not null) toggleBgImage.Sprite = toggleStatus ? toggleOffBGImage : toggleOnBGImage;
        float x = toggleStatus ? SmoothMove(handle, onPosX, offPosX) : SmoothMove(handle, offPosX, onPosX);
        handle.AnchoredPosition = new Vector2(x, 0);
        StopSwitching();
    }

    public float SmoothMove(RectTransform toggleHandle, float startPosX, float endPosX)
    {
        t += speed * (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        return Mathf.Lerp(startPosX, endPosX, t);
    }

    public void StopSwitching()
    {
        if (t <= 1f) return;
        switching = false;
        t = 0f;
        isOn = !isOn;
        onToggled.Invoke(isOn);
    }

    public Color SmoothColor(Color startCol, Color endCol)
    {
        t += speed * Time.DeltaTime;
        return Color.Lerp(startCol, endCol, Mathf.Clamp01(t));
    }

    public void Transparency(GameObject alphaObj, float startAlpha, float endAlpha)
    {
        t += speed * Time.DeltaTime;
        if (alphaObj.GetComponent<CanvasGroup>() is { } group) group.Alpha = Mathf.Lerp(startAlpha, endAlpha, t);
    }

    public void DoYourStaff() { }
}
