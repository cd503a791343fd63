using Engine.Rendering;

namespace Engine.Tests.Core;

public class PedalBindingsTests
{
    static readonly PedalBindings Custom = new(Key.D, Key.S, Key.Enter, Key.GamepadRightShoulder, Key.GamepadLeftShoulder, Key.GamepadX);

    public static TheoryData<string, Key, bool, bool, bool> Cases() => new()
    {
        // bindings, key set for the next frame, gas held, brake held, tap pressed
        { "default", Key.Right, true, false, false },
        { "default", Key.GamepadLeftTrigger, false, true, false },
        { "default", Key.Space, false, false, true },
        { "default", Key.D, false, false, false },
        { "custom", Key.D, true, false, false },
        { "custom", Key.Right, false, false, false },
        { "custom", Key.GamepadLeftShoulder, false, true, false },
        { "custom", Key.Enter, false, false, true },
        { "custom", Key.GamepadX, false, false, true },
        { "custom", Key.Space, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsOnlyTheBoundKeys(string bindings, Key key, bool gas, bool brake, bool tap)
    {
        var b = bindings == "custom" ? Custom : PedalBindings.Default;
        var input = new InputState();
        input.SetKey(key, true);
        Assert.Equal((gas, brake, tap), (b.GasHeld(input), b.BrakeHeld(input), b.TapPressed(input)));
    }

    [Fact]
    public void Tap_IsPressedOnce_WhileItsKeyStaysDown()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        Assert.True(PedalBindings.Default.TapPressed(input));
        input.BeginFrame();
        Assert.False(PedalBindings.Default.TapPressed(input));
        Assert.True(input.GetKey(Key.Space));
    }
}
