using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Records;
using Game.Screens;

namespace Game.Tests.Records;

/// <summary>Personal bests, the ghost, the level-complete figures, the options card and the landing assist.</summary>
public class RecordsAndOptionsTests
{
    static void Finish(GameHost game)
    {
        game.TapToPlay();
        game.StepSeconds(1.5);
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => RunTracker.Current!.Outcome == RunOutcome.Completed, 5, "the level to complete");
        game.StepSeconds(0.2);
    }

    [Fact]
    public void CompletedLevel_KeepsItsBest_ShowsTheFigures_AndDrivesAGhostNextTime()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""");
        Assert.Null(GameObject.Find("Ghost"));
        Finish(game);
        var run = RunTracker.Current!;
        Assert.True(run.FinishTime > 1);
        var best = PersonalBest.Load(game.DataFolder, 0);
        Assert.NotNull(best);
        Assert.Equal(run.FinishTime, best!.FinishTime);
        Assert.True(best.Path.Count > 30);
        var figures = EngineObject.FindObjectOfType<LevelFigures>()!;
        Assert.StartsWith("TIME ", figures.timeText!.Text);
        Assert.Equal("FIRST BEST TIME", figures.gapText!.Text);

        // The same layout again: the ghost drives the stored best, and a slower run shows the gap to it.
        game.Prefs.SetInt("CurrentLevel", 0);
        SceneManager.LoadScene(GameApp.GAME_SCENE);
        game.Step(2);
        var ghost = EngineObject.FindObjectOfType<GhostCar>();
        Assert.NotNull(ghost);
        game.TapToPlay();
        game.StepSeconds(best.FinishTime * 0.5);
        Assert.NotEqual(Vector3.Zero, ghost!.Transform.Position);
        game.StepSeconds(best.FinishTime);
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => RunTracker.Current!.Outcome == RunOutcome.Completed, 5, "the second run to complete");
        game.StepSeconds(0.2);
        Assert.Contains("BEST +", EngineObject.FindObjectOfType<LevelFigures>()!.gapText!.Text);
        Assert.Equal(best.FinishTime, PersonalBest.Load(game.DataFolder, 0)!.FinishTime);
    }

    [Fact]
    public void GhostSettingOff_NoGhost()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""");
        Finish(game);
        game.Prefs.SetInt("CurrentLevel", 0);
        game.Prefs.SetInt(PlayerOptions.GHOST_KEY, 0);
        SceneManager.LoadScene(GameApp.GAME_SCENE);
        game.Step(2);
        Assert.Null(EngineObject.FindObjectOfType<GhostCar>());
    }

    [Theory]
    [InlineData("LandingAssist", PlayerOptions.LANDING_ASSIST_KEY, 0, 1)]
    [InlineData("Ghost", PlayerOptions.GHOST_KEY, 1, 0)]
    [InlineData("UiScale", PlayerOptions.UI_SCALE_KEY, 100, 110)]
    public void OptionsCard_ShowsAndFlipsEachSetting(string row, string key, int before, int after)
    {
        using var game = GameHost.Start();
        var panel = EngineObject.FindFirstLoaded<OptionsPanel>()!;
        panel.Open();
        game.Step();
        Assert.Equal(before, game.Prefs.GetInt(key, before));
        var button = GameObject.Find(row + "Option")!.GetComponentInChildren<Engine.UI.Button>()!;
        game.Tap(button);
        Assert.Equal(after, game.Prefs.GetInt(key, before));
        Assert.Contains(key == PlayerOptions.UI_SCALE_KEY ? "110%" : after == 1 ? ": ON" : ": OFF", button.GetComponentInChildren<Engine.UI.Label>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LandingAssist_LevelsANoseDownCarBeforeTouchdown_OnlyWhenOn(bool on)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt(PlayerOptions.LANDING_ASSIST_KEY, on ? 1 : 0));
        var car = game.PlayerCar;
        car.Transform.Position += new Vector3(0, 6, 0);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 50 * MathF.PI / 180);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        var controller = car.GetComponent<Engine.Vehicles.VehicleController>()!;
        game.Step();
        game.StepUntil(() => controller.GroundedWheelCount > 0, 5, "a wheel to touch down");
        float pitch = MathF.Abs(Mathf.DeltaAngle(0, car.Transform.EulerAngles.X));
        if (on) Assert.True(pitch < 20, $"pitch {pitch} at touchdown with the assist");
        else Assert.True(pitch > 35, $"pitch {pitch} at touchdown without it");
    }
}
