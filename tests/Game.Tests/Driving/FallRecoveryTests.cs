using Game.Driving;
using Game.Tests.Autoplay;

namespace Game.Tests.Driving;

[Collection(AutopilotCollection.Name)]
public class FallRecoveryTests
{
    // The side walls' backstops keep a stretch's highest top, so past a drop a car that climbed onto one drives
    // far above the road and, left there, over the finish trigger without finishing. Standing well above the
    // road counts as off it; standing on it, as the car does at the start, does not.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-2.5f, false)]
    [InlineData(-10f, true)]
    public void ACarStandingFarAboveTheRoad_IsFetchedBack(float roadBelow, bool fetched)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs => prefs.SetInt("CurrentLevel", 0));
        game.StepSeconds(0.5);
        var recovery = game.PlayerCar.GetComponent<FallRecovery>()!;
        float standing = game.PlayerCar.Transform.Position.Y;
        recovery.roadHeightAt = _ => standing + roadBelow;
        int before = recovery.recoveries;
        game.StepSeconds(2);
        Assert.Equal(fetched, recovery.recoveries > before);
    }

    // A car with no wheel on anything, held up off the road: under the road it is fetched back within a second
    // (it had crept along wedged under a climb's top for minutes), over a gap it is left to fly, and with no
    // footing for long enough it is fetched back whatever holds it.
    [Theory]
    [InlineData(6f, 1.5, true)]
    [InlineData(null, 1.5, false)]
    [InlineData(null, 11, true)]
    public void ACarHeldOffTheRoad_IsFetchedBackWhenNothingCouldKeepItThere(float? roadAbove, double seconds, bool fetched)
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs => prefs.SetInt("CurrentLevel", 0));
        game.StepSeconds(0.5);
        var recovery = game.PlayerCar.GetComponent<FallRecovery>()!;
        var body = game.PlayerCar.GetComponent<Engine.Physics.Rigidbody>()!;
        body.UseGravity = false;
        var held = game.PlayerCar.Transform.Position + new System.Numerics.Vector3(0, 3f, 0);
        recovery.roadHeightAt = _ => roadAbove is { } up ? held.Y + up : null;
        int before = recovery.recoveries;
        for (double t = 0; t < seconds && recovery.recoveries == before; t += 0.1)
        {
            game.PlayerCar.Transform.Position = held;
            body.Velocity = new System.Numerics.Vector3(0, 0, 0.3f);
            game.StepSeconds(0.1);
        }
        Assert.Equal(fetched, recovery.recoveries > before);
    }
}
