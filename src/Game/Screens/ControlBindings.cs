using Engine;
using Engine.Rendering;

namespace Game.Screens;

/// <summary>The player's keys and gamepad controls for the gas, the brake and the tap: stored as key names (one
/// prefs text each), applied to the window's pedal keys when a scene starts and as soon as one changes. Binding
/// a key another action holds swaps the two; keys the game keeps for itself (Esc, the F keys, Alt, the debug
/// letters, the gamepad's start button) are refused.</summary>
public static class ControlBindings
{
    public enum Action { Gas, Brake, Tap }

    public static readonly Action[] Actions = [Action.Gas, Action.Brake, Action.Tap];

    static string PrefsKey(Action action, bool pad) => (pad ? "BindPad" : "Bind") + action;

    static readonly Key[] Reserved =
    [
        Key.Escape, Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F11, Key.F12,
        Key.LeftAlt, Key.RightAlt, Key.A, Key.C, Key.E, Key.Q, Key.R, Key.W, Key.GamepadStart,
    ];

    public static bool IsReserved(Key key) => Array.IndexOf(Reserved, key) >= 0;

    public static Key Default(Action action, bool pad) => Of(PedalBindings.Default, action, pad);

    public static Key Of(PedalBindings b, Action action, bool pad) => (action, pad) switch
    {
        (Action.Gas, false) => b.Gas,
        (Action.Brake, false) => b.Brake,
        (Action.Tap, false) => b.Tap,
        (Action.Gas, true) => b.PadGas,
        (Action.Brake, true) => b.PadBrake,
        _ => b.PadTap,
    };

    /// <summary>A stored key, or the default when none is stored or the stored one is not usable there.</summary>
    public static Key Get(Action action, bool pad)
    {
        var fallback = Default(action, pad);
        var text = Preferences.GetString(PrefsKey(action, pad), "");
        if (text.Length == 0 || !Enum.TryParse<Key>(text, ignoreCase: false, out var key) || !Enum.IsDefined(key)) return fallback;
        if (key is Key.None or Key.Count || IsReserved(key) || PedalBindings.IsGamepad(key) != pad) return fallback;
        return key;
    }

    public static PedalBindings Load() => new(
        Get(Action.Gas, false), Get(Action.Brake, false), Get(Action.Tap, false),
        Get(Action.Gas, true), Get(Action.Brake, true), Get(Action.Tap, true));

    /// <summary>What a bind did.</summary>
    public enum Outcome { Bound, Swapped, Reserved, WrongDevice }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>; another action that held it takes this
    /// action's old key (<paramref name="swappedWith"/>). Stores and applies the result.</summary>
    public static Outcome Bind(Action action, bool pad, Key key, out Action swappedWith)
    {
        swappedWith = action;
        if (IsReserved(key)) return Outcome.Reserved;
        if (key is Key.None or Key.Count || PedalBindings.IsGamepad(key) != pad) return Outcome.WrongDevice;
        var old = Get(action, pad);
        var outcome = Outcome.Bound;
        foreach (var other in Actions)
            if (other != action && Get(other, pad) == key)
            {
                Preferences.SetString(PrefsKey(other, pad), old.ToString());
                swappedWith = other;
                outcome = Outcome.Swapped;
            }
        Preferences.SetString(PrefsKey(action, pad), key.ToString());
        Apply();
        return outcome;
    }

    public static void ResetToDefaults()
    {
        foreach (var action in Actions)
            foreach (bool pad in (ReadOnlySpan<bool>)[false, true])
                Preferences.DeleteKey(PrefsKey(action, pad));
        Apply();
    }

    /// <summary>Hands the stored keys to the window's pedal keys.</summary>
    public static void Apply() => WindowEvents.Of(EngineRuntime.Current).Pedals = Load();

    /// <summary>How a key reads on the controls card.</summary>
    public static string Name(Key key) => key switch
    {
        Key.Right => "RIGHT ARROW",
        Key.Left => "LEFT ARROW",
        Key.Up => "UP ARROW",
        Key.Down => "DOWN ARROW",
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.GamepadA => "A BUTTON",
        Key.GamepadB => "B BUTTON",
        Key.GamepadX => "X BUTTON",
        Key.GamepadY => "Y BUTTON",
        Key.GamepadLeftTrigger => "LEFT TRIGGER",
        Key.GamepadRightTrigger => "RIGHT TRIGGER",
        Key.GamepadLeftShoulder => "LEFT BUMPER",
        Key.GamepadRightShoulder => "RIGHT BUMPER",
        Key.GamepadUp => "D-PAD UP",
        Key.GamepadDown => "D-PAD DOWN",
        Key.GamepadLeft => "D-PAD LEFT",
        Key.GamepadRight => "D-PAD RIGHT",
        Key.GamepadStart => "START",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
