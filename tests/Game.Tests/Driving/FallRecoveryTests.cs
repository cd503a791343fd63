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
}
