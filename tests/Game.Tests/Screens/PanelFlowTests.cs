using Engine;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.Screens;

public class PanelFlowTests
{
    [Fact]
    public void FirstLevel_HidesTheMenusBottomBar_AndShowsTheSpeedTutorial()
    {
        using var game = GameHost.Start();
        Assert.False(game.UI.MainMenuBottomSide!.GameObject.ActiveSelf);
        Assert.False(game.UI.continueButton!.ActiveSelf);
        game.TapToPlay();
        Assert.True(game.UI.tutoText!.GameObject.ActiveSelf);
        // Typed out once the gameplay screen shows.
        game.StepUntil(() => game.UI.tutoText.Text == "Press right pedal to go forward and left pedal to go backwards", 2, "the speed tutorial typed out");
        Assert.False(game.UI.MainMenuPanel!.ActiveSelf);
        Assert.True(game.UI.GamePlayPanel!.ActiveSelf);
    }

    [Fact]
    public void EveryFlip_GrowsTheBadge_FliesTheIconsToTheBalance_AndShowsIt()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var ui = game.UI;
        var upgrades = ui.upgradeManager!;
        Assert.NotEmpty(ui.flipMoneys);
        for (int flip = 1; flip <= 2; flip++)
        {
            upgrades.EarnFlipMoney(flip);
            ui.FlipMoneyAnimation();
            game.Step(2);
            // Waiting on the growing badge, the icons are hidden.
            Assert.All(ui.flipMoneys, icon => Assert.Equal(System.Numerics.Vector3.Zero, icon.Transform.LocalScale));
            game.StepSeconds(0.6 + 0.06 * ui.flipMoneys.Length + 0.24 + 0.7);
            var balance = ui.gameplayMoneyIcon!.Transform.Position;
            Assert.All(ui.flipMoneys, icon =>
            {
                Assert.Equal(System.Numerics.Vector3.One, icon.Transform.LocalScale);
                Assert.True(System.Numerics.Vector3.Distance(balance, icon.Transform.Position) < 0.01f, $"icon at {icon.Transform.Position}, balance at {balance}");
            });
            Assert.Equal(System.Numerics.Vector3.Zero, ui.flipReward!.Transform.LocalScale);
            Assert.Equal(upgrades.currentMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), ui.gameplayMoneyText!.Text);
        }
    }

    [Fact]
    public void RotateTutorial_ReplacesTheText_AndHidesBoth2SecondsLater()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        game.UI.ShowRotateTuto();
        const string rotate = "Use right and left pedal to balance the car";
        game.Step(20);
        Assert.Equal(rotate[..10], game.UI.tutoText!.Text); // typed a character every 0.02 s (two frames)
        int typing = 20 + game.StepUntil(() => game.UI.tutoText.Text == rotate, 2, "the rotate tutorial typed out");
        game.StepSeconds(1.9 - typing * game.FrameTime);
        Assert.True(game.UI.tutoHand!.ActiveSelf);
        game.StepSeconds(0.2);
        Assert.False(game.UI.tutoHand.ActiveSelf);
        Assert.False(game.UI.tutoText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void LaterLevels_KeepTheBottomBar_AndShowNoTutorial()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 1));
        Assert.True(game.UI.MainMenuBottomSide!.GameObject.ActiveSelf);
        game.TapToPlay();
        Assert.False(game.UI.tutoText!.GameObject.ActiveSelf);
        Assert.True(game.UI.botSliderHandle!.ActiveSelf);
    }

    [Fact]
    public void ProgressStrip_AtLayout7_ShowsTwoDoneOneCurrentTwoComing()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentLevel", 7));
        game.UI.SetMapsAndProgress();
        var s = game.UI.LevelSprites;
        Assert.Equal([game.UI.levelGreen, game.UI.levelGreen, game.UI.levelYellow, game.UI.levelWhite, game.UI.levelWhite],
            s.Select(i => i.Sprite));
        Assert.Same(game.UI.Maps[1], game.UI.CurrentMap!.Sprite);
        Assert.Same(game.UI.Maps[2], game.UI.NextMap!.Sprite);
    }

    [Fact]
    public void SettingsButton_RevealsAndHidesTheSoundAndVibrationButtons()
    {
        using var game = GameHost.Start();
        var gear = game.UI.settingsButton!.GetComponent<Button>()!;
        game.Tap(gear);
        Assert.True(game.UI.settingsButton.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(game.UI.settingsButton.Transform.GetChild(1).GameObject.ActiveSelf);
        var graphics = game.Settings.menuAntialiasingText!.GetComponentInParent<Button>()!;
        Assert.True(graphics.GameObject.ActiveInHierarchy);
        game.Tap(gear);
        Assert.False(game.UI.settingsButton.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.False(graphics.GameObject.ActiveInHierarchy);
        Assert.True(gear.Transform.Find("Icon")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void GraphicsButton_StoresSmoothEdgesForTheNextStart()
    {
        using (var game = GameHost.Start())
        {
            var label = game.Settings.menuAntialiasingText!;
            var graphics = label.GetComponentInParent<Button>()!;
            game.Step();
            Assert.False(SettingsManager.StoredAntialiasing());
            Assert.Equal("SMOOTH EDGES\nOFF", label.Text);
            game.Tap(game.UI.settingsButton!.GetComponent<Button>()!);
            game.Tap(graphics);
            Assert.Equal(1, Preferences.GetInt(SettingsManager.ANTIALIASING_KEY));
            Assert.True(SettingsManager.StoredAntialiasing());
            Assert.Equal("SMOOTH EDGES\nON AT RESTART", label.Text);
            Assert.True(SmoothEdgesCopy.Read(game.DataFolder));
            game.Tap(graphics);
            Assert.Equal(0, Preferences.GetInt(SettingsManager.ANTIALIASING_KEY, -1));
            Assert.Equal("SMOOTH EDGES\nOFF", label.Text);
            Assert.False(SmoothEdgesCopy.Read(game.DataFolder));
        }
        using (var next = GameHost.Start(prefs: p => p.SetInt(SettingsManager.ANTIALIASING_KEY, 1)))
        {
            next.Step();
            Assert.True(SettingsManager.StoredAntialiasing());
            Assert.Equal("SMOOTH EDGES\nON", next.Settings.menuAntialiasingText!.Text);
        }
    }

    [Fact]
    public void SoundButton_SwapsBothIcons()
    {
        using var game = GameHost.Start();
        game.Step();
        Assert.Same(game.Settings.SoundOn, game.Settings.menuSoundIcon!.Sprite);
        game.Settings.ChangeSound();
        Assert.Same(game.Settings.SoundOff, game.Settings.menuSoundIcon.Sprite);
        Assert.Same(game.Settings.SoundOff, game.Settings.GameplaySoundIcon!.Sprite);
    }

    [Fact]
    public void Pause_StopsTimeUntilResumed_AndOnlyDuringARun()
    {
        using var game = GameHost.Start();
        var events = Engine.Rendering.WindowEvents.Of(game.Runtime);
        var pause = EngineObject.FindObjectOfType<Game.Screens.PauseController>()!;
        events.RaisePause(Engine.Rendering.PauseReason.EscapeKey);
        Assert.False(pause.isPaused);   // the menu is no run
        game.TapToPlay();
        events.RaisePause(Engine.Rendering.PauseReason.FocusLost);
        Assert.True(pause.isPaused);
        Assert.Equal(0f, Time.TimeScale);
        game.StepSeconds(1);
        Assert.True(pause.isPaused);   // never resumes by itself
        game.Tap(pause.resumeButton!);
        Assert.False(pause.isPaused);
        Assert.Equal(1f, Time.TimeScale);
    }
}
