using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Feeds the window's mouse, touch, keyboard and first gamepad into the engine's input each frame,
/// and adds the desktop habits: the pedal keys and triggers hold the screen halves, the tap key and button tap
/// (arrows, triggers, Space and A unless the player changed them).
/// Positions are logical window pixels (y down), the same on high-DPI screens.</summary>
internal sealed class DesktopInput
{
    /// <summary>A trigger counts as held past this much of its travel, and released below the lower mark.</summary>
    public const float TriggerPress = 0.55f, TriggerRelease = 0.35f;

    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();

    bool leftTrigger, rightTrigger, wasRight, wasLeft;
    // The key-driven hold: the half pressed last wins while both are held.
    Key heldHalfKey;
    int tapFrames;
    Vector2 tapPosition;
    bool pointerFromKeys;

    // Keys pressed since the last frame, from raylib's queue: a press and release between two frames leaves
    // no trace in the key state, but the queue keeps it.
    readonly bool[] pressed = new bool[512];

    /// <summary>Collects the keys pressed since the last frame; call once a frame before the rest.</summary>
    public void BeginFrame()
    {
        Array.Clear(pressed);
        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
            if ((uint)k < (uint)pressed.Length) pressed[k] = true;
    }

    public bool Pressed(KeyboardKey key) => ((uint)key < (uint)pressed.Length && pressed[(int)key]) || RL.IsKeyPressed(key);

    /// <summary>Held now, or pressed and already released since the last frame (reported held for one frame).</summary>
    bool Down(KeyboardKey key) => RL.IsKeyDown(key) || ((uint)key < (uint)pressed.Length && pressed[(int)key]);

    public void Poll(EngineRuntime runtime)
    {
        var input = runtime.Input;
        var events = WindowEvents.Of(runtime);

        for (int i = 0; i < keyMap.Length; i++) input.SetKey(keyMap[i].key, Down(keyMap[i].raylib));
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c < 0x10000) input.AddTyped((char)c);

        bool pad = RL.IsGamepadAvailable(0);
        bool padA = pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        bool padB = pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        bool padStart = pad && RL.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        leftTrigger = pad && Trigger(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2, leftTrigger);
        rightTrigger = pad && Trigger(GamepadAxis.RightTrigger, GamepadButton.RightTrigger2, rightTrigger);
        input.SetKey(Key.GamepadA, padA);
        input.SetKey(Key.GamepadB, padB);
        input.SetKey(Key.GamepadStart, padStart);
        input.SetKey(Key.GamepadUp, pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        input.SetKey(Key.GamepadDown, pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        input.SetKey(Key.GamepadLeft, pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        input.SetKey(Key.GamepadRight, pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        input.SetKey(Key.GamepadLeftTrigger, leftTrigger);
        input.SetKey(Key.GamepadRightTrigger, rightTrigger);
        input.SetKey(Key.GamepadX, pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
        input.SetKey(Key.GamepadY, pad && RL.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
        input.SetKey(Key.GamepadLeftShoulder, pad && RL.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
        input.SetKey(Key.GamepadRightShoulder, pad && RL.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));

        float wheel = RL.GetMouseWheelMove();
        input.ScrollDelta = wheel;
        if (!events.PointerFromDevices) return;

        var mouse = RL.GetMousePosition();
        bool mouseHeld = RL.IsMouseButtonDown(MouseButton.Left) || RL.GetTouchPointCount() > 0;
        if (RL.GetTouchPointCount() > 0) mouse = RL.GetTouchPosition(0);

        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        var pedals = events.Pedals;
        bool right = pedals.GasHeld(input);
        bool left = pedals.BrakeHeld(input);
        if (right && !wasRight) heldHalfKey = Key.Right;
        if (left && !wasLeft) heldHalfKey = Key.Left;
        if (heldHalfKey == Key.Right && !right) heldHalfKey = left ? Key.Left : Key.None;
        if (heldHalfKey == Key.Left && !left) heldHalfKey = right ? Key.Right : Key.None;
        wasRight = right;
        wasLeft = left;

        bool tapPressed = pedals.TapPressed(input);

        if (mouseHeld)
        {
            pointerFromKeys = false;
            tapFrames = 0;
            input.SetPointer(true, mouse);
        }
        else if (events.KeysHoldScreenHalves && heldHalfKey != Key.None)
        {
            pointerFromKeys = true;
            input.SetPointer(true, HalfPoint(heldHalfKey == Key.Right, w, h));
        }
        else if (events.KeysTap && (tapPressed || tapFrames > 0))
        {
            if (tapPressed)
            {
                // Press now, release next frame, and keep the position there until the release is seen.
                tapPosition = events.TapPosition ?? new Vector2(w * 0.5f, h * 0.5f);
                input.SetPointer(true, tapPosition);
                tapFrames = 2;
            }
            else
            {
                input.SetPointer(false, tapPosition);
                tapFrames--;
            }
            pointerFromKeys = true;
        }
        else
        {
            // The mouse takes the pointer back as soon as it moves; until then a key's position stays.
            if (pointerFromKeys && RL.GetMouseDelta() == Vector2.Zero) input.SetPointer(false);
            else
            {
                pointerFromKeys = false;
                input.SetPointer(false, mouse);
            }
        }
    }

    /// <summary>Lets go of everything (focus lost: keys released elsewhere would otherwise stick).</summary>
    public void ReleaseAll(EngineRuntime runtime)
    {
        var input = runtime.Input;
        for (int i = 0; i < (int)Key.Count; i++) input.SetKey((Key)i, false);
        input.SetPointer(false);
        heldHalfKey = Key.None;
        wasRight = wasLeft = false;
        tapFrames = 0;
        leftTrigger = rightTrigger = false;
    }

    /// <summary>Where a held half presses: the same points the headless host's HoldRight and HoldLeft use.</summary>
    public static Vector2 HalfPoint(bool right, int width, int height) => new(width * (right ? 0.75f : 0.25f), height * 0.6f);

    static bool Trigger(GamepadAxis axis, GamepadButton button, bool wasHeld)
    {
        // Trigger axes rest at −1 and reach +1; some mappings report the trigger as a button only.
        float travel = (RL.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f;
        if (RL.IsGamepadButtonDown(0, button)) return true;
        return wasHeld ? travel > TriggerRelease : travel > TriggerPress;
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        return [.. list];
    }
}
