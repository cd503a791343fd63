using Engine;
using Game.Content;
using Game.Driving.Props;
using Game.Level;
using Game.Tests.Autoplay;

namespace Game.Tests.Driving;

[Collection(AutopilotCollection.Name)]
public class CrestTests
{
    /// <summary>Where a car may leave the road: off a kicker's lip, hopping over bumps, or off a rising bridge leaf.</summary>
    static bool Launcher(TrackProfile profile, float z)
    {
        foreach (var bridge in EngineObject.FindObjectsOfType<BridgeControl>())
        {
            float at = bridge.Transform.Position.Z, reach = LevelPropMeshes.LeafLength + LevelPropBuilder.BridgeGap / 2 + 5;
            if (z > at - reach && z < at + reach) return true;
        }
        foreach (var lip in profile.Lips)
            if (z > lip.Z - 5 && z < lip.Z + 5) return true;
        for (float dz = -4; dz <= 4; dz += 1)
            if (profile.Segments[profile.SegmentAt(z + dz)].Kind is SurfaceKind.Bump or SurfaceKind.Landing or SurfaceKind.Kicker) return true;
        return false;
    }

    public static TheoryData<int, bool> FirstTenLevels()
    {
        var data = new TheoryData<int, bool>();
        for (int i = 0; i < 10; i++)
        {
            data.Add(i, false);
            data.Add(i, true);
        }
        return data;
    }

    // The layouts of levels 1 to 10: a driver who only holds the gas (flipping forwards over every jump) and the
    // autopilot both reach the finish without the car ever being set back on its wheels after a roof landing.
    // The autopilot races the bot as a new player meets it and wins; the gas-only driver drives alone.
    [Theory]
    [MemberData(nameof(FirstTenLevels))]
    public void FirstTenLevels_AreWon_WithoutARoofLanding(int layout, bool autopilot)
    {
        int level = autopilot ? layout : 0;
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", prefs =>
        {
            prefs.SetInt("CurrentLevel", layout);
            prefs.SetInt("CurrentEventLevel", level);
        }, new GameApp.Options(Autoplay: autopilot));
        if (!autopilot)
        {
            game.TapToPlay();
            game.HoldPointer(game.RightHalf);
        }
        double started = Time.TimeSinceStartAsDouble;
        string driver = autopilot ? "the autopilot" : "holding the gas";
        var profile = new TrackProfile(LevelLibrary.Shared.Layout(layout));
        var vc = game.Input.vehicleController!;
        bool wasGrounded = true;
        float takeoff = 0;
        double airborneSince = 0;
        string? crest = null;
        bool Ended()
        {
            var car = game.PlayerCar.Transform.Position;
            if (wasGrounded && !vc.IsGrounded) { takeoff = car.Z; airborneSince = Time.TimeSinceStartAsDouble; }
            wasGrounded = vc.IsGrounded;
            if (!vc.IsGrounded && crest is null && Time.TimeSinceStartAsDouble - airborneSince > 0.35 && !Launcher(profile, takeoff))
                crest = $"the car flew off the road at z {takeoff:F1} ({profile.Segments[profile.SegmentAt(takeoff)].Kind})";
            return game.Level.currentEventLevel == level + 1 || game.Analytics.Calls.Any(c => c.Kind == "LevelFailed");
        }
        game.StepUntil(Ended, 90,
            $"level {layout + 1} to end ({driver})");
        Assert.True(crest is null, $"level {layout + 1} ({driver}): {crest}");
        Assert.False(game.Log.Contains("Level Failed"), $"level {layout + 1}: the car landed on its roof ({driver})");
        Assert.True(game.Level.currentEventLevel == level + 1, $"level {layout + 1} was lost to the bot ({driver}): the player at z {game.PlayerCar.Transform.Position.Z:F0} of {GameObject.FindWithTag(Tags.FINISH)!.Transform.Position.Z:F0} after {Time.TimeSinceStartAsDouble - started:F1} s");
    }
}
