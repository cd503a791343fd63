using Engine;
using Engine.Hosting;
using Game;
using Game.Autoplay;
using Game.Records;
using Game.Screens;

namespace PedalFlip.Balance;

/// <summary>One level played headless by one driver: what the report needs of it.</summary>
public sealed record BalanceResult(int Layout, string Driver, int Run, bool Completed, bool Won, double FinishTime,
    float BotGap, bool HasBot, int Flips, int BestCombo, int Money, int RoofLandings, int Fetches);

public static class BalanceRun
{
    /// <summary>Game seconds a level may take before the run counts as not finished.</summary>
    public const double MaxSeconds = 150;

    /// <summary>Plays <paramref name="layout"/> as level layout + 1 on a fresh temporary data folder, default tunables,
    /// until its outcome (the first one: a lost level is not retried).</summary>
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
        pilot.Driver = new AutopilotDriver(BalanceDrivers.ForRun(driver, layout, run));
        pilot.BuysUpgrades = false;
        RunTracker? tracker = null;
        int frames = (int)(MaxSeconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            tracker ??= RunTracker.Current;
            if (tracker is { Outcome: not RunOutcome.InProgress }) break;
        }
        if (tracker is null || tracker.Outcome == RunOutcome.InProgress)
            return new BalanceResult(layout, driver.Name, run, false, false, 0, 0, tracker?.HasBot ?? layout > 0, tracker?.Flips ?? 0,
                tracker?.BestCombo ?? 0, 0, tracker?.RoofLandings ?? 0, tracker?.Fetches ?? 0);
        bool won = tracker.Outcome == RunOutcome.Completed;
        return new BalanceResult(layout, driver.Name, run, true, won, tracker.FinishTime, won ? tracker.BotGapSeconds : 0, tracker.HasBot,
            tracker.Flips, tracker.BestCombo, tracker.MoneyAtOutcome, tracker.RoofLandings, tracker.Fetches);
    }
}
