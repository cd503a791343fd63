using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Autoplay;
using Game.Level;
using Game.Services.Ads;

namespace Game.Tests.Autoplay;

/// <summary>The autopilot never waits for ever: adverts are closed, an unavailable video takes its failure path,
/// a lost level is restarted, and a run that cannot go on ends with a message and a non-zero exit code.</summary>
[Collection(AutopilotCollection.Name)]
public class AutopilotRecoveryTests
{
    static GameHost StartPilot(string? remote = null, Action<Engine.Prefs.PrefsStore>? prefs = null, string? ads = null, int levels = 0) =>
        GameHost.Start(remote, prefs, new GameApp.Options(Autoplay: true, Levels: levels == 0 ? null : levels), ads);

    static Autopilot Pilot => Autopilot.Instance!;

    [Fact]
    public void Interstitial_OverTheMenu_IsClosedAndTheLevelIsPlayed()
    {
        using var game = StartPilot("""{ "IsHammerOn": 0 }""");
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        Pilot.Enabled = false;
        game.StepUntil(ads.IsInterstitialReady, 10, "an interstitial to be ready");
        ads.ShowInterstitial();
        Pilot.Enabled = true;
        game.StepUntil(() => !ads.IsShowingInterstitial, 5, "the autopilot to close the interstitial");
        game.StepUntil(() => game.Level.isLevelStarted, 5, "the level to start after the advert");
    }

    [Theory]
    [InlineData("""{ "rewardedAvailable": false }""")]
    [InlineData("""{ "offline": true }""")]
    public void NoRewardedVideo_LevelsStillComplete(string adsJson)
    {
        using var game = StartPilot("""{ "IsHammerOn": 0 }""", ads: adsJson);
        game.StepUntil(() => Pilot.LevelsCompleted >= 2, 200, "two completed levels without a rewarded video");
        Assert.Equal(2, game.Prefs.GetInt("CurrentEventLevel"));
        Assert.Null(Pilot.StopReason);
    }

    [Fact]
    public void SameLevelLostFiveTimes_EndsTheRunWithAnExitCode()
    {
        // A bot far faster than any car: every attempt is lost, and each loss must be restarted for the next.
        using var game = StartPilot("""{ "BotRoadSpeed": 6, "BotRampSpeed": 6, "IsHammerOn": 0 }""",
            p => p.SetInt("CurrentEventLevel", 1), levels: 3);
        var firstScene = game.Level;
        game.StepUntil(() => Pilot.QuitRequested, 600, "the autopilot to give up");
        Assert.Equal(5, Pilot.LevelsFailed);
        Assert.Equal(Autopilot.STUCK_EXIT_CODE, WindowEvents.Of(game.Runtime).ExitCode);
        Assert.Contains("level 2 lost 5 times in a row", Pilot.StopReason);
        Assert.Contains(game.Log.Entries, e => e.Message.Contains("autopilot stopped: level 2 lost 5 times"));
        Assert.NotSame(firstScene, game.Level);
        Assert.Equal(0, game.Prefs.GetInt("CurrentEventLevel") - 1);
    }

    [Fact]
    public void TwoLossesInARow_SwitchToTheFastestCarOwned()
    {
        // The cheapest car bought along the way can be the slowest (the tank), and a player held up would switch.
        using var game = StartPilot("""{ "BotRoadSpeed": 6, "BotRampSpeed": 6, "IsHammerOn": 0 }""", p =>
        {
            p.SetInt("CurrentEventLevel", 20);
            p.SetInt("CurrentLevel", 20);
            p.SetInt("TankUnlocked", 1);
            p.SetInt("LamboUnlocked", 1);
            p.SetInt("CurrentSelectedCar", 5);
        });
        Pilot.WearsItems = false;
        for (int losses = 1; losses <= 2; losses++)
        {
            game.StepUntil(() => Pilot.LevelsFailed == losses, 200, "a loss");
            var lost = game.Level;
            game.StepUntil(() => game.Level != lost && game.Level.isLevelStarted, 60, "the retry to start");
            if (losses == 1) Assert.Equal(5, game.Prefs.GetInt("CurrentSelectedCar"));
        }
        Assert.Equal(6, game.Prefs.GetInt("CurrentSelectedCar"));
    }

    [Fact]
    public void ScreenThatNeverMovesOn_IsGivenUpAfterAMinute()
    {
        using var game = StartPilot();
        game.UI.tapToPlayButton!.Interactable = false;
        game.StepSeconds(55);
        Assert.False(Pilot.QuitRequested);
        game.StepUntil(() => Pilot.QuitRequested, 10, "the stuck menu to be noticed");
        Assert.Equal(Autopilot.STUCK_EXIT_CODE, Pilot.ExitCode);
        Assert.Contains("no progress for 60 s on the Menu screen", Pilot.StopReason);
        Assert.True(WindowEvents.Of(game.Runtime).QuitPending);
    }

