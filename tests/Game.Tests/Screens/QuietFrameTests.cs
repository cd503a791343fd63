using Game.Content;

namespace Game.Tests.Screens;

[Collection(Game.Tests.Autoplay.AutopilotCollection.Name)]
public class QuietFrameTests
{

    // What a driver of the screens (the autopilot, a test) asks every frame on the menu and after a run costs
    // nothing once the scene is warm, and neither do the quiet menu's frames themselves.
    [Fact]
    public void QuietMenuFrames_AndTheScreensPerFrameQueries_AllocateNothing()
    {
        using var game = GameHost.Start();
        game.Step(240); // the menu's opening animations and first-shown pictures are over
        Assert.Equal(0, Engine.Testing.SteadyBytes.Least(() => game.Step(60)));
        // A library of its own: tests running beside this one may push a layout out of the shared one's cache.
        var library = LevelLibrary.Load(ContentPaths.Root);
        var profile = library.Content(2).Profile;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Assert.Same(profile, library.Content(2).Profile);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        game.TapToPlay();
        GameHost.RollIntoTheFinish(game.PlayerCar);
        game.StepUntil(() => game.UI.FirstActionableButton() is not null, 20, "the level-complete screen's buttons");
        var next = game.UI.FirstActionableButton();
        // The screen's own counting figures change text as they run, so only the query is measured here.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Assert.Same(next, game.UI.FirstActionableButton());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
