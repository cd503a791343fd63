namespace Game.Tests.Level;

/// <summary>One press, one transition: a restart or continue pressed again while its fade or reload runs is not
/// taken again.</summary>
public class OnePressTests
{
    [Theory]
    [InlineData(0)] // a double click: the same frame
    [InlineData(6)] // a press again during the fade
    public void ALostLevel_RestartedTwice_SendsOneResetAndStartsOneLevel(int framesBetween)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 3));
        game.TapToPlay();
        var before = game.Level;
        int loads = 0;
        game.Runtime.SceneLoaded += _ => loads++;
        before.RestartLevel();
        game.Step(framesBetween);
        before.RestartLevel();
        game.StepUntil(() => game.Level != before, 3, "the scene to reload");
        game.StepSeconds(1);
        before.RestartLevel(); // the old scene's button, pressed once more after the reload

        Assert.Equal(1, loads);
        Assert.Single(game.Analytics.Calls, c => c.Name == "Level Resetted");
        int startsBefore = game.Analytics.Calls.Count(c => c.Kind == "LevelStarted");
        game.TapToPlay();
        game.TapToPlay();
        game.StepSeconds(2);
        Assert.Equal(startsBefore + 1, game.Analytics.Calls.Count(c => c.Kind == "LevelStarted"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    public void ContinuePressedTwice_LeavesTheLevelOnce_WithOneInterstitialRequest(int framesBetween)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 3));
        game.TapToPlay();
        game.Level.LevelComplete();
        var before = game.Level;
        int loads = 0;
        game.Runtime.SceneLoaded += _ => loads++;
        before.NextLevel();
        game.Step(framesBetween);
        before.NextLevel();
        game.StepUntil(() => game.Level != before, 6, "the next level to load");
        game.StepSeconds(1);
        Assert.Equal(1, loads);
        Assert.Equal(4, game.Prefs.GetInt("CurrentEventLevel"));
        Assert.Single(game.Log.Entries, e => e.Message.StartsWith("ad intervar : ", StringComparison.Ordinal));
    }
}