    [Fact]
    public void LevelThatNeverEnds_IsGivenUp_EvenWhenEveryOtherCheckIsSatisfied()
    {
        using var game = StartPilot("""{ "IsHammerOn": 0 }""");
        // Screens that keep changing, or a car that creeps on, reset the stuck and headway checks; stand for them.
        Pilot.StuckSeconds = Pilot.NoHeadwaySeconds = float.PositiveInfinity;
        game.StepUntil(() => game.Level.isLevelStarted, 10, "the level to start");
        game.PlayerCar.GetComponent<Rigidbody>()!.IsKinematic = true;
        game.StepSeconds(170);
        Assert.False(Pilot.QuitRequested);
        game.StepUntil(() => Pilot.QuitRequested, 15, "the endless level to be given up");
        Assert.Equal(Autopilot.STUCK_EXIT_CODE, Pilot.ExitCode);
        Assert.Contains("level 1 has not ended in 180 s (now on the Driving screen)", Pilot.StopReason);
    }

    // Wedged still, or rocked back and forth against a climb it cannot take and gaining a metre now and then
    // (which went on for minutes of a long run): either way a player would restart.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void CarWithoutHeadway_IsRestartedFromThePausePanel(float creepEveryThreeSeconds)
    {
        using var game = StartPilot("""{ "IsHammerOn": 0 }""");
        game.StepUntil(() => game.Level.isLevelStarted, 10, "the level to start");
        var scene = game.Level;
        game.PlayerCar.GetComponent<Rigidbody>()!.IsKinematic = true;
        double creepAt = Time.TimeSinceStartAsDouble + 3;
        game.StepUntil(() =>
        {
            if (Time.TimeSinceStartAsDouble >= creepAt)
            {
                creepAt += 3;
                game.PlayerCar.Transform.Position += new System.Numerics.Vector3(0, 0, creepEveryThreeSeconds);
            }
            return Pilot.LevelsRestarted == 1;
        }, 40, "the wedged run to be restarted");
        game.StepUntil(() => game.Level != scene && game.Level.isLevelStarted, 10, "the restarted level to run");
        Assert.Equal(0, game.Level.currentEventLevel);
        Assert.Null(Pilot.StopReason);
    }

    [Fact]
    public void LevelsOption_QuitsCleanlyAfterThatManyLevels()
    {
        using var game = StartPilot("""{ "IsHammerOn": 0 }""", levels: 2);
        var lines = new List<string>();
        Pilot.LevelReport += lines.Add;
        game.StepUntil(() => WindowEvents.Of(game.Runtime).QuitPending, 200, "the run to end after two levels");
        Assert.Equal(2, Pilot.LevelsCompleted);
        Assert.Equal(0, WindowEvents.Of(game.Runtime).ExitCode);
        Assert.Equal(["level 1 layout 0 completed", "level 2 layout 1 completed"], lines.Select(l => l[..l.IndexOf(" game", StringComparison.Ordinal)]));
    }
}

[Collection(AutopilotRunsCollection.Name)]
public class AutopilotGarageTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void MenuVisit_BuysTheCheapestAffordableCar_DrivesIt_AndPutsOnAnUnlockedHat()
    {
        using var game = GameHost.Start("""{ "IsHammerOn": 0 }""", p =>
        {
            p.SetInt("CurrentEventLevel", 4);
            p.SetInt("CurrentLevel", 4);
            p.SetInt("currentMoney", 100000);
            p.SetInt("TopHatUnlocked", 1);
        }, new GameApp.Options(Autoplay: true));
        var pilot = Autopilot.Instance!;
        pilot.BuysUpgrades = false;
        var garage = game.UI.garageManager!;
        int cheapest = Enumerable.Range(1, 8).Where(c => garage.GarageCars[c].GetComponent<Game.Garage.GarageCar>()!.unlockLevel <= 4)
            .OrderBy(c => garage.cars[c].UnlockPrice).First();
        double last = 0;
        game.StepUntil(() =>
        {
            if (Time.TimeSinceStartAsDouble - last > 1)
            {
                last = Time.TimeSinceStartAsDouble;
                output.WriteLine($"t={last:F0} stage={pilot.Stage} hl={garage.currentSelectedCarGarage} sel={garage.currentSelectedCar} gp={game.UI.GaragePanel!.ActiveSelf}/{game.UI.GaragePanel.Transform.LocalScale.X:F2} at={pilot.LookingAt?.Transform.Parent?.GameObject.Name}/{pilot.LookingAt?.GameObject.Name} cp={garage.customizePanel!.ActiveSelf}/{garage.customizePanel.Transform.LocalScale.X:F2}");
            }
            return game.Level.isLevelStarted;
        }, 60, "the level to start after the garage visit");
        Assert.Equal(1, pilot.CarsBought);
        Assert.Equal(1, pilot.ItemsWorn);
        Assert.Equal(cheapest, game.Prefs.GetInt("CurrentSelectedCar"));
        Assert.Equal(1, game.Prefs.GetInt(garage.cars[cheapest].unlockCarName));
        Assert.Equal(100000 - garage.cars[cheapest].UnlockPrice, game.Prefs.GetInt("currentMoney"));
        Assert.Equal(0, game.Prefs.GetInt(Game.Content.CarCatalog.RosterNames[cheapest] + "SelectedItem"));
    }
}
