/*
 * Reports presses and holds only while the UI event system exists and has no press target;
 * releases are reported whatever the UI holds.
 */
using Engine;
using Engine.UI;

namespace Tavrik.Utilities;

/// <summary>Pointer tests that ignore presses the UI took.</summary>
public static class InputUtility
{
    public static bool GetMouseDown() => Input.PointerDown && NoUiPress();
    public static bool GetMouseHold() => Input.PointerHeld && NoUiPress();
    public static bool GetMouseUp() => Input.PointerUp;

    static bool NoUiPress()
    {
        var system = UiEventSystem.Of(EngineRuntime.Current);
        return system is not null && system.PressTarget is null;
    }
}
