namespace Engine.Rendering;

/// <summary>Which keyboard key and which gamepad control hold the gas half, hold the brake half and tap, on the
/// desktop. The player can change them; the gamepad ones are <c>Key.Gamepad…</c> values.</summary>
public sealed record PedalBindings(Key Gas, Key Brake, Key Tap, Key PadGas, Key PadBrake, Key PadTap)
{
    public static readonly PedalBindings Default = new(Key.Right, Key.Left, Key.Space, Key.GamepadRightTrigger, Key.GamepadLeftTrigger, Key.GamepadA);

    /// <summary>Read from what the backend has just set for the next frame.</summary>
    public bool GasHeld(InputState input) => input.GetKeyNext(Gas) || input.GetKeyNext(PadGas);

    public bool BrakeHeld(InputState input) => input.GetKeyNext(Brake) || input.GetKeyNext(PadBrake);

    /// <summary>Pressed since the last frame: set now and not held in it.</summary>
    public bool TapPressed(InputState input) => Rising(input, Tap) || Rising(input, PadTap);

    static bool Rising(InputState input, Key k) => k != Key.None && input.GetKeyNext(k) && !input.GetKey(k);

    /// <summary>A gamepad control (as opposed to a keyboard key).</summary>
    public static bool IsGamepad(Key k) => k >= Key.GamepadA && k < Key.Count;
}
