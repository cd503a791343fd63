using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Screens;

/// <summary>The controls card: the key and the gamepad control of the gas, the brake and the tap, each a button;
/// pressing one waits for the next key (or gamepad control) and binds it, Esc leaves it as it was. While it waits
/// the menus' keys stand still, so the key pressed only binds.</summary>
public sealed class ControlsPanel : Behaviour
{
    public const string PROMPT_KEY = "PRESS A KEY...", PROMPT_PAD = "PRESS A GAMEPAD BUTTON...";

    readonly List<(ControlBindings.Action Action, bool Pad, Label Label)> slots = [];
    // The slot to show the focus on again once a bind made from the keys is over.
    Button? refocus;
    public Label? note;

    (ControlBindings.Action Action, bool Pad)? waiting;
    int waitFrames, quietFrames;

    /// <summary>A bind is waiting for its key, or has just taken it: the menus leave the keys alone meanwhile, so
    /// the key that binds (or the Esc that cancels) does nothing else.</summary>
    public bool IsCapturing => waiting is not null || quietFrames > 0;

    public void Add(ControlBindings.Action action, bool pad, Button button)
    {
        slots.Add((action, pad, button.GetComponentInChildren<Label>()!));
        button.OnClick.AddListener(() =>
        {
            refocus = UiNavigation.Of(Runtime) is { FocusVisible: true } ? button : null;
            Capture(action, pad);
        });
        Refresh();
    }

    /// <summary>Once the keys are the menus' again: the slot a keyboard or gamepad bind started from, to focus.</summary>
    public Button? TakeRefocus()
    {
        if (IsCapturing || refocus is not { IsDestroyed: false } b) return null;
        refocus = null;
        return b;
    }

    public void Open()
    {
        waiting = null;
        Say("");
        Refresh();
        GameObject.SetActive(true);
    }

    public void Close()
    {
        waiting = null;
        GameObject.SetActive(false);
    }

    public void Capture(ControlBindings.Action action, bool pad)
    {
        waiting = (action, pad);
        // The press that opened the wait (Enter, A, Space) must not be taken as the new key.
        waitFrames = 1;
        Say(pad ? PROMPT_PAD : PROMPT_KEY);
        Refresh();
    }

    public void ResetToDefaults()
    {
        waiting = null;
        ControlBindings.ResetToDefaults();
        Say("DEFAULTS BACK");
        Refresh();
    }

    protected override void OnDisable() => waiting = null;

    protected override void Update()
    {
        if (waiting is not { } w)
        {
            if (quietFrames > 0) quietFrames--;
            return;
        }
        quietFrames = 2;
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Escape) || (w.Pad && input.GetKeyDown(Key.GamepadStart)))
        {
            waiting = null;
            Say("UNCHANGED");
            Refresh();
            return;
        }
        var from = w.Pad ? Key.GamepadA : Key.Space;
        var to = w.Pad ? Key.Count : Key.GamepadA;
        for (var k = from; k < to; k++)
        {
            if (!input.GetKeyDown(k)) continue;
            var outcome = ControlBindings.Bind(w.Action, w.Pad, k, out var other);
            if (outcome == ControlBindings.Outcome.Reserved)
            {
                // Keep waiting: the player may pick another.
                Say(ControlBindings.Name(k) + " IS KEPT BY THE GAME");
                return;
            }
            waiting = null;
            Say(outcome == ControlBindings.Outcome.Swapped
                ? Caption(other) + " TAKES " + ControlBindings.Name(ControlBindings.Get(other, w.Pad))
                : "");
            Refresh();
            return;
        }
    }

    public static string Caption(ControlBindings.Action action) => action switch
    {
        ControlBindings.Action.Gas => "GAS",
        ControlBindings.Action.Brake => "BRAKE",
        _ => "TAP",
    };

    void Say(string text)
    {
        if (note is not null) note.Text = text;
    }

    void Refresh()
    {
        foreach (var (action, pad, label) in slots)
            label.Text = waiting is { } w && w.Action == action && w.Pad == pad ? "..." : ControlBindings.Name(ControlBindings.Get(action, pad));
    }
}
