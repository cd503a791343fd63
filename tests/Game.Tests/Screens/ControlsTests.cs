using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Scene;
using Game.Screens;
using Game.Screens.UI;
using Action = Game.Screens.ControlBindings.Action;

namespace Game.Tests.Screens;

/// <summary>The controls card: a press waits for a key and binds it, stored and handed to the window's pedal keys
/// at once; a key another action holds swaps; keys the game keeps are refused; Esc leaves it; reset restores.</summary>
public class ControlsTests
{
    static ControlsPanel Open(GameHost game)
    {
        var options = EngineObject.FindFirstLoaded<OptionsPanel>()!;
        options.Open();
        game.Step();
        game.Tap(GameObject.Find("ControlsOption")!.GetComponentInChildren<Button>()!);
        var panel = EngineObject.FindObjectOfType<ControlsPanel>()!;
        Assert.NotNull(panel);
        return panel;
    }

    static Button Slot(string name) => GameObject.Find(name)!.GetComponentInChildren<Button>()!;

    static string Shown(string name) => Slot(name).GetComponentInChildren<Label>()!.Text;

    static string Note => GameObject.Find("Note")!.GetComponent<Label>()!.Text;

    [Fact]
    public void AKeyPressed_AfterTheSlot_IsBound_StoredAndUsedAtOnce()
    {
        using var game = GameHost.Start();
        Open(game);
        Assert.Equal("RIGHT ARROW", Shown("GASKeyBinding"));
        game.Tap(Slot("GASKeyBinding"));
        Assert.Equal(ControlsPanel.PROMPT_KEY, Note);
        game.PressKey(Key.D);
        Assert.Equal("D", Shown("GASKeyBinding"));
        Assert.Equal("D", game.Prefs.GetString("BindGas", ""));
        Assert.Equal(Key.D, WindowEvents.Of(game.Runtime).Pedals.Gas);

        // A new scene reads it back.
        SceneManager.LoadScene(GameApp.GAME_SCENE);
        game.Step(2);
        Assert.Equal(Key.D, WindowEvents.Of(game.Runtime).Pedals.Gas);
    }

    [Fact]
    public void AKeyHeldByAnotherAction_Swaps_ReservedKeysAreRefused_EscLeavesIt_ResetRestores()
    {
        using var game = GameHost.Start();
        Open(game);
        // The brake takes the gas's key: the gas gets the brake's old one.
        game.Tap(Slot("BRAKEKeyBinding"));
        game.PressKey(Key.Right);
        Assert.Equal(("RIGHT ARROW", "LEFT ARROW"), (Shown("BRAKEKeyBinding"), Shown("GASKeyBinding")));
        Assert.Equal("GAS TAKES LEFT ARROW", Note);

        // Esc, Alt and the F keys stay the game's: refused, and the slot still waits.
        game.Tap(Slot("TAPKeyBinding"));
        game.PressKey(Key.LeftAlt);
        Assert.Equal("LEFT ALT IS KEPT BY THE GAME", Note);
        Assert.Equal(Key.Space, WindowEvents.Of(game.Runtime).Pedals.Tap);
        game.PressKey(Key.Escape);
        Assert.Equal("UNCHANGED", Note);
        Assert.Equal("SPACE", Shown("TAPKeyBinding"));

        // A gamepad slot takes gamepad controls only.
        game.Tap(Slot("TAPPadBinding"));
        game.PressKey(Key.G);
        Assert.Equal(ControlsPanel.PROMPT_PAD, Note);
        game.PressKey(Key.GamepadY);
        Assert.Equal("Y BUTTON", Shown("TAPPadBinding"));
        Assert.Equal(Key.GamepadY, WindowEvents.Of(game.Runtime).Pedals.PadTap);

        game.Tap(GameObject.Find("ResetControlsButton")!.GetComponentInChildren<Button>()!);
        Assert.Equal(PedalBindings.Default, WindowEvents.Of(game.Runtime).Pedals);
        Assert.Equal(("RIGHT ARROW", "LEFT ARROW", "A BUTTON"), (Shown("GASKeyBinding"), Shown("BRAKEKeyBinding"), Shown("TAPPadBinding")));
        Assert.False(game.Prefs.HasKey("BindBrake"));
    }

    [Theory]
    [InlineData("Nonsense", Key.Right)]
    [InlineData("Escape", Key.Right)]
    [InlineData("GamepadA", Key.Right)]
    [InlineData("K", Key.K)]
    public void StoredKeys_AreReadBack_OrFallBackWhenUnusable(string stored, Key expected)
    {
        using var game = GameHost.Start(prefs: p => p.SetString("BindGas", stored));
        Assert.Equal(expected, WindowEvents.Of(game.Runtime).Pedals.Gas);
    }

    [Fact]
    public void WhileASlotWaits_TheMenuKeysOnlyBind()
    {
        using var game = GameHost.Start();
        Open(game);
        var events = WindowEvents.Of(game.Runtime);
        var nav = UiNavigation.Of(game.Runtime)!;
        // Started from the keys: the focus on the slot, Enter.
        nav.Focus(Slot("GASKeyBinding"));
        game.PressKey(Key.Enter);
        Assert.Equal(ControlsPanel.PROMPT_KEY, Note);
        Assert.False(events.KeysTap || events.KeysHoldScreenHalves || nav.Enabled);
        game.PressKey(Key.Down);
        Assert.Equal("DOWN ARROW", Shown("GASKeyBinding"));
        game.Step(3);
        // The Down that bound moved nothing; the focus is back on the slot.
        Assert.True(nav.Enabled && nav.FocusVisible);
        Assert.Same(Slot("GASKeyBinding"), nav.Focused);
    }

    [Fact]
    public void UiScaleAndPalette_ShowAtOnce()
    {
        using var game = GameHost.Start();
        var options = EngineObject.FindFirstLoaded<OptionsPanel>()!;
        options.Open();
        game.Step();
        float before = Canvas.ScaleFor(Screen.Width, Screen.Height);
        game.Tap(GameObject.Find("UiScaleOption")!.GetComponentInChildren<Button>()!);
        Assert.Equal(before * 1.1f, Canvas.ScaleFor(Screen.Width, Screen.Height), 3);

        // The race bars of this very scene take the safe colours.
        var fill = game.Input.playerSlider!.FillRect!.GetComponent<Image>()!;
        Assert.Equal(UiKit.Green, fill.Color);
        game.Tap(GameObject.Find("SafePaletteOption")!.GetComponentInChildren<Button>()!);
        options.Close();
        game.TapToPlay();
        Assert.Equal(Palette.SafeBlue, fill.Color);
    }
}
