using System.Numerics;
using Game.Driving;

namespace Game.Tests.Driving;

public class RoofPenaltyTests
{
    [Fact]
    public void EveryRoofLanding_PopsThePenalty_AndHidesIt_1_3SecondsAfter()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var car = game.PlayerCar;
        var feel = car.GetComponent<LandingFeel>()!;
        var text = game.UI.roofPenaltyText!.Transform;
        for (int landing = 1; landing <= 3; landing++)
        {
            car.isRespawning = true;
            game.Step(2);
            Assert.Equal(landing, feel.RoofLandings);
            game.StepSeconds(0.3);
            Assert.Equal(Vector3.One, text.LocalScale);
            game.StepSeconds(1.2);
            Assert.Equal(Vector3.One, text.LocalScale); // still shown while its hiding waits out its delay
            game.StepSeconds(0.5);
            Assert.Equal(Vector3.Zero, text.LocalScale);
            car.isRespawning = false;
            game.Step(2);
        }
    }
}
