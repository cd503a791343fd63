using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Driving;
using Game.Economy;
using Game.Level;
using Game.Tests.Economy;

namespace Game.Tests.Screens;

[Collection(ClassWideStateCollection.Name)]
public class LevelCompleteTests
{
    const double Frame = 1.0 / 60;

    /// <summary>The game at a completed-level count, the strike of the level set, and the level just completed.</summary>
    static GameHost Completed(int eventLevelBefore, string? remote = null, float strike = 4)
    {
        var game = GameHost.Start(remote, p => p.SetInt("CurrentEventLevel", eventLevelBefore));
        PowerMachine.rewardMultiplier = strike;
        game.TapToPlay();
        // As at the finish: the bot stops, then the level completes.
        game.Level.StopBotCar();
        game.Level.LevelComplete();
        return game;
    }

    static Button ButtonOf(GameObject? holder) => holder!.GetComponentInChildren<Button>(includeInactive: true)!;

    static double Now => Time.TimeSinceStartAsDouble;

    [Theory]
    [InlineData(4)]     // the next car's progress fills first (34 % to 67 %)
    [InlineData(30)]    // every car offered: no fill
    public void NewSystem_ClaimAndBarGrowFirst_ContinueTwoSecondsAfterThem(int eventLevelBefore)
    {
        using var game = Completed(eventLevelBefore);
        var ui = game.UI;
        double completed = Now;
        game.StepUntil(() => ui.claimTripleButton!.ActiveSelf, 2, "the claim button");
        double shown = Now;
        if (eventLevelBefore > 24) Assert.InRange(shown - completed, 0, 2 * Frame);
        Assert.True(ui.rewardBar!.ActiveSelf);
        Assert.False(ui.oldClaimTripleButton!.ActiveSelf);
        Assert.False(ui.continueButton!.ActiveSelf);
        Assert.True(ButtonOf(ui.claimTripleButton).Interactable);

        game.StepSeconds(0.5);
        Assert.Equal(Vector3.One, ui.claimTripleButton!.Transform.LocalScale);
        Assert.Equal(Vector3.One, ui.rewardBar.Transform.LocalScale);

        game.StepUntil(() => ui.continueButton.ActiveSelf, 2, "the continue button");
        Assert.InRange(Now - shown, 2 - Frame, 2 + Frame);
        game.StepSeconds(0.5);
        Assert.Equal(Vector3.One, ui.continueButton.Transform.LocalScale);
    }

    [Fact]
    public void OldSystem_ShowsTheFixedTripleAtOnce_NoBar_ContinueTwoSecondsLater()
    {
        using var game = Completed(4, """{ "IsNewRewardedSystem": 0 }""");
        var ui = game.UI;
        game.StepUntil(() => ui.oldClaimTripleButton!.ActiveSelf, 2, "the old claim button");
        double shown = Now;
        Assert.Equal("840", ui.levelCompleteOldRewardText!.Text); // base 280 × 3
        Assert.False(ui.claimTripleButton!.ActiveSelf);
        Assert.False(ui.rewardBar!.ActiveSelf);
        game.StepUntil(() => ui.continueButton!.ActiveSelf, 2.5, "the continue button");
        Assert.InRange(Now - shown, 2 - Frame, 2 + Frame);
        Assert.False(ui.rewardBar.ActiveSelf);

        // Its video pays the base twice more: three times the base in all.
        game.Tap(ButtonOf(ui.oldClaimTripleButton));
        Assert.False(ui.oldClaimTripleButton!.ActiveSelf);
        game.StepUntil(() => game.Prefs.GetInt("currentMoney") != 280, 8, "the video to pay");
        Assert.Equal(840, game.Prefs.GetInt("currentMoney"));
        Assert.Equal("840", ui.levelCompleteMoneyText!.Text);
    }

