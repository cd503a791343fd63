using Engine;
using Game.Autoplay;
using Game.Level;
using Xunit.Abstractions;

namespace Game.Tests.Autoplay;

/// <summary>Physics ids are process-wide, so worlds built in parallel tests change the order of contact pairs
/// and a long drive can take another path; run these alone so every run drives the same way.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AutopilotCollection
{
    public const string Name = "Autopilot drives";
}

[Collection(AutopilotCollection.Name)]
public class AutopilotTests(ITestOutputHelper output)
{
    /// <summary>Plays one layout with the autopilot from the menu to the finish; the machine is off so the
    /// finish completes the level at once. Reports where the car got to when it does not make it.</summary>
    static void DriveLayout(int layout, ITestOutputHelper? output = null)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
        {
            prefs.SetInt("CurrentLevel", layout);
            prefs.SetInt("CurrentEventLevel", 0);
        }, new GameApp.Options(Autoplay: true));
        var finish = GameObject.FindWithTag(Tags.FINISH)!.Transform.Position.Z;
        double lastLog = 0;
        try
        {
            game.StepUntil(() =>
            {
                if (output is not null && Time.TimeSinceStartAsDouble - lastLog > 2)
                {
                    lastLog = Time.TimeSinceStartAsDouble;
                    var car = game.Level.playerCarManager;
                    var vc = game.Input.vehicleController;
                    output.WriteLine($"t={lastLog:F0} z={car?.Transform.Position.Z:F1} y={car?.Transform.Position.Y:F1} v={vc?.Speed:F1} grounded={vc?.IsGrounded} started={game.Level.isLevelStarted} input={game.Input.Enabled} fwd={game.Input.vehicleInput?.ForwardInput}");
                }
                return game.Level.currentEventLevel == 1;
            }, 120, $"layout {layout} to be completed (finish at z {finish:F0})");
        }
        catch (TimeoutException e)
        {
            var car = game.Level.playerCarManager!.Transform.Position;
            throw new TimeoutException($"{e.Message}; the car stopped at z {car.Z:F1}, y {car.Y:F1}", e);
        }
    }

    public static TheoryData<int> Layouts()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < LevelManager.LEVEL_COUNT; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Autopilot_DrivesEveryLayoutToItsFinish(int layout) => DriveLayout(layout);

    [Fact]
    public void Autopilot_ReportsWhatItDoes() => DriveLayout(0, output);
}
