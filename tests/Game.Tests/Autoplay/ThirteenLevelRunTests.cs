using System.Text.Json;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Game.Autoplay;
using Game.Economy;
using Game.Services.Ads;

namespace Game.Tests.Autoplay;

/// <summary>A headless run of thirteen levels from a fresh data folder, as <c>--autoplay --levels 13</c> plays
/// it: interstitials, a lost level, two chest rooms and the garage included, ending by itself; the store and
/// analytics.jsonl afterwards hold what those levels gave and did.</summary>
/// <summary>Long autopilot runs, alone like the layout drives but in their own collection, so that adding one does
/// not reorder the drives of <see cref="AutopilotCollection"/>.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AutopilotRunsCollection
{
    public const string Name = "Autopilot runs";
}

[Collection(AutopilotRunsCollection.Name)]
public class ThirteenLevelRunTests
{
    [Fact]
    public void ThirteenLevels_EndByThemselves_AndTheStoreAndAnalyticsHoldWhatTheyGave()
    {
        using var game = GameHost.Start(options: new GameApp.Options(Autoplay: true, Levels: 13));
        var pilot = Autopilot.Instance!;
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        int interstitials = 0, bestRewards = 0, chestsOpened = 0;
        bool wasShowing = false, lostOne = false;
        ChestManager? chests = null;
        bool itemFound = false;
        int keys = 0;
        var won = new List<string>();
        game.StepUntil(() =>
        {
            if (ads.IsShowingInterstitial && !wasShowing) interstitials++;
            wasShowing = ads.IsShowingInterstitial;
            var c = EngineObject.FindObjectOfType<ChestManager>();
            if (c != chests) { chests = c; itemFound = false; keys = c?.keyCount ?? 0; }
            if (c is not null)
            {
                if (c.isItemRewardFound && !itemFound) { bestRewards++; won.Add($"{c.rewardItem?.myItemNumber}@{game.Level.currentEventLevel} unlocked={c.rewardItem?.myItemSO?.isUnlocked}"); }
                itemFound = c.isItemRewardFound;
                if (c.keyCount < keys) chestsOpened += keys - c.keyCount;
                keys = c.keyCount;
            }
            // Level 3 is lost once: the bot is put over the line while the player drives.
            if (!lostOne && game.Level is { currentEventLevel: 2, isLevelStarted: true } level && level.botCarManager is { } bot
                && pilot.Stage == AutopilotStage.Driving)
            {
                lostOne = true;
                GameHost.RollIntoTheFinish(bot, speed: 25);
            }
            return WindowEvents.Of(game.Runtime).QuitPending;
        }, 1200, "the run to end by itself");

        Assert.True(WindowEvents.Of(game.Runtime).ExitCode == 0, pilot.StopReason);
        Assert.Equal(13, pilot.LevelsCompleted);
        Assert.True(pilot.LevelsFailed >= 1);
        Assert.True(interstitials >= 1, "interstitials were shown and closed");

        // Keys after levels 2, 4 … 12, all spent in the rooms after levels 6 and 12 (three more for a video each).
        var prefs = game.Prefs;
        Assert.Equal(13, prefs.GetInt("CurrentEventLevel"));
        Assert.Equal(13, prefs.GetInt("CurrentLevel"));
        Assert.Equal(0, prefs.GetInt("KeyCount"));
        Assert.Equal(12, chestsOpened);
        int itemsUnlocked = Game.Content.CosmeticItems.All.Count(i => prefs.GetInt(i.UnlockKey) == 1);
        Assert.True(bestRewards == itemsUnlocked, string.Join("; ", won));
        Assert.InRange(bestRewards, 0, 2);
        Assert.True(prefs.GetInt("currentSpeedLevel") > 0 && prefs.GetInt("currentIncomeLevel") > 0, "the money bought upgrades");

        // analytics.jsonl: every level started and ended in order with its counter; the lost level reset and replayed.
        var lines = File.ReadAllLines(Path.Combine(game.DataFolder, LocalAnalytics.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (Kind: e.GetProperty("kind").GetString()!, Name: e.TryGetProperty("name", out var n) ? n.GetString() : null, Level: e.GetProperty("level").GetInt32()))
            .ToArray();
        var ends = lines.Where(l => l.Kind is "LevelCompleted" or "LevelFailed").ToArray();
        Assert.Equal(Enumerable.Range(0, 13), ends.Where(l => l.Kind == "LevelCompleted").Select(l => l.Level));
        Assert.Contains(("LevelFailed", (string?)null, 2), ends);
        Assert.Contains(lines, l => l is { Name: "Level Resetted", Level: 2 });
        int current = -1;
        foreach (var l in lines)
        {
            if (l.Kind == "LevelStarted") { Assert.True(l.Level >= current, "levels start in order"); current = l.Level; }
            else if (l.Kind is "LevelCompleted" or "LevelFailed") Assert.True(current == l.Level, $"{l.Kind} {l.Level} after the start of {current}: " + string.Join(", ", lines.Select(x => x.Kind[..5] + ":" + x.Name + ":" + x.Level)));
            else if (l.Name == "Flipped") Assert.Equal(current + 1, l.Level);
        }
        Assert.Equal(Enumerable.Range(1, prefs.GetInt("currentSpeedLevel")), lines.Where(l => l.Name == "SpeedUpgraded").Select(l => l.Level));
        Assert.Equal(Enumerable.Range(1, prefs.GetInt("currentIncomeLevel")), lines.Where(l => l.Name == "IncomeUpgraded").Select(l => l.Level));
        if (pilot.ItemsWorn + pilot.CarsBought > 0)
        {
            Assert.Contains(lines, l => l.Name == "Garage Opened");
            Assert.Contains(lines, l => l.Name == "ChangeCarButtonClicked");
        }
        var attribution = File.ReadAllLines(Path.Combine(game.DataFolder, LocalAttribution.FileName));
        Assert.Equal(3, attribution.Length); // counters 2, 4 and 9 of the milestone list
    }
}
