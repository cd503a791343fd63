using System.Numerics;

namespace Engine.Rendering;

/// <summary>Why the window asks the game to pause.</summary>
public enum PauseReason { EscapeKey, GamepadStart, FocusLost }

/// <summary>What the desktop window tells the game, and how the game wants the desktop keys mapped, for one
/// runtime. The window raises these; the game decides what a pause looks like (and that a pause never
/// resumes by itself). Tests raise them the same way.</summary>
public sealed class WindowEvents
{
    /// <summary>Esc, a gamepad's start button, or focus lost: the game should pause (if it is in a run).</summary>
    public event Action<PauseReason>? PauseRequested;
    /// <summary>The window is closing (its close button, or <see cref="RequestQuit"/>); the host stops after this frame.</summary>
    public event Action? QuitRequested;
    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>The window came back (true) or was minimised or hidden (false).</summary>
    public event Action<bool>? VisibilityChanged;

    /// <summary>The gas and brake keys and gamepad controls of <see cref="Pedals"/> (the right and left arrow keys
    /// and triggers unless changed) hold the pointer on the right and left halves of the screen while no mouse
    /// button is held (on by default).</summary>
    public bool KeysHoldScreenHalves { get; set; } = true;
    /// <summary>The tap key and gamepad control of <see cref="Pedals"/> (Space and A unless changed) tap the pointer
    /// at <see cref="TapPosition"/> (on by default). The keys themselves are reported either way.</summary>
    public bool KeysTap { get; set; } = true;
    /// <summary>The keys and gamepad controls of the pedals and the tap.</summary>
    public PedalBindings Pedals { get; set; } = PedalBindings.Default;
    /// <summary>Where a key tap lands, in window pixels; the screen centre when null.</summary>
    public Vector2? TapPosition { get; set; }

    /// <summary>The mouse, touch and the pointer keys feed the engine's pointer (on by default); off while
    /// something else drives it, such as the game's autopilot.</summary>
    public bool PointerFromDevices { get; set; } = true;

    /// <summary>While a replay drives the game, the window's own pause and focus requests are ignored; the
    /// replay raises the recorded ones with <see cref="RaiseRecorded"/>.</summary>
    public bool DeviceEventsMuted { get; set; }

    /// <summary>Raised for every pause request that reaches the game (a recorder notes them).</summary>
    public event Action<PauseReason>? PauseDelivered;

    public bool QuitPending { get; private set; }
    /// <summary>What the process should exit with once the host stops: 0 unless a quit asked for another.</summary>
    public int ExitCode { get; private set; }
    public bool HasPauseHandler => PauseRequested is not null;

    public static WindowEvents Of(EngineRuntime runtime)
    {
        var events = runtime.Services.TryGet<WindowEvents>();
        if (events is null)
        {
            events = new WindowEvents();
            runtime.Services.Set(events);
        }
        return events;
    }

    public static WindowEvents Current => Of(EngineRuntime.Current);

    /// <summary>Asks the host to close the window and end the process cleanly (the game's quit button).</summary>
    public void RequestQuit() => RequestQuit(0);

    /// <summary>Asks the host to stop, ending the process with <paramref name="exitCode"/> (non-zero: something
    /// went wrong, such as an unattended run that could not go on).</summary>
    public void RequestQuit(int exitCode)
    {
        if (exitCode != 0 && ExitCode == 0) ExitCode = exitCode;
        if (QuitPending) return;
        QuitPending = true;
        Raise(QuitRequested);
    }

    public void RaisePause(PauseReason reason)
    {
        if (DeviceEventsMuted) return;
        DeliverPause(reason);
    }

    public void RaiseVisibilityChanged(bool shown)
    {
        try { VisibilityChanged?.Invoke(shown); }
        catch (Exception e) { Logging.Log.Error($"Exception in a visibility handler: {e}"); }
    }

    public void RaiseFocusChanged(bool focused)
    {
        if (DeviceEventsMuted) return;
        DeliverFocus(focused);
    }

    /// <summary>A pause or focus change played back from a recording (past <see cref="DeviceEventsMuted"/>).</summary>
    public void RaiseRecorded(PauseReason? pause, bool? focused)
    {
        if (focused is { } f) DeliverFocus(f);
        if (pause is { } p) DeliverPause(p);
    }

    void DeliverPause(PauseReason reason)
    {
        try
        {
            PauseDelivered?.Invoke(reason);
            PauseRequested?.Invoke(reason);
        }
        catch (Exception e) { Logging.Log.Error($"Exception in a pause request handler: {e}"); }
    }

    void DeliverFocus(bool focused)
    {
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Logging.Log.Error($"Exception in a focus handler: {e}"); }
    }

    static void Raise(Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception e) { Logging.Log.Error($"Exception in a quit handler: {e}"); }
    }
}
