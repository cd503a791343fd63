using Engine;
using Engine.UI;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>Every screen without a mouse: the keys move a visible focus over reachable buttons, Enter presses it,
/// Esc goes back; in a run the arrows are the pedals again.</summary>
public class MenuNavigationTests
{
    static UiNavigation Nav(GameHost game) => UiNavigation.Of(game.Runtime)!;

    static void Press(GameHost game, Key key)
    {
        game.PressKey(key);
        game.Step();
    }

    /// <summary>Moves the focus with Tab until it rests on the named button (fails after a full round).</summary>
    static void TabTo(GameHost game, string name)
    {
        for (int i = 0; i < 40; i++)
        {
            if (Nav(game).Focused is { } f && MenuNavigation.NameOf(f) == name && Nav(game).FocusVisible) return;
            Press(game, Key.Tab);
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached {name}; reachable: {string.Join(", ", Nav(game).Reachable().Select(MenuNavigation.NameOf))}");
    }

    [Fact]
    public void Keys_MoveAVisibleFocus_AndEnterStartsTheLevel()
    {
        using var game = GameHost.Start();
        Assert.False(Nav(game).FocusVisible);
        Press(game, Key.Down);
        Assert.True(Nav(game).FocusVisible);
        Assert.NotNull(Nav(game).Focused);
        var ring = GameObject.Find("FocusRing");
        Assert.NotNull(ring);
        Assert.Same(Nav(game).Focused!.Transform, ring!.Transform.Parent);
        TabTo(game, "TapToPlay");
        // The play area is the whole screen: the ring goes round its TAP TO PLAY words, on screen.
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal("TapHint", ring.Transform.Parent!.GameObject.Name);
        game.Step();
        var frame = ring.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.True(frame.X > 0 && frame.Y > 0 && frame.XMax < Screen.Width && frame.YMax < Screen.Height && frame.Width < Screen.Width * 0.95f,
            $"ring {frame} in a window of {Screen.Width}x{Screen.Height}");
        Press(game, Key.Enter);
        game.StepUntil(() => game.Level.isLevelStarted, 3, "the level to start from the keyboard");
        game.Step();
        // In the run the arrows drive: the focus is gone and Right holds the gas half.
        Assert.False(Nav(game).Enabled);
        Assert.True(Engine.Rendering.WindowEvents.Of(game.Runtime).KeysHoldScreenHalves);
    }

    [Fact]
    public void Escape_GoesBackFromTheGarage_AndOnlyReachableButtonsTakeTheFocus()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", p => p.SetInt("CurrentEventLevel", 3));
        Press(game, Key.Down);
        TabTo(game, "GarageButton");
        Press(game, Key.Enter);
        game.StepSeconds(0.8);
        Assert.True(game.UI.GaragePanel!.ActiveSelf);
        // The main menu's buttons lie under the garage: none of them can take the focus now.
        Assert.DoesNotContain(Nav(game).Reachable(), b => MenuNavigation.NameOf(b) is "GarageButton" or "MapButton" or "TapToPlay");
        Press(game, Key.Escape);
        game.StepSeconds(0.8);
        Assert.False(game.UI.GaragePanel.ActiveSelf);
        Assert.True(game.UI.MainMenuPanel!.ActiveSelf);
    }

    [Fact]
    public void SettingOff_LeavesTheArrowsToThePointerHalves()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt(MenuNavigation.SETTING_KEY, 0));
        game.Step();
        Press(game, Key.Down);
        Assert.False(Nav(game).FocusVisible);
        Assert.True(Engine.Rendering.WindowEvents.Of(game.Runtime).KeysHoldScreenHalves);
    }
}
