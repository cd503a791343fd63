using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Services;
using Engine.Vehicles;
using Game.Driving;
using Game.Level;

namespace Game.Tests.Level;

public class LevelFlowTests
{
    const string HammerOff = """{ "IsHammerOn": 0 }""";

    [Fact]
    public void FirstLaunch_PlaysLayoutZero_WithoutABot()
    {
        using var game = GameHost.Start();
        Assert.Equal(0, game.Level.currentLevel);
        Assert.Equal(0, game.Level.currentEventLevel);
        game.TapToPlay();
        Assert.Equal("LEVEL 1", game.UI.levelText!.Text);
        Assert.Null(EngineObject.FindObjectOfType<BotCarInput>());
        game.StepSeconds(2);
        game.Level.StopBotCar();
        Assert.False(game.UI.botSliderHandle!.ActiveSelf);
    }

    [Fact]
    public void StartSequence_MakesThePedalsLive_1point1SecondsAfterTheTap()
    {
        using var game = GameHost.Start();
        game.Tap(game.UI.tapToPlayButton!);
        double tapped = Time.TimeSinceStartAsDouble;
        Assert.False(game.Input.Enabled);
        game.StepUntil(() => game.Input.Enabled, 3, "the pedals to go live");
        double delay = Time.TimeSinceStartAsDouble - tapped;
        Assert.InRange(delay, 1.1 - 2.0 / 60, 1.1 + 2.0 / 60);
        Assert.True(game.Level.isLevelStarted);
        Assert.Single(game.Analytics.Calls, c => c.Kind == "LevelStarted" && c.Level == 0);
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f)]      // the centre line is the brake
    [InlineData(0.2f, 0f, 1f)]
    [InlineData(0.75f, 1f, 0f)]
    public void PointerHalves_SetThrottle(float xFraction, float forward, float reverse)
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var input = game.Input.vehicleInput!;
        float x = xFraction == 0.5f ? Screen.Width / 2 : Screen.Width * xFraction;
        game.PointerDown(new Vector2(x, Screen.Height * 0.6f));
        game.Step(3);
        Assert.Equal(forward, input.ForwardInput);
        Assert.Equal(reverse, input.ReverseInput);
        game.PointerUp();
        game.Step();
        Assert.Equal(0f, input.ForwardInput);
        Assert.Equal(0f, input.ReverseInput);
    }

    /// <summary>Lifts the car high above the road so it stays airborne while a pedal is held.</summary>
    static void Launch(GameHost game, float height = 120)
    {
        var car = game.PlayerCar;
        car.Transform.Position += new Vector3(0, height, 0);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 30, 0);
        game.StepUntil(() => !game.Input.vehicleController!.IsGrounded, 2, "the car to leave the ground");
    }

    [Fact]
    public void ForwardFlips_PayAComboInOneJump_AndGroundGasResetsIt()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        int money = game.Prefs.GetInt("currentMoney");
        Launch(game);
        game.PointerDown(game.RightHalf);
        // 351 degrees at 210 degrees per second is a little under 1.7 s.
        game.StepUntil(() => game.Input.flipComboCounter == 1, 2.5, "the first flip");
        Assert.Equal(money + 50, game.Prefs.GetInt("currentMoney"));
        Assert.Equal("+50", game.Input.rewardText!.Text);
        game.StepUntil(() => game.Input.flipComboCounter == 2, 2.5, "the second flip");
        Assert.Equal(money + 150, game.Prefs.GetInt("currentMoney"));
        Assert.Equal("+100", game.Input.rewardText!.Text);
        Assert.Equal(2, game.Analytics.Calls.Count(c => c.Name == "Flipped" && c.Level == 1));
    }

    [Fact]
    public void BackwardFlip_CountsPast290Degrees_AndRotationCarriesOverWithoutTouches()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        Launch(game);
        game.PointerDown(game.LeftHalf);
        game.StepUntil(() => game.Input.flipComboCounter == 1, 2.0, "a backward flip");
        // Rotate a bit more, let go in the air: the accumulator keeps its value.
        game.StepSeconds(0.3);
        game.PointerUp();
        game.Step();
        float kept = game.Input.rotateValue;
        Assert.True(kept < -30, $"accumulated {kept}");
        game.StepSeconds(1);
        Assert.Equal(kept, game.Input.rotateValue);
    }

    [Fact]
    public void UpsideDownOnTheGround_IsPutBackOnItsWheels_ButNotWhileAirborne()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var car = game.PlayerCar;
        car.Transform.Position += new Vector3(0, 60, 0);
        car.Transform.Rotation = Rotations.Euler(4, 0, 176);
        game.Step(10);
        Assert.False(car.isRespawning);

        game.StepUntil(() => car.isRespawning, 8, "the respawn to start once the roof touches the road");
        Assert.Contains(game.Log.Entries, e => e.Message == "Level Failed");
        Assert.False(game.Input.Enabled);
        game.StepUntil(() => game.Input.Enabled, 2.5, "the pedals to come back");
        Assert.True(Rotations.Angle(car.Transform.Rotation, Quaternion.Identity) < 20, "the car stands upright again");
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(15f, false)]
    public void HeadingCorrection_TurnsBackOnlyBeyond20Degrees(float yaw, bool corrected)
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var car = game.PlayerCar;
        car.Transform.Rotation = Rotations.Euler(0, yaw, 0);
        game.StepSeconds(0.25);
        float after = car.Transform.EulerAngles.Y;
        if (corrected) Assert.InRange(after, yaw - 6f, yaw - 3f);
        else Assert.InRange(after, yaw - 1f, yaw + 1f);
    }

    [Fact]
    public void FinishWithTheMachineOff_CompletesTheLevelAndSavesProgress()
    {
        using var game = GameHost.Start(HammerOff);
        game.TapToPlay();
        DriveToFinish(game);
        game.StepUntil(() => game.Level.currentEventLevel == 1, 2, "the level to complete");
        Assert.Equal(1, game.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(1, game.Prefs.GetInt("CurrentEventLevel"));
        Assert.True(game.PlayerCar.isLevelCompleted);
        Assert.False(game.Input.Enabled);
        Assert.Single(game.Analytics.Calls, c => c.Kind == "LevelCompleted" && c.Level == 0);
    }

    [Fact]
    public void CompletingLayout54_WrapsToLayout5()
    {
        using var game = GameHost.Start(HammerOff, prefs =>
        {
            prefs.SetInt("CurrentLevel", 54);
            prefs.SetInt("CurrentEventLevel", 60);
        });
        Assert.Equal(54, game.Level.currentLevel);
        game.Level.LevelComplete();
        Assert.Equal(5, game.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(61, game.Prefs.GetInt("CurrentEventLevel"));
    }

    static void DriveToFinish(GameHost game)
    {
        var car = game.PlayerCar;
        GameHost.RollIntoTheFinish(car, before: 6);
        game.PointerDown(game.RightHalf);
        game.StepUntil(() => car.isLevelCompleted || game.Input.isTaptapPhase, 4, "the car to cross the finish");
        game.PointerUp();
    }

    [Fact]
    public void BotFirst_FailsTheLevel_PanelAfter075Seconds_ProgressUntouched()
    {
        using var game = GameHost.Start(prefs: prefs =>
        {
            prefs.SetInt("CurrentLevel", 3);
            prefs.SetInt("CurrentEventLevel", 3);
        });
        game.TapToPlay();
        var bot = game.Level.botCarManager!;
        Assert.True(game.Level.botCarInput!.Enabled);
        GameHost.RollIntoTheFinish(bot, speed: 20);
        game.StepUntil(() => bot.isLevelCompleted, 3, "the bot to cross the finish");
        double crossed = Time.TimeSinceStartAsDouble;
        Assert.Contains(game.Analytics.Calls, c => c.Kind == "LevelFailed" && c.Level == 3);
        game.StepUntil(() => game.UI.IsFailurePanelShowing, 2, "the failure panel");
        Assert.InRange(Time.TimeSinceStartAsDouble - crossed, 0.75 - 2.0 / 60, 0.75 + 2.0 / 60);
        Assert.False(game.Input.Enabled);
        Assert.Equal(3, game.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(3, game.Prefs.GetInt("CurrentEventLevel"));
    }

    [Fact]
    public void BotThrottle_FollowsTheRemoteDefaults()
    {
        using var game = GameHost.Start(prefs: prefs => prefs.SetInt("CurrentEventLevel", 2));
        game.TapToPlay();
        var bot = game.Level.botCarInput!;
        game.StepUntil(() => bot.vehicleController!.IsGrounded, 2, "the bot on the road");
        game.Step(2);
        Assert.Equal(0.75f, bot.vehicleInput!.ForwardInput);
        Assert.Equal(0.65f, bot.botRampSpeed);
    }

    [Fact]
    public void Restart_FadesAndReloads_WithoutAdvancing()
    {
        using var game = GameHost.Start(prefs: prefs => prefs.SetInt("CurrentLevel", 2));
        game.TapToPlay();
        var before = game.Level;
        game.Level.RestartLevel();
        game.StepUntil(() => game.Level != before, 2, "the scene to reload");
        Assert.Equal(2, game.Level.currentLevel);
        Assert.False(game.Level.isLevelStarted);
        Assert.Contains(game.Analytics.Calls, c => c.Name == "Level Resetted" && c.Level == 0);
    }

    [Fact]
    public void Settings_PersistToggleAndGateTheStart()
    {
        using (var game = GameHost.Start())
        {
            Assert.Equal(1, game.Settings.isSoundOn);
            Assert.Equal(1, game.Settings.isVibrationOn);
            game.Settings.ChangeVibration();
            game.Settings.ChangeSound();
            Assert.Equal(0, game.Prefs.GetInt("IsVibrationOn", 1));
            Assert.Equal(0, game.Prefs.GetInt("IsSoundOn", 1));
            game.Haptics.Clear();
            game.TapToPlay();
            Assert.DoesNotContain(game.Haptics.Calls, c => c.Kind == HapticCallKind.Pattern);
            Assert.Equal(0, Engine.Audio.AudioSystem.Of(game.Runtime).Recorder!.CountPlays(game.Level.tapToPlaySound!.Clip!.Name));
            game.Settings.ChangeSound();
            game.Settings.ChangeSound();
            Assert.Equal(0, game.Prefs.GetInt("IsSoundOn", 1));
        }
    }

    [Fact]
    public void StartHapticAndSound_PlayWhenTheSettingsAreOn()
    {
        using var game = GameHost.Start();
        game.Haptics.Clear();
        game.TapToPlay();
        Assert.Contains(game.Haptics.Calls, c => c.Kind == HapticCallKind.Pattern);
        var recorder = Engine.Audio.AudioSystem.Of(game.Runtime).Recorder!;
        Assert.Equal(1, recorder.CountPlays(game.Level.tapToPlaySound!.Clip!.Name));
        // The driven car's engine note runs from the start.
        Assert.True(recorder.CountPlays(Engine.Audio.Synth.EngineLoop().Name) >= 1);
    }
}
