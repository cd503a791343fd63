using Engine;
using Engine.Hosting;
using Game;
using Game.Autoplay;
using Game.Garage;
using Game.Level;
using Game.Records;
using Game.Screens;

namespace PedalFlip.Balance;

/// <summary>One level played headless by one driver: what the report needs of it. <see cref="Lead"/> is how far the
/// player's car was ahead of the bot's when the first of them crossed the finish, in metres: negative when the bot
/// was ahead, 0 without a bot. <see cref="BotCar"/> is the bot's car raced (−1: none).</summary>
public sealed record BalanceResult(int Layout, string Driver, int Run, bool Completed, bool Won, double FinishTime,
    float BotGap, bool HasBot, int Flips, int BestCombo, int Money, int RoofLandings, int Fetches, float Lead = 0, int BotCar = -1);

public static class BalanceRun
{
    /// <summary>Game seconds a level may take before the run counts as not finished.</summary>
    public const double MaxSeconds = 150;

    /// <summary>Plays <paramref name="layout"/> as level layout + 1 on a fresh temporary data folder, default tunables,
    /// until its outcome (the first one: a lost level is not retried). Run r races the bot's car (layout + r − 1)
    /// mod the number of bot cars, so as many runs as there are bot cars meet each of them once, as players meet
    /// them at random.</summary>
    public static BalanceResult Play(int layout, BalanceDrivers.Driver driver, int run)
    {
        using var host = new HeadlessHost();
        host.Runtime.Prefs.SetInt("CurrentLevel", layout);
        host.Runtime.Prefs.SetInt("CurrentEventLevel", layout);
        GameApp.Configure(host.Runtime, new GameApp.Options(Autoplay: true) { Record = false });
        host.Activate();
        PlayerOptions.IsBalanceRun = true;
        host.LoadScene(GameApp.BOOT_SCENE);
        var pilot = Autopilot.Instance!;
        // The autopilot takes its skill afresh at every level start.
        pilot.Skill = BalanceDrivers.ForRun(driver, layout, run);
        pilot.BuysUpgrades = false;
        // The garage draws the bot's car on its first frame; the menu is still up after it.
        host.Step();
        int botCar = -1;
        if (EngineObject.FindObjectOfType<GarageManager>() is { botCars.Length: > 0 } garage && layout > 0)
        {
            garage.selectedBotCar = botCar = (layout + run - 1) % garage.botCars.Length;
            garage.ChangeBotCar();
        }
        var level = EngineObject.FindObjectOfType<LevelManager>();
        RunTracker? tracker = null;
        float lead = 0;
        bool crossed = false;
        int frames = (int)(MaxSeconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            tracker ??= RunTracker.Current;
            // At the first crossing, how far the player's car is ahead of the bot's (behind it when negative).
            if (!crossed && tracker is not null && level is { playerCarManager: { } me } && botCar >= 0 && level.botCarManager is { } bot
                && (tracker.FinishFrame >= 0 || bot.isLevelCompleted))
            {
                crossed = true;
                lead = me.Transform.Position.Z - bot.Transform.Position.Z;
            }
            if (tracker is { Outcome: not RunOutcome.InProgress }) break;
        }
        if (tracker is null || tracker.Outcome == RunOutcome.InProgress)
            return new BalanceResult(layout, driver.Name, run, false, false, 0, 0, tracker?.HasBot ?? layout > 0, tracker?.Flips ?? 0,
                tracker?.BestCombo ?? 0, 0, tracker?.RoofLandings ?? 0, tracker?.Fetches ?? 0, lead, botCar);
        bool won = tracker.Outcome == RunOutcome.Completed;
        return new BalanceResult(layout, driver.Name, run, true, won, tracker.FinishTime, won ? tracker.BotGapSeconds : 0, tracker.HasBot,
            tracker.Flips, tracker.BestCombo, tracker.MoneyAtOutcome, tracker.RoofLandings, tracker.Fetches, lead, botCar);
    }
}
