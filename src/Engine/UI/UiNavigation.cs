using System.Numerics;

namespace Engine.UI;

/// <summary>Menus without a mouse: the arrow keys, Tab and a gamepad's d-pad move a focus between the buttons a
/// player can reach (on screen, interactable, not covered by another canvas), Enter, Space and the A button press
/// the focused one, and Esc or B press the screen's way back. The focus shows once a navigation key is used and
/// hides again when the pointer moves or presses. The game switches it off while the same keys drive the car.</summary>
public sealed class UiNavigation
{
    readonly EngineRuntime runtime;
    readonly UiEventSystem events;
    readonly List<Button> candidates = [];
    Vector2 lastPointer;

    UiNavigation(EngineRuntime runtime, UiEventSystem events)
    {
        this.runtime = runtime;
        this.events = events;
    }

    public static UiNavigation Install(EngineRuntime runtime)
    {
        var existing = runtime.Services.TryGet<UiNavigation>();
        if (existing is not null) return existing;
        var nav = new UiNavigation(runtime, UiEventSystem.Install(runtime));
        runtime.Services.Set(nav);
        runtime.BeforeUpdate += nav.Process;
        return nav;
    }

    public static UiNavigation? Of(EngineRuntime runtime) => runtime.Services.TryGet<UiNavigation>();

    /// <summary>Off while the keys belong to something else (the pedals during a run).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The button with the focus, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is shown (a navigation key was used since the pointer last moved).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Which reachable button is a screen's way back (a close or back button); none by default.</summary>
    public Func<Button, bool>? IsBack { get; set; }

    /// <summary>Raised when the focus moves or shows, with the button now focused.</summary>
    public event Action<Button?>? FocusChanged;

    void Process()
    {
        var input = runtime.Input;
        if (!Enabled)
        {
            Hide();
            return;
        }
        if (input.PointerDown || input.PointerPosition != lastPointer) Hide();
        lastPointer = input.PointerPosition;

        Vector2? direction = null;
        if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.GamepadUp)) direction = new Vector2(0, -1);
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.GamepadDown)) direction = new Vector2(0, 1);
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.GamepadLeft)) direction = new Vector2(-1, 0);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.GamepadRight)) direction = new Vector2(1, 0);
        bool tab = input.GetKeyDown(Key.Tab);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA) || (FocusVisible && input.GetKeyDown(Key.Space));
        bool back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.GamepadB);
        if (direction is null && !tab && !submit && !back) return;

        Collect();
        if (back)
        {
            for (int i = 0; i < candidates.Count; i++)
                if (IsBack?.Invoke(candidates[i]) == true) { candidates[i].Click(); return; }
            return;
        }
        bool focusLost = Focused is null || !candidates.Contains(Focused);
        if (submit)
        {
            if (FocusVisible && !focusLost) Focused!.Click();
            else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.GamepadA)) Show(focusLost ? First() : Focused);
            return;
        }
        if (!FocusVisible || focusLost) { Show(focusLost ? First() : Focused); return; }
        Show(tab ? Next(Focused!, shift ? -1 : 1) : Towards(Focused!, direction!.Value) ?? Focused);
    }

    /// <summary>Puts the focus on a button (shown), as a navigation key would.</summary>
    public void Focus(Button? button) => Show(button);

    void Show(Button? button)
    {
        bool changed = button != Focused || !FocusVisible;
        Focused = button;
        FocusVisible = button is not null;
        if (changed) FocusChanged?.Invoke(Focused);
    }

    void Hide()
    {
        if (!FocusVisible) return;
        FocusVisible = false;
        FocusChanged?.Invoke(null);
    }

    /// <summary>The buttons a player could press now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Button> Reachable()
    {
        Collect();
        return candidates;
    }

    void Collect()
    {
        candidates.Clear();
        foreach (var b in runtime.FindObjectsOfType<Button>())
        {
            if (!b.IsInteractable()) continue;
            var at = b.RectTransform.ScreenCenter;
            if (at.X < 0 || at.Y < 0 || at.X > runtime.Screen.Width || at.Y > runtime.Screen.Height) continue;
            // Reachable when a press at its centre would land on it, not on something drawn over it.
            var hit = events.Raycast(at);
            if (hit is null || !IsUnder(hit.Transform, b.Transform)) continue;
            candidates.Add(b);
        }
        candidates.Sort(static (a, b) =>
        {
            var pa = a.RectTransform.ScreenCenter;
            var pb = b.RectTransform.ScreenCenter;
            // Rows: centres within 40 pixels of each other read as one row.
            if (MathF.Abs(pa.Y - pb.Y) > 40) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    Button? First() => candidates.Count > 0 ? candidates[0] : null;

    Button? Next(Button from, int step)
    {
        int i = candidates.IndexOf(from);
        if (candidates.Count == 0) return null;
        return candidates[((i < 0 ? 0 : i + step) % candidates.Count + candidates.Count) % candidates.Count];
    }

    /// <summary>The nearest button in a direction (y down): distance along it, with sideways offset counted double.</summary>
    Button? Towards(Button from, Vector2 direction)
    {
        var origin = from.RectTransform.ScreenCenter;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = c.RectTransform.ScreenCenter - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
