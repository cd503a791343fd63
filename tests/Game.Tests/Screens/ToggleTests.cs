/*
 * Checks the sliding on/off switch, first alone and then as the sound and vibration switches of
 * the settings screens. The tests of the bare control build one with Switch on a headless host,
 * call SetupToggle to work out its two end positions, and step frames of known length to see where
 * the handle is and when isOn changes. The tests in the running game tap the buttons and compare
 * the switches with the stored preferences, which must agree once a slide has ended.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Scene;
using Game.Screens;

namespace Game.Tests.Screens;

public class ToggleTests
{
    /// <summary>
    /// Builds a switch from a background rectangle and a square handle centred in it. The two
    /// background sprites differ in size so that a test can tell them apart by reference. The
    /// caller still has to call SetupToggle, which computes the end positions.
    /// </summary>
    static ToggleController Switch(float width, float handleWidth, float speed)
    {
        var canvas = Ui.Canvas();
        var root = Ui.Rect("Switch", canvas);
        root.SizeDelta = new Vector2(width, 100);
        var controller = root.GameObject.AddComponent<ToggleController>();
        var handle = Ui.Image("Handle", root);
        handle.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(handleWidth, handleWidth));
        handle.GameObject.AddComponent<ToggleButton>();
        controller.toggle = root;
        controller.handle = handle.RectTransform;
        controller.toggleBgImage = root.GameObject.AddComponent<Image>();
        controller.toggleOnBGImage = SpriteFactory.Circle(16);
        controller.toggleOffBGImage = SpriteFactory.Circle(32);
        controller.speed = speed;
        return controller;
    }

    [Fact]
    public void Setup_StopsTheHandleATenthOfItsWidthShortOfEachEnd()
    {
        using var host = new HeadlessHost();
        var c = Switch(200, 60, 4);
        c.SetupToggle();
        host.Step(2);
        // Half the switch less half the handle less a tenth of the handle: 100 - 30 - 6 = 64 to
        // either side of the centre.
        Assert.Equal((64f, -64f), (c.onPosX, c.offPosX));
        Assert.Equal(-64f, c.handle!.AnchoredPosition.X);
        Assert.Same(c.toggleOffBGImage, c.toggleBgImage!.Sprite);
    }

    [Fact]
    public void ASwitch_ShowsTheNewBackgroundAtOnce_SlidesForOneOverSpeed_AndFlipsAtTheEnd()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var c = Switch(200, 60, 4);
        c.SetupToggle();
        host.Step(2);
        bool? toggled = null;
        c.onToggled.AddListener(on => toggled = on);
        c.Switching();
        host.Step();
        Assert.Same(c.toggleOnBGImage, c.toggleBgImage!.Sprite);
        Assert.False(c.isOn);
        c.Switching(); // a second tap during the switch changes nothing
        // With the frame above this makes 11 frames of 0.02 s, just short of the 1 / 4 = 0.25 s
        // the slide takes.
        host.Step(10); // 0.22 s
        Assert.False(c.isOn);
        Assert.True(c.handle!.AnchoredPosition.X is > 0 and < 64);
        host.Step(2);  // past 0.25 s: at its end point, and on
        Assert.Equal(64f, c.handle.AnchoredPosition.X);
        Assert.True(c.isOn);
        Assert.True(toggled);
        Assert.False(c.switching);
        // Twenty more frames show that the ignored second tap was not kept for later, which would
        // flip the switch back.
        host.Step(20);
        Assert.True(c.isOn);
    }

    [Fact]
    public void ADragOnTheHandle_StartsASwitch_ButAPausedClockOnlyMovesARealTimeSwitch()
    {
        using var host = new HeadlessHost { FrameTime = 0.02 };
        var c = Switch(200, 60, 4);
        c.SetupToggle();
        host.Step(2);
        Time.TimeScale = 0;
        c.handle!.GetComponent<ToggleButton>()!.OnBeginDrag(default!);
        Assert.True(c.switching);
        // 30 frames are 0.6 s of real time, more than twice the slide, yet a switch on the scaled
        // clock has not arrived.
        host.Step(30);
        Assert.False(c.isOn);
        c.unscaledTime = true;
        // 14 frames are 0.28 s, enough for the whole slide once it follows real time.
        host.Step(14);
        Assert.True(c.isOn);
    }

    [Fact]
    public void MenuSoundSwitch_TurnsSoundOffWhenItArrives_AndThePauseSwitchFollows()
    {
        using var game = GameHost.Start();
        game.Tap(game.UI.settingsButton!.GetComponent<Button>()!);
        var menuSwitch = game.Settings.soundToggles[0];
        Assert.True(menuSwitch.isOn);
        Assert.Equal(menuSwitch.onPosX, menuSwitch.handle!.AnchoredPosition.X);
        game.Tap(menuSwitch.GetComponent<Button>()!);
        // The second argument is the fallback, so this holds whether the key is still unwritten or
        // already stored as 1.
        Assert.Equal(1, game.Prefs.GetInt(SettingsManager.SOUND_KEY, 1)); // still sliding
        game.StepSeconds(0.3);
        Assert.Equal(0, game.Prefs.GetInt(SettingsManager.SOUND_KEY, 1));
        Assert.Equal(0, game.Settings.isSoundOn);
        Assert.Same(game.Settings.SoundOff, game.Settings.GameplaySoundIcon!.Sprite);
        Assert.False(game.Settings.soundToggles[1].isOn);
        Assert.True(game.Settings.vibrationToggles.TrueForAll(t => t.isOn));

        game.Settings.ChangeSound(); // from the gameplay screen's button
        // No frame runs after ChangeSound, so both switches must jump to their new end at once
        // instead of sliding there.
        Assert.True(game.Settings.soundToggles.TrueForAll(t => t.isOn));
        Assert.Equal(menuSwitch.onPosX, menuSwitch.handle.AnchoredPosition.X);
    }

    [Fact]
    public void StoredOffSettings_ShowAsOffSwitches()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt(SettingsManager.VIBRATION_KEY, 0));
        game.Tap(game.UI.settingsButton!.GetComponent<Button>()!);
        var vibration = game.Settings.vibrationToggles[0];
        Assert.False(vibration.isOn);
        Assert.Equal(vibration.offPosX, vibration.handle!.AnchoredPosition.X);
        // Rules out a switch that was not set up, whose positions would both be 0 and pass the
        // check above.
        Assert.True(vibration.offPosX < 0);
        Assert.True(game.Settings.soundToggles[0].isOn);
    }
}
