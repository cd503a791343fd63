using Engine;
using Game.Autoplay;
using Game.Level;
using Xunit.Abstractions;
namespace Game.Tests.Content;
public class TmpDebugTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(47)]
    public void Debug(int layout)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs => { prefs.SetInt("CurrentLevel", layout); prefs.SetInt("CurrentEventLevel", 0); }, new GameApp.Options(Autoplay: true));
        double last = 0;
        try {
        game.StepUntil(() =>
        {
            if (Time.TimeSinceStartAsDouble - last > 0.5)
            {
                last = Time.TimeSinceStartAsDouble;
                var car = game.Level.playerCarManager!;
                var vc = game.Input.vehicleController;
                output.WriteLine($"t={last:F1} x={car.Transform.Position.X:F1} z={car.Transform.Position.Z:F1} y={car.Transform.Position.Y:F1} v={vc?.Speed:F1} g={vc?.GroundedWheelCount} e={car.Transform.EulerAngles} done={car.isLevelCompleted} name={car.GameObject.Name}");
            }
            return game.Level.currentEventLevel == 1;
        }, 60, "done");
        } catch (TimeoutException) { }
    }
}
