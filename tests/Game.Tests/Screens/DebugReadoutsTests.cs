using Engine;
using Engine.UI;
using Tavrik.Runtime.Utility;

namespace Game.Tests.Screens;

public class DebugReadoutsTests
{
    [Fact]
    public void EveryStart_CountsTheDay_AndTheTestPanelShowsItWithTheFrameRate()
    {
        using var game = GameHost.Start();
        int today = DailyUserChecker.DayNumber(DailyUserChecker.Clock());
        Assert.Equal(today, game.Prefs.GetInt(DailyUserChecker.LAST_DAY_KEY, -1));
        Assert.Equal(1, game.Prefs.GetInt(DailyUserChecker.REPEATING_DAYS_KEY, -1));

        var config = EngineObject.FindObjectOfType<Game.Level.ConfigManager>()!;
        config.OpenConfigPanel();
        game.StepSeconds(0.6);
        var strip = config.panel!.Transform.Find("Card")!.Find("DebugReadouts")!;
        var labels = strip.GameObject.GetComponentsInChildren<Label>();
        Assert.Equal("FPS: 60", labels[0].Text);
        Assert.Equal("Days in a row: 1 (new day)", labels[1].Text);
    }
}
