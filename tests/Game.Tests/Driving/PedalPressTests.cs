using Engine;
using Engine.Services;

namespace Game.Tests.Driving;

[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class PedalPressTests
{
    static System.Numerics.Vector2 LeftHalf(GameHost game) => new(Screen.Width * 0.25f, Screen.Height * 0.6f);

    static float Tilt(Engine.UI.RectTransform pedal) => pedal.Transform.LocalEulerAngles.X;

    // Presses short enough to cut each pedal's tween off mid-move and long enough to let it finish, switches
    // straight from one pedal to the other, and releases.
    static void PressCycle(GameHost game)
    {
        game.HoldPointer(game.RightHalf);
        game.Step(3);
        game.HoldPointer(LeftHalf(game));
        game.Step(3);
        game.PointerUp();
        game.Step(2);
        game.HoldPointer(game.RightHalf);
        game.Step(20);
        game.PointerUp();
        game.Step(20);
        game.HoldPointer(LeftHalf(game));
        game.Step(20);
    }

    [Fact]
    public void PedalPresses_OnceWarm_AllocateNothing_AndStillTiltAndBuzz()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""");
        game.TapToPlay();
        var input = game.Input;
        PressCycle(game);
        game.PointerUp();
        game.Step(20);
        PressCycle(game);
        game.PointerUp();
        game.Step(20);
        game.Haptics.Clear();

        long allocated = Engine.Testing.SteadyBytes.Least(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                game.PointerUp();
                game.Step(2);
                PressCycle(game);
            }
        });

        Assert.Equal(0, allocated);
        // The brake has been held long enough for both tweens to end: brake down, gas up.
        Assert.Equal(35f, Tilt(input.leftPedal!), 2);
        Assert.Equal(0f, Tilt(input.rightPedal!), 2);
        Assert.Contains(game.Haptics.Calls, c => c.Kind == HapticCallKind.Transient);
    }
}
