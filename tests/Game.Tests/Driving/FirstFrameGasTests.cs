using Engine;
using Game.Level;

namespace Game.Tests.Driving;

public class FirstFrameGasTests
{
    public static TheoryData<int, double> Starts()
    {
        var data = new TheoryData<int, double>();
        // Gas held from during the start pan (before the pedals are live), and pressed after they are.
        foreach (int layout in (ReadOnlySpan<int>)[0, 1, 2, 3, 7])
        {
            data.Add(layout, -0.5);
            data.Add(layout, 0.3);
        }
        return data;
    }

    // The car answers the gas on the first frame it is held and the pedals are live, on the first levels with
    // the bot and without it.
    [Theory]
    [MemberData(nameof(Starts))]
    public void HeldGas_MovesTheCar_AtOnce(int layout, double pressAt)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
        {
            prefs.SetInt("CurrentLevel", layout);
            prefs.SetInt("CurrentEventLevel", layout);
        });
        var rb = game.PlayerCar.GetComponent<Engine.Physics.Rigidbody>()!;
        game.Tap(game.UI.tapToPlayButton!);
        if (pressAt < 0)
        {
            game.StepSeconds(1.1 + pressAt);
            game.HoldPointer(game.RightHalf);
            game.StepUntil(() => game.Level.isLevelStarted, 3, "the pedals to go live");
        }
        else
        {
            game.StepUntil(() => game.Level.isLevelStarted, 3, "the pedals to go live");
            game.StepSeconds(pressAt);
            game.HoldPointer(game.RightHalf);
        }
        double from = Time.TimeSinceStartAsDouble;
        game.StepUntil(() => rb.Velocity.Z > 0.3f, 1, "the car to move off");
        Assert.True(Time.TimeSinceStartAsDouble - from < 0.2, $"the car stood {Time.TimeSinceStartAsDouble - from:F2} s with the gas held");
    }
}
