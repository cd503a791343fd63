/*
 * Starts the whole game through GameHost with prepared preferences, works its controls, and
 * compares the recorded ServiceCall entries with the expected ones. Two level numbers matter here:
 * CurrentEventLevel counts completed levels, and CurrentLevel is the layout being played, and
 * different events carry different ones. The recorded calls stay in memory, so they can be checked
 * even when their files cannot be written.
 */
using Engine;
using Engine.Logging;
using Engine.Services;
using Engine.UI;
using Game.Economy;

namespace Game.Tests.Services;

/// <summary>The analytics and attribution calls the earlier tests leave out, sent from the real controls with
/// their exact names and level numbers, and a failing analytics file that never stops the game.</summary>
public class AnalyticsCatalogueTests
{
    /// <summary>
    /// Finds the button on or below the named object. A missing object or button ends the test here
    /// with a null reference.
    /// </summary>
    static Button Control(string holder) => GameObject.Find(holder)!.GetComponentInChildren<Button>()!;

    /// <summary>
    /// The custom events of exactly this name, in the order they were sent, so a comparison with a
    /// list also catches duplicates.
    /// </summary>
    static ServiceCall[] Custom(GameHost game, string name) =>
        game.Analytics.Calls.Where(c => c.Kind == "CustomEvent" && c.Name == name).ToArray();

    [Fact]
    public void MenuControls_SendGarageOpened_ChangeCarButtonClicked_AndMapOpened()
    {
        // Past the wrap the layout and the counter part: 60 completed levels on layout 10.
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentEventLevel", 60);
            p.SetInt("CurrentLevel", 10);
        });
        game.Tap(Control("GarageButton"));
        // One tap sends two events with different numbers: this one carries the layout, 10, and
        // the garage event below carries the completed count, 60.
        Assert.Equal([new ServiceCall("CustomEvent", "ChangeCarButtonClicked", 10)], Custom(game, "ChangeCarButtonClicked"));
        Assert.Equal([new ServiceCall("CustomEvent", "Garage Opened", 60)], Custom(game, "Garage Opened"));
        game.UI.CloseGaragePanel();
        // Leaves the garage time to close before the map button is tapped.
        game.StepSeconds(1);
        game.Tap(Control("MapButton"));
        Assert.Equal([new ServiceCall("CustomEvent", "Map Opened", 60)], Custom(game, "Map Opened"));
    }

    [Fact]
    public void IncomeUpgrades_SendTheNewLevel_PaidAndByVideo()
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("currentMoney", 600);
            p.SetInt("currentIncomeLevel", 3);
            p.SetInt("CurrentEventLevel", 2);
        });
        var upgrades = EngineObject.FindObjectOfType<UpgradeManager>()!;
        // The label sits directly inside its button, so the parent is what gets tapped.
        game.Tap(upgrades.IncomeCostText!.Transform.Parent!.GameObject.GetComponent<Button>()!);
        // The step from level 3 costs 550, which leaves 50 of the 600.
        Assert.Equal(600 - 550, game.Prefs.GetInt("currentMoney"));
        // Called directly instead of through a video. The 50 left would not pay for another step,
        // and this one must still raise the level from 4 to 5.
        upgrades.VideoIncomeUpgrade();
        Assert.Equal([4, 5], Custom(game, "IncomeUpgraded").Select(c => c.Level!.Value));
    }

    [Theory]
    [InlineData(2, new[] { "level_3" })]
    [InlineData(3, new string[0])]
    [InlineData(49, new[] { "level_50" })]
    public void LevelComplete_TracksTheMilestoneTokens_BeforeTheCompletedEvent(int counter, string[] tokens)
    {
        // The counter holds the levels already completed, so with 2 the third level is being
        // played and level_3 is due. With 3 it is the fourth, which has no token.
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", counter));
        game.TapToPlay();
        game.Level.StopBotCar();
        game.Level.LevelComplete();
        Assert.Equal(tokens, game.Services.Attribution.Calls.Select(c => c.Name));
        // The analytics event carries the counter as it stood before this level was added, 2 where
        // the token says level_3.
        Assert.Contains(new ServiceCall("LevelCompleted", null, counter), game.Analytics.Calls);
    }

    [Fact]
    public void UnwritableAnalyticsAndAttributionFiles_AreLoggedOnce_AndTheLevelsGoOn()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", p => p.SetInt("CurrentEventLevel", 2),
            options: new GameApp.Options(Autoplay: true, Levels: 2), setup: dataFolder =>
            {
                // A folder where each file should be: every append fails.
                Directory.CreateDirectory(Path.Combine(dataFolder, LocalAnalytics.FileName));
                Directory.CreateDirectory(Path.Combine(dataFolder, LocalAttribution.FileName));
            });
        // Autoplay plays the levels unaided; the wait gives up after 200 s of game time.
        game.StepUntil(() => Game.Autoplay.Autopilot.Instance!.LevelsCompleted >= 2, 200, "two levels played");
        // Several calls are made over two levels and each append fails, yet each file gets a
        // single warning.
        Assert.Equal(1, game.Log.Count(LocalAnalytics.FileName, LogLevel.Warning));
        Assert.Equal(1, game.Log.Count(LocalAttribution.FileName, LogLevel.Warning));
        Assert.True(game.Analytics.Calls.Count(c => c.Kind == "LevelCompleted") >= 2);
        // Two levels on top of the stored 2: progress is saved although the analytics files fail.
        Assert.Equal(4, game.Prefs.GetInt("CurrentEventLevel"));
    }
}
