using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Driving;
using Game.Level;

namespace Game.Tests.Driving;

public class TapTapAndMachineTests
{
    /// <summary>Puts the player's car just before the finish, rolling into it, and waits for the phase.</summary>
    static void CrossTheFinish(GameHost game)
    {
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.Input.isTaptapPhase, 3, "the tap-tap phase");
    }

    [Theory]
    [InlineData(0, 2.75)]
    [InlineData(3, 1.75)]
    public void SlowMotion_LastsItsRealTime_ThenTheHitPhaseStarts(int eventLevel, double seconds)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", eventLevel));
        game.TapToPlay();
        CrossTheFinish(game);
        double start = Time.RealtimeSinceStartupAsDouble;
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.False(game.PlayerCar.isLevelCompleted);
        Assert.True(game.UI.powerMachinePanel!.ActiveSelf);
        game.StepUntil(() => game.Input.isHitPhase, seconds + 1, "the hit phase");
        Assert.InRange(Time.RealtimeSinceStartupAsDouble - start, seconds - 2.0 / 60, seconds + 2.0 / 60);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(5000f, game.Input.vehicleController!.MaxForwardSpeed);
    }

    [Theory]
    [InlineData(0, 4000f)]      // no taps count as two
    [InlineData(1, 2000f)]      // one tap is weaker than none
    [InlineData(15, 30000f)]
    public void Taps_SetTheChargeForce(int taps, float force)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 2));
        game.TapToPlay();
        CrossTheFinish(game);
        game.Haptics.Clear();
        for (int i = 0; i < taps; i++) game.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Assert.Equal(taps, game.Haptics.Calls.Count(c => c.Kind == Engine.Services.HapticCallKind.Transient && c.Intensity == 1 && c.Sharpness == 0.5f));
        Assert.Equal(Math.Min(taps / 10f, 1f), game.Input.PowerBarImage!.FillAmount, 3);
        game.StepUntil(() => game.Input.isHitPhase, 3, "the hit phase");
        Assert.Equal(force, game.Input.vehicleController!.MaxDriveForce);
    }

    [Fact]
    public void ARespawnDuringTheCharge_StillReachesTheMachine()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 2));
        game.TapToPlay();
        CrossTheFinish(game);
        game.StepUntil(() => game.Input.isHitPhase, 3, "the hit phase");
        var car = game.PlayerCar;
        car.StartRoutine(car.RespawnCar());
        game.StepUntil(() => car.isPowerMachineHit, 10, "the car to strike the machine after its respawn");
        game.StepUntil(() => game.Level.currentEventLevel == 3, 6, "the level to complete");
    }

    [Theory]
    [InlineData(25.5f, 2f, 25.5f)]
    [InlineData(74.4f, 3.9176f, 74.4f)]
    [InlineData(80f, 4f, 74.5f)]
    [InlineData(0f, 1f, 0f)]
    public void Strike_SetsTheMultiplierAndRaisesTheIndicator_LevelCompletes4SecondsLater(float speed, float multiplier, float height)
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var machine = GameObject.FindWithTag("PowerMachine")!.GetComponent<PowerMachine>()!;
        machine.GetHit(speed);
        double struck = Time.TimeSinceStartAsDouble;
        Assert.Equal(multiplier, PowerMachine.rewardMultiplier, 3);
        game.StepSeconds(2.6);
        Assert.Equal(height, machine.indicator!.Transform.LocalPosition.Y, 2);
        game.StepUntil(() => game.Level.currentEventLevel == 1, 3, "the level to complete");
        Assert.InRange(Time.TimeSinceStartAsDouble - struck, 4.0 - 2.0 / 60, 4.0 + 2.0 / 60);
    }

    [Fact]
    public void MachineOff_LeavesTheMultiplierAtZero_AndRemovesTheMachine()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""");
        Assert.Null(GameObject.FindWithTag("PowerMachine"));
        game.TapToPlay();
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.Level.currentEventLevel == 1, 3, "the level to complete at the line");
        Assert.Equal(0f, PowerMachine.rewardMultiplier);
    }

    [Fact]
    public void HammerAt2_KeepsTheMachine_ButCompletesAtTheLine()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 2 }""");
        Assert.NotNull(GameObject.FindWithTag("PowerMachine"));
        game.TapToPlay();
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.Level.currentEventLevel == 1, 3, "the level to complete at the line");
        Assert.False(game.Input.isTaptapPhase);
    }

    [Fact]
    public void ChargingIntoTheMachine_StrikesOnceWithTheCarsSpeed()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 2));
        game.TapToPlay();
        CrossTheFinish(game);
        for (int i = 0; i < 8; i++) game.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        game.StepUntil(() => game.PlayerCar.isPowerMachineHit, 8, "the strike");
        float struckAt = game.PlayerCar.carVelocityZ;
        Assert.True(struckAt > 30, $"struck at {struckAt} m/s");
        Assert.Equal(Math.Min(struckAt * 0.6f / 2.55f * 0.1f + 1f, 4f), PowerMachine.rewardMultiplier, 2);
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("rela velo : ", StringComparison.Ordinal));
    }
}
