using Engine;
using Engine.Vehicles;
using Game.Camera;
using Game.Level;

namespace Game.Tests.Level;

public class ConfigPanelTests
{
    static GameHost StartAt(int layout, int eventLevel) => GameHost.Start(prefs: p =>
    {
        p.SetInt(LevelManager.CURRENT_LEVEL_KEY, layout);
        p.SetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, eventLevel);
    });

    static ConfigManager Open(GameHost game)
    {
        game.PressKey(Key.F9);
        var config = EngineObject.FindObjectOfType<ConfigManager>()!;
        Assert.True(config.isOpen && config.panel!.ActiveSelf);
        return config;
    }

    [Theory]
    [InlineData("1", 0)]
    [InlineData("12", 11)]
    [InlineData("55", 54)]
    public void TypedLevel_RewritesTheProgress_AndReloadsIntoIt(string typed, int layout)
    {
        using var game = StartAt(7, 30);
        var config = Open(game);
        var before = game.Level;
        game.Type(typed);
        Assert.Equal(typed, config.LevelInputField!.Text);
        game.PressKey(Key.Enter);
        game.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is { } l && l != before, 2, "the scene to reload");
        game.Step();
        Assert.Equal(layout, game.Prefs.GetInt(LevelManager.CURRENT_LEVEL_KEY, -1));
        Assert.Equal(layout, game.Prefs.GetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, -1));
        Assert.Equal(layout, game.Level.currentLevel);
        Assert.Equal(layout, game.Level.currentEventLevel);
        Assert.False(EngineObject.FindObjectOfType<ConfigManager>()!.isOpen);
    }

    [Theory]
    [InlineData("abc", "not a level number")]
    [InlineData("1.5", "not a level number")]
    [InlineData("4a", "not a level number")]
    [InlineData("-", "not a level number")]
    [InlineData("0", "from 1 to 55")]
    [InlineData("-3", "from 1 to 55")]
    [InlineData("56", "from 1 to 55")]
    [InlineData("99999999999", "from 1 to 55")]
    public void BadLevel_ShowsWhy_AndChangesNothing(string typed, string why)
    {
        using var game = StartAt(7, 30);
        var config = Open(game);
        var level = game.Level;
        game.Type(typed);
        game.PressKey(Key.Enter);
        game.Step(5);
        Assert.Same(level, game.Level);
        Assert.Equal(7, game.Prefs.GetInt(LevelManager.CURRENT_LEVEL_KEY, -1));
        Assert.Equal(30, game.Prefs.GetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, -1));
        Assert.Equal(7, level.currentLevel);
        Assert.True(config.isOpen);
        Assert.True(config.messageText!.GameObject.ActiveSelf);
        Assert.Contains(why, config.messageText.Text);
        // Put right, the same input goes through.
        for (int i = 0; i < typed.Length; i++) game.PressKey(Key.Backspace);
        game.Type("3");
        game.PressKey(Key.Enter);
        game.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() != level, 2, "the scene to reload");
        Assert.Equal(2, game.Prefs.GetInt(LevelManager.CURRENT_LEVEL_KEY, -1));
    }

    [Fact]
    public void Choices_AreStored_UnderTheirKeys_WithTheirMarks()
    {
        using var game = GameHost.Start();
        var config = Open(game);
        Assert.False(game.Prefs.HasKey(ConfigManager.EFFECTS_KEY));
        config.EnableDisableEffects();
        Assert.Equal(1, game.Prefs.GetInt("isEffectsEnabled", -1));
        Assert.True(config.EffectsTick!.ActiveSelf);
        config.EnableDisableEffects();
        Assert.Equal(0, game.Prefs.GetInt("isEffectsEnabled", -1));
        Assert.False(config.EffectsTick.ActiveSelf);

        int[] stored = [0, 3, 6, 4, 1];
        for (int i = 0; i < 5; i++)
        {
            config.SelectSkyBox(i);
            Assert.Equal(stored[i], game.Prefs.GetInt("SelectedSkybox", -1));
            for (int b = 0; b < 5; b++) Assert.Equal(b == i, config.SkyBoxSelectButtons[b].Transform.GetChild(1).GameObject.ActiveSelf);
        }
        config.SelectSkyBox(5);
        Assert.Equal(1, game.Prefs.GetInt("SelectedSkybox", -1));

        config.SelectCameraAngle(3);
        Assert.Equal(3, game.Prefs.GetInt("SelectedCamAngle", -1));
        Assert.True(config.CameraAngleButtons[3].Transform.GetChild(1).GameObject.ActiveSelf);

        config.SelectCar(4);
        Assert.Equal(4, game.Prefs.GetInt("CurrentSelectedCar", -1));
        Assert.True(config.CarSelectButtons[4].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(config.CarSelectButtons[0].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal("Jeep", game.Level.playerCarManager!.GameObject.Name);
    }

    [Fact]
    public void StoredCameraAngle_PicksTheControllerAfterTheReload()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("SelectedCamAngle", 3));
        var switcher = Engine.Rendering.Camera.Main!.GetComponent<CameraSwitcher>()!;
        Assert.Equal(CameraSwitcher.View.SideOn, switcher.selected);
        game.TapToPlay();
        game.StepSeconds(1.5);
        Assert.True(switcher.sideOn!.Enabled);
    }

    [Fact]
    public void SlowTopSpeed_IsAPanelToggle_NotTheAKey()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var car = game.PlayerCar.GetComponent<VehicleController>()!;
        float top = car.MaxForwardSpeed;
        game.KeyDown(Key.A);
        game.Step(10);
        game.KeyUp(Key.A);
        Assert.Equal(top, car.MaxForwardSpeed);

        var config = EngineObject.FindObjectOfType<ConfigManager>()!;
        config.ToggleSlowTopSpeed();
        game.Step();
        Assert.Equal(ConfigManager.SLOW_TOP_SPEED, car.MaxForwardSpeed);
        Assert.True(config.SlowTopSpeedTick!.ActiveSelf);
        game.HoldRight(3);
        Assert.True(car.Speed <= ConfigManager.SLOW_TOP_SPEED + 0.3f, $"held to walking pace ({car.Speed:0.0} m/s)");
        config.ToggleSlowTopSpeed();
        Assert.Equal(top, car.MaxForwardSpeed);
    }

    [Fact]
    public void F9_DoesNotOpenThePanelDuringALevel()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        game.PressKey(Key.F9);
        Assert.False(EngineObject.FindObjectOfType<ConfigManager>()!.isOpen);
    }

    [Fact]
    public void TestPanelOption_OpensItAtTheStart()
    {
        using var game = GameHost.Start(options: new GameApp.Options { TestPanel = true });
        game.StepSeconds(0.6);
        var config = EngineObject.FindObjectOfType<ConfigManager>()!;
        Assert.True(config.isOpen);
        Assert.Equal(1f, config.panel!.Transform.LocalScale.X, 2);
        Assert.Equal("1", config.LevelPlaceHolderText!.Text);
    }
}
