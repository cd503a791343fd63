using Game.Content;

namespace Game.Tests.Screens;

public class QuietFrameTests
{
    static long BytesOver(int frames, GameHost game, Action perFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            perFrame();
            game.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // What a driver of the screens (the autopilot, a test) asks every frame on the menu and after a run costs
    // nothing once the scene is warm, and neither do the frames themselves.
    [Fact]
    public void MenuAndLevelComplete_Frames_WithTheirPerFrameQueries_AllocateNothing()
    {
        using var game = GameHost.Start();
        game.Step(240); // the menu's opening animations and first-shown pictures are over
        int layout = game.Level.currentLevel;
        Assert.NotNull(LevelLibrary.Shared.Content(layout).Profile);
        Assert.Equal(0, BytesOver(60, game, () => _ = LevelLibrary.Shared.Content(layout).Profile));

        game.TapToPlay();
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.UI.FirstActionableButton() is not null, 20, "the level-complete screen's buttons");
        var next = game.UI.FirstActionableButton();
        game.Step(10);
        Assert.Equal(0, BytesOver(30, game, () => Assert.Same(next, game.UI.FirstActionableButton())));
    }
}