    [Fact]
    public void Offline_TheClaimShowsButCannotBePressed_ContinueLeadsToTheNextLevel()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 4));
        PowerMachine.rewardMultiplier = 4;
        game.TapToPlay();
        game.Runtime.Screen.IsOnline = false;
        game.Level.StopBotCar();
        game.Level.LevelComplete();
        var ui = game.UI;
        game.StepUntil(() => ui.continueButton!.ActiveSelf && ui.continueButton.Transform.LocalScale.X >= 1, 4, "the continue button");
        var claim = ButtonOf(ui.claimTripleButton);
        Assert.True(ui.claimTripleButton!.ActiveSelf);
        Assert.False(claim.Interactable);
        int money = game.Prefs.GetInt("currentMoney");

        game.Tap(claim);
        game.StepSeconds(0.5);
        Assert.True(ui.rewardBar!.GetComponent<RewardBar>()!.IsSwinging);
        Assert.Equal(money, game.Prefs.GetInt("currentMoney"));

        game.Tap(ButtonOf(ui.continueButton));
        var map = EngineObject.FindObjectOfType<LevelMapManager>();
        game.StepUntil(() => EngineObject.FindObjectOfType<LevelMapManager>() != map, 4, "the next level's scene");
        Assert.Equal(5, game.Level.currentEventLevel);
    }

    [Fact]
    public void CompletedUnlock_OffersDriveNowAndSendToGarage_AtOneAndAHalfSize_WithoutContinue()
    {
        using var game = Completed(2); // level 3 takes the Truck from 67 % to 100 %
        var ui = game.UI;
        game.StepUntil(() => ui.driveNowButton!.ActiveSelf, 3, "the drive-now offer");
        Assert.True(ui.sendToGarageButton!.ActiveSelf);
        game.StepSeconds(0.5);
        Assert.Equal(new Vector3(1.5f), ui.driveNowButton!.Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f), ui.sendToGarageButton.Transform.LocalScale);
        game.StepSeconds(3);
        Assert.False(ui.continueButton!.ActiveSelf);
        Assert.False(ui.claimTripleButton!.ActiveSelf);
        Assert.False(ui.rewardBar!.ActiveSelf);
        Assert.True(ButtonOf(ui.driveNowButton).Interactable);
    }

    [Fact]
    public void DriveNow_AfterItsVideo_TheOfferedCarIsOwnedAndDriven_AndTheNextLevelLoads()
    {
        using var game = Completed(2);
        var ui = game.UI;
        var garage = EngineObject.FindObjectOfType<Game.Garage.GarageManager>()!;
        string truckKey = garage.cars[1].unlockCarName;
        game.StepUntil(() => ui.driveNowButton!.ActiveSelf && ui.driveNowButton.Transform.LocalScale.X >= 1.5f, 4, "the drive-now offer");
        game.Tap(ButtonOf(ui.driveNowButton));
        game.StepUntil(() => EngineObject.FindObjectOfType<Game.Garage.GarageManager>() != garage, 10, "the next level's scene");
        Assert.Equal(1, game.Prefs.GetInt("CurrentSelectedCar"));
        Assert.Equal(1, game.Prefs.GetInt(truckKey));
        Assert.Equal(3, game.Level.currentEventLevel);
    }

    [Fact]
    public void SendToGarage_GoesOnToTheNextLevel_LeavingTheCarInTheGarage()
    {
        using var game = Completed(2);
        var ui = game.UI;
        var garage = EngineObject.FindObjectOfType<Game.Garage.GarageManager>()!;
        string truckKey = garage.cars[1].unlockCarName;
        game.StepUntil(() => ui.sendToGarageButton!.ActiveSelf && ui.sendToGarageButton.Transform.LocalScale.X >= 1.5f, 4, "the offer");
        game.Tap(ButtonOf(ui.sendToGarageButton));
        game.StepUntil(() => EngineObject.FindObjectOfType<Game.Garage.GarageManager>() != garage, 4, "the next level's scene");
        Assert.Equal(0, game.Prefs.GetInt("CurrentSelectedCar"));
        Assert.Equal(0, game.Prefs.GetInt(truckKey));
    }

    [Fact]
    public void ClaimWithAVideo_PaysBaseTimesTheMultiplierInTotal_FliesTheCoins_AndMovesOnByItself()
    {
        using var game = Completed(4);
        var ui = game.UI;
        var bar = ui.rewardBar!.GetComponent<RewardBar>()!;
        game.StepUntil(() => ui.claimTripleButton!.ActiveSelf && ui.claimTripleButton.Transform.LocalScale.X >= 1, 3, "the claim button");
        Assert.Equal(280, game.Prefs.GetInt("currentMoney")); // the level's base is paid at level complete

        game.Tap(ButtonOf(ui.claimTripleButton));
        int multiplier = bar.rewardMultiplier;
        Assert.InRange(multiplier, 2, 4);
        Assert.False(bar.IsSwinging);
        game.StepUntil(() => game.Prefs.GetInt("currentMoney") != 280, 8, "the video to pay");
        double paid = Now;

        Assert.Equal(280 * multiplier, game.Prefs.GetInt("currentMoney"));
        Assert.Equal((280 * multiplier).ToString(CultureInfo.InvariantCulture), ui.levelCompleteMoneyText!.Text);
        Assert.Equal((280 * multiplier).ToString(CultureInfo.InvariantCulture), ui.levelCompleteTotalMoneyText!.Text);
        Assert.False(ui.claimTripleButton!.ActiveSelf);
        Assert.False(ui.rewardBar.ActiveSelf);
        Assert.True(ui.continueButton!.ActiveSelf);
        Assert.Equal(Vector3.One, ui.continueButton.Transform.LocalScale);
        Assert.False(ButtonOf(ui.continueButton).Interactable);

        // Coin i lands on the balance's coin 0.24 s after it leaves, i × 0.04 s after the first.
        var target = ui.levelCompleteMoneyIcon!.Transform.Position;
        var coins = ui.LevelCompleteMoneys;
        Assert.Equal(6, coins.Length);
        game.StepSeconds(0.24 + Frame);
        Assert.True(Vector3.Distance(coins[0].Transform.Position, target) < 0.01f);
        Assert.True(Vector3.Distance(coins[^1].Transform.Position, target) > 1f);
        game.StepSeconds(0.04 * (coins.Length - 1));
        Assert.All(coins, c => Assert.True(Vector3.Distance(c.Transform.Position, target) < 0.01f));

        game.StepUntil(() => ui.mapPanel!.Transform.LocalScale.X >= 1, 3, "the map");
        Assert.InRange(Now - paid, 1.5 + 0.6 - Frame, 1.5 + 0.6 + 2 * Frame);
        Assert.False(ui.levelComplete!.ActiveSelf);
    }

    [Fact]
    public void ClaimWithoutAVideo_HidesTheClaimAndTheBar_PaysNothing_ContinueStillComes()
    {
        using var game = Completed(4);
        var ui = game.UI;
        game.StepUntil(() => ui.claimTripleButton!.ActiveSelf && ui.claimTripleButton.Transform.LocalScale.X >= 1, 3, "the claim button");
        game.Runtime.Screen.IsOnline = false; // the connection drops: no video can be had
        game.Tap(ButtonOf(ui.claimTripleButton));
        Assert.False(ui.claimTripleButton!.ActiveSelf);
        Assert.False(ui.rewardBar!.ActiveSelf);
        game.StepUntil(() => ui.continueButton!.ActiveSelf, 3, "the continue button");
        Assert.True(ButtonOf(ui.continueButton).Interactable);
        Assert.Equal(280, game.Prefs.GetInt("currentMoney"));
        Assert.Equal("280", ui.levelCompleteMoneyText!.Text);
    }

    [Theory]
    [InlineData(3, 0)]   // the next level is event level 4, below "FirstInterLevel" 5
    [InlineData(4, 1)]
    public void OnTheWayToTheNextLevel_AnInterstitialIsRequestedFromFirstInterLevelOn(int eventLevelBefore, int requests)
    {
        using var game = Completed(eventLevelBefore, """{ "FirstInterLevel": 5 }""");
        int before = game.Log.Entries.Count(e => e.Message.StartsWith("ad intervar", StringComparison.Ordinal));
        game.UI.RewardedWorkAround();
        game.StepSeconds(2.6);
        Assert.Equal(requests, game.Log.Entries.Count(e => e.Message.StartsWith("ad intervar", StringComparison.Ordinal)) - before);
    }

    [Fact]
    public void ShowMapThenNextLevel_AdvancesTheLevelItself_PlacesTheMarker_AndReloads()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 7));
        var ui = game.UI;
        var map = EngineObject.FindObjectOfType<LevelMapManager>()!;
        ui.StartRoutine(ui.ShowMapThenNextLevel());
        Assert.Equal(8, game.Prefs.GetInt("CurrentEventLevel"));
        game.StepSeconds(0.6 + 2 * Frame);
        var marker = map.playerIndicatorTransform!;
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal("9", map.LevelTexts[8].Text);
        Assert.True(Vector3.Distance(map.IndicatorPositionAt(8), marker.Transform.Position) < 0.01f);
        game.StepUntil(() => EngineObject.FindObjectOfType<LevelMapManager>() != map, 3, "the next level's scene");
        Assert.Equal(8, game.Level.currentEventLevel);
        Assert.DoesNotContain(game.Log.Entries, e => e.Message == "Before fade in out");
    }
}
