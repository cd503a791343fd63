using System.Numerics;

namespace Engine;

/// <summary>Keys the game and the desktop habits use. The backend maps its own codes onto these.</summary>
public enum Key
{
    None, Space, Escape, Enter, Tab, Backspace, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    GamepadA, GamepadB, GamepadStart, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    GamepadX, GamepadY, GamepadLeftShoulder, GamepadRightShoulder,
    Count,
}

/// <summary>The input of one frame: written by a backend or a test before the frame, read by the game during it.</summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] down = new bool[(int)Key.Count];
    readonly bool[] up = new bool[(int)Key.Count];
    readonly bool[] next = new bool[(int)Key.Count];
    bool pointerNext, pointerHeld, pointerDown, pointerUp;
    bool pointerPressQueued, pointerReleaseQueued;
    bool positionQueued;
    Vector2 queuedPosition;

    /// <summary>Position of the primary pointer in window pixels, y down.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown => pointerDown;
    public bool PointerHeld => pointerHeld;
    public bool PointerUp => pointerUp;
    public float ScrollDelta { get; set; }

    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyDown(Key k) => down[(int)k];
    public bool GetKeyUp(Key k) => up[(int)k];
    public bool AnyKeyDown { get; private set; }

    // Characters typed since the last frame (text entry): the backend queues them, the frame snapshot shows them.
    const int TypedCapacity = 32;
    readonly char[] typedNext = new char[TypedCapacity];
    readonly char[] typed = new char[TypedCapacity];
    int typedNextCount, typedCount;

    /// <summary>The characters typed this frame, in order (text entry; keys still report as keys).</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>Queues a typed character for the next frame; beyond a frame's room it is dropped.</summary>
    public void AddTyped(char c)
    {
        if (typedNextCount < TypedCapacity) typedNext[typedNextCount++] = c;
    }

    /// <summary>Sets what the pointer does from the next frame on; a press and release within one frame
    /// still show as a down in one frame and an up in the next.</summary>
    public void SetPointer(bool pressed, Vector2? position = null)
    {
        // Outside a frame the position shows at once (as before the next frame); inside one it waits for the
        // next, with the press, so every reader of a frame sees one pointer (and a replay can record it).
        if (position is { } p)
        {
            if (EngineRuntime.HasCurrent && EngineRuntime.Current.Input == this && EngineRuntime.Current.IsInFrame)
            {
                queuedPosition = p;
                positionQueued = true;
            }
            else PointerPosition = p;
        }
        if (pressed && !pointerNext) pointerPressQueued = true;
        if (!pressed && pointerNext) pointerReleaseQueued = true;
        pointerNext = pressed;
    }

    public void SetKey(Key k, bool pressed) => next[(int)k] = pressed;

    /// <summary>The key as set for the next frame (what a backend has just read from the device).</summary>
    public bool GetKeyNext(Key k) => next[(int)k];

    /// <summary>The keys held this frame as a bit set (key k is bit k of the 128).</summary>
    public (ulong Low, ulong High) HeldKeys()
    {
        ulong lo = 0, hi = 0;
        for (int i = 0; i < held.Length && i < 128; i++)
        {
            if (!held[i]) continue;
            if (i < 64) lo |= 1UL << i;
            else hi |= 1UL << (i - 64);
        }
        return (lo, hi);
    }

    /// <summary>Replaces this frame's snapshot (after <see cref="BeginFrame"/>) with a recorded one: the held keys
    /// (down and up follow from the previous frame's), the pointer's three flags, position and scroll.</summary>
    public void Overwrite(ulong keysLow, ulong keysHigh, bool pointerIsHeld, bool pointerWentDown, bool pointerWentUp, Vector2 position, float scroll)
    {
        AnyKeyDown = false;
        for (int i = 0; i < held.Length; i++)
        {
            bool now = i < 64 ? (keysLow >> i & 1) != 0 : i < 128 && (keysHigh >> (i - 64) & 1) != 0;
            bool was = held[i];
            down[i] = now && !was;
            up[i] = !now && was;
            held[i] = now;
            next[i] = now;
            AnyKeyDown |= down[i];
        }
        pointerHeld = pointerIsHeld;
        pointerDown = pointerWentDown;
        pointerUp = pointerWentUp;
        pointerNext = pointerIsHeld;
        pointerPressQueued = pointerReleaseQueued = false;
        PointerPosition = position;
        ScrollDelta = scroll;
    }

    /// <summary>Turns the queued state into this frame's snapshot.</summary>
    internal void BeginFrame()
    {
        Array.Copy(typedNext, typed, typedNextCount);
        typedCount = typedNextCount;
        typedNextCount = 0;
        if (positionQueued)
        {
            PointerPosition = queuedPosition;
            positionQueued = false;
        }
        AnyKeyDown = false;
        for (int i = 0; i < next.Length; i++)
        {
            bool was = held[i];
            bool now = next[i];
            down[i] = now && !was;
            up[i] = !now && was;
            held[i] = now;
            AnyKeyDown |= down[i];
        }
        bool wasHeld = pointerHeld;
        if (pointerPressQueued && pointerReleaseQueued && !wasHeld)
        {
            // A click inside one frame: down now, up on the following frame.
            pointerDown = true;
            pointerUp = false;
            pointerHeld = true;
            pointerPressQueued = false;
            return;
        }
        pointerHeld = pointerNext;
        pointerDown = pointerHeld && !wasHeld;
        pointerUp = !pointerHeld && wasHeld;
        pointerPressQueued = pointerReleaseQueued = false;
    }
}

public static class Input
{
    static InputState S => EngineRuntime.Current.Input;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static ReadOnlySpan<char> TypedText => S.TypedText;
}
