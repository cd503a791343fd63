using System.Numerics;
using Engine;
using Engine.UI;
using Game.Scene;
using Tavrik.Runtime.Utility;

namespace Game.Tests.Screens;

public class DebugReadoutsTests
{
    [Fact]
    public void EveryStart_CountsTheDay_AndTheReadoutsShowItWithTheFrameRate()
    {
        using var game = GameHost.Start();
        int today = DailyUserChecker.DayNumber(DailyUserChecker.Clock());
        Assert.Equal(today, game.Prefs.GetInt(DailyUserChecker.LAST_DAY_KEY, -1));
        Assert.Equal(1, game.Prefs.GetInt(DailyUserChecker.REPEATING_DAYS_KEY, -1));

        var strip = DebugReadoutsBuilder.Build(Ui.Canvas("Debug"), new Vector2(0.5f, 1), Vector2.Zero, 900);
        game.StepSeconds(0.6);
        var labels = strip.GetComponentsInChildren<Label>();
        Assert.Equal("FPS: 60", labels[0].Text);
        Assert.Equal("Days in a row: 1 (new day)", labels[1].Text);
    }
}
