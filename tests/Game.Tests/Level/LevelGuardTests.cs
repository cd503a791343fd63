using Game.Driving;
using Engine.Logging;

namespace Game.Tests.Level;

/// <summary>The level flow's guards: a damaged stored index plays a real layout, a second tap never starts the
/// level twice, the first level has no rival, and a lost race stops the bot where it finished.</summary>
public class LevelGuardTests
{
    [Theory]
    [InlineData(-3, 0, 0, 0, true)]
    [InlineData(55, 0, 5, 0, true)]      // past the last layout: the wrap-around layout
    [InlineData(1000, 7, 5, 7, true)]
    [InlineData(54, 0, 54, 0, false)]    // the last layout is a real one
    [InlineData(0, -2, 0, 0, true)]      // a negative event level reads as the first
    [InlineData(3, 0, 3, 0, false)]
    public void StoredIndices_OutOfRange_FallBackWithAWarning(int storedLevel, int storedEvent, int level, int eventLevel, bool warns)
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentLevel", storedLevel);
            p.SetInt("CurrentEventLevel", storedEvent);
        });
        Assert.Equal((level, eventLevel), (game.Level.currentLevel, game.Level.currentEventLevel));
        Assert.Equal(warns, game.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("Stored ", StringComparison.Ordinal)));
        game.TapToPlay();
        Assert.True(game.Level.isLevelStarted);
    }

    [Fact]
    public void StartingTwice_DuringTheStartOrAfterIt_StartsTheLevelOnce()
    {
        using var game = GameHost.Start();
        game.Level.StartLevel();
        game.Step(5);
        game.Level.StartLevel();
        game.StepUntil(() => game.Level.isLevelStarted, 3, "the level to start");
        game.Level.StartLevel();
        game.StepSeconds(1.5);
        Assert.Single(game.Analytics.Calls, c => c.Kind == "LevelStarted");
        Assert.False(game.Level.IsStarting);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(6, true)]
    public void TheBotRaces_FromTheSecondLevelOn(int eventLevel, bool races)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", eventLevel));
        game.TapToPlay();
        Assert.Equal(races, game.Level.botCarInput is { Enabled: true });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ALostRace_StopsTheBotAndTakesItsPedals(int eventLevel)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", eventLevel));
        game.TapToPlay();
        var bot = game.Level.botCarManager!;
        Assert.True(game.Level.botCarInput!.Enabled);
        GameHost.RollIntoTheFinish(bot, speed: 20);
        game.StepUntil(() => game.UI.IsFailurePanelShowing, 4, "the failure panel");
        Assert.False(game.Level.botCarInput.Enabled);
        Assert.False(bot.Enabled);
        Assert.False(game.Level.playerCarManager!.Enabled);
        Assert.True(bot.GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic);
    }
}
