using Engine;
using Engine.Rendering;
using Engine.Services;
using Game.Services;

namespace Game.Tests.Services;

/// <summary>The social start-up once per run, and its hide/show pausing the game, on the real scene.</summary>
public class ThirdPartyTests
{
    static LocalSocial Social(GameHost game) => (LocalSocial)game.Runtime.Services.Get<ISocialSdk>();

    [Fact]
    public void SocialStartUp_HappensOncePerRun_AcrossSceneLoads()
    {
        using var game = GameHost.Start();
        var social = Social(game);
        Assert.Equal(1, social.InitCount);
        Assert.Equal(1, social.ActivateCount);
        var first = ThirdParty.Instance;
        for (int i = 0; i < 2; i++)
        {
            game.LoadScene(GameApp.GAME_SCENE);
            game.Step(2);
        }
        Assert.Equal(1, social.InitCount);
        Assert.Equal(1, social.ActivateCount);
        Assert.Same(first, ThirdParty.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<ThirdParty>());
    }

    [Fact]
    public void HideDuringTheSlowMotion_StopsTime_ShowSetsOneNotTheSlowMotionScale()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 1 }""");
        game.TapToPlay();
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.Input.isTaptapPhase, 3, "the tap-tap phase");
        Assert.Equal(0.1f, Time.TimeScale, 3);
        Social(game).RaiseHideGame(false);
        Assert.Equal(0f, Time.TimeScale);
        Social(game).RaiseHideGame(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WindowMinimised_IsTheSocialHide_AndRestoredIsItsShow()
    {
        using var game = GameHost.Start();
        var window = WindowEvents.Of(game.Runtime);
        window.RaiseVisibilityChanged(false);
        Assert.Equal(0f, Time.TimeScale);
        game.Step(5);
        window.RaiseVisibilityChanged(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ShownAgainWhileThePausePanelHoldsTheGame_StaysPaused_UntilResume()
    {
        using var game = GameHost.Start();
        game.TapToPlay();
        var window = WindowEvents.Of(game.Runtime);
        // As the desktop window does it: the focus goes first, then the window is minimised.
        window.RaisePause(PauseReason.FocusLost);
        window.RaiseVisibilityChanged(false);
        window.RaiseVisibilityChanged(true);
        Assert.Equal(0f, Time.TimeScale);
        EngineObject.FindObjectOfType<Game.Screens.PauseController>()!.Resume();
        Assert.Equal(1f, Time.TimeScale);
    }
}
