using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Services;
using Engine.UI;
using Engine.Vehicles;
using Game.Camera;
using Game.Content;
using Game.Driving;
using Game.Economy;
using Game.Garage;
using Game.Scene;
using Game.Screens;
using Game.Screens.UI;

namespace Game.Tests.Garage;

/// <summary>The roster on the real game scene: the driven car and its wiring, the garage browser, purchases and
/// unlocks, the bot's car and the level-complete unlock progress with its drive-now offer.</summary>
public class GarageTests
{
    static GameHost Start(int completedLevels = 0, string? remote = null, int? selectedCar = null, int money = 0, params string[] owned) =>
        GameHost.Start(remote, prefs =>
        {
            prefs.SetInt("CurrentEventLevel", completedLevels);
            if (selectedCar is { } car) prefs.SetInt("CurrentSelectedCar", car);
            if (money != 0) prefs.SetInt("currentMoney", money);
            foreach (var key in owned) prefs.SetInt(key, 1);
        });

    static GarageManager Garage => EngineObject.FindObjectOfType<GarageManager>()!;

    // This runtime's own screens: the class-wide UIManager.Instance is whichever scene was built last, on any thread.
    static UIManager UI => EngineObject.FindObjectOfType<UIManager>()!;

    static void Browse(GarageManager garage, int car)
    {
        while (garage.currentSelectedCarGarage < car) garage.NextCar();
    }

    static Button Control(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    static Button Face(GameObject root) => root.GetComponent<ButtonProxy>()?.Face ?? root.GetComponent<Button>()!;

    static void AssertDriven(GameHost game, int car)
    {
        var garage = Garage;
        var selected = garage.playerCars[car];
        Assert.Same(selected, garage.selectedCar);
        Assert.Equal([car], garage.playerCars.Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i));
        Assert.Same(selected.GetComponent<NewCarManager>(), game.Level.playerCarManager);
        Assert.Same(selected.GetComponent<VehicleController>(), game.Input.vehicleController);
        Assert.Same(selected.GetComponent<VehicleController>(), EngineObject.FindObjectOfType<UpgradeManager>()!.vehicleController);
        Assert.Same(selected.GetComponent<VehicleInput>(), game.Input.vehicleInput);
        Assert.Same(selected, game.Input.playerCar);
        var follow = EngineObject.FindObjectOfType<FollowPlayer>()!;
        Assert.Same(selected.Transform, follow.player);
        Assert.Same(selected.Transform.GetChild(7), follow.taptapPos);
    }

    // ---- the driven car ----

    [Theory]
    [InlineData(null, 0)]   // fresh install: nothing stored reads the Buggy
    [InlineData(3, 3)]
    [InlineData(8, 8)]
    [InlineData(12, 0)]     // a damaged store cannot drive a car outside the roster
    public void Creation_DrivesTheStoredCar_AndWiresItIn(int? stored, int driven)
    {
        using var game = Start(selectedCar: stored);
        AssertDriven(game, driven);
        Assert.Equal(stored is null, !game.Prefs.HasKey("CurrentSelectedCar"));
    }

    [Fact]
    public void OkButton_StoresTheHighlightedCar_ForTheNextLoad_WithoutSwitchingNow()
    {
        using var game = Start(completedLevels: 5, owned: "TruckUnlocked");
        var garage = Garage;
        Browse(garage, 1);
        Assert.True(garage.OKButton!.Interactable);
        garage.OKButton.Click();
        Assert.Equal(1, game.Prefs.GetInt("CurrentSelectedCar"));
        Assert.Contains(game.Analytics.Calls, c => c.Kind == "CustomEvent" && c.Name == "SelectedCar" && c.Level == 1);
        AssertDriven(game, 0);

        game.Level.RestartLevel();
        game.StepUntil(() => EngineObject.FindObjectOfType<GarageManager>() is { } g && g != garage, 3, "the scene to reload");
        game.Step();
        AssertDriven(game, 1);
    }

    [Fact]
    public void SoundSetting_SwitchesTheDrivenCarsEngineSound()
    {
        using var game = Start(selectedCar: 2, owned: "NormalUnlocked");
        var sound = Garage.selectedCar!.GetComponent<EngineSound>()!;
        Assert.True(sound.Enabled);
        game.Settings.ChangeSound();
        Assert.False(sound.Enabled);
        game.Settings.ChangeSound();
        Assert.True(sound.Enabled);
    }

    [Fact]
    public void FirstFrame_SetsGravityFromTheRemoteValue()
    {
        using var game = Start(remote: """{ "Gravity": -14 }""");
        Assert.Equal(new Vector3(0, -14, 0), Engine.Physics.Physics.Gravity);
    }

    // ---- the browser ----

    [Fact]
    public void Arrows_MoveTheHighlight_ScaleTheList_ScrollAndBuzz()
    {
        using var game = Start();
        var garage = Garage;
        Assert.Equal(new Vector3(1.5f), garage.GarageCars[0].Transform.LocalScale);
        game.Haptics.Clear();

        garage.NextCar();
        Assert.Equal(1, garage.currentSelectedCarGarage);
        Assert.Equal(0.125f, garage.garageScrollbar!.Value);
        Assert.Equal(Vector3.One, garage.GarageCars[0].Transform.LocalScale);
        Assert.Equal(new Vector3(1.5f), garage.GarageCars[1].Transform.LocalScale);
        Assert.Equal([HapticCall.OfPreset(HapticPreset.MediumImpact)], game.Haptics.Calls);

        garage.PreviousCar();
        Assert.Equal(0, garage.currentSelectedCarGarage);
        Assert.Equal(0f, garage.garageScrollbar.Value);
        Assert.Equal(new Vector3(1.5f), garage.GarageCars[0].Transform.LocalScale);
        Assert.Equal(2, game.Haptics.Calls.Count);
    }

    [Theory]
    [InlineData(0, false)]  // PreviousCar at the Buggy
    [InlineData(8, true)]   // NextCar at the Minibus
    public void Arrows_AtEitherEnd_ChangeNothing_AndPlayNoHaptic(int at, bool next)
    {
        using var game = Start();
        var garage = Garage;
        Browse(garage, at);
        float bar = garage.garageScrollbar!.Value;
        game.Haptics.Clear();

        if (next) garage.NextCar();
        else garage.PreviousCar();

        Assert.Equal(at, garage.currentSelectedCarGarage);
        Assert.Equal(bar, garage.garageScrollbar.Value);
        Assert.Equal(new Vector3(1.5f), garage.GarageCars[at].Transform.LocalScale);
        Assert.Empty(game.Haptics.Calls);
    }

    [Fact]
    public void LockedCar_BelowItsUnlockLevel_ShowsTheLockAndNoWayToUnlock()
    {
        using var game = Start(completedLevels: 2);
        var garage = Garage;
        Browse(garage, 1);
        var locked = garage.garageDisplayLockedCars[1];
        Assert.True(locked.GameObject.ActiveSelf);
        Assert.True(locked.Transform.GetChild(0).GameObject.ActiveSelf, "the lock badge");
        Assert.All(garage.garageDisplayCars, d => Assert.False(d.GameObject.ActiveSelf));
        Assert.False(garage.unlockWithMoneyButton!.ActiveSelf);
        Assert.False(garage.unlockWithRewardedButton!.ActiveSelf);
        Assert.False(garage.OKButton!.Interactable);
        Assert.True(garage.GarageCars[1].Transform.GetChild(1).GameObject.ActiveSelf, "the list's lock overlay");
    }

    [Fact]
    public void LockedCar_FromItsUnlockLevel_OffersBothUnlocks_WithItsPrice()
    {
        using var game = Start(completedLevels: 6);
        var garage = Garage;
        Assert.False(garage.GarageCars[2].Transform.GetChild(1).GameObject.ActiveSelf, "the list's lock overlay");
        Assert.True(garage.GarageCars[3].Transform.GetChild(1).GameObject.ActiveSelf);
        Browse(garage, 2);
        Assert.False(garage.garageDisplayLockedCars[2].Transform.GetChild(0).GameObject.ActiveSelf, "the lock badge");
        Assert.True(garage.unlockWithMoneyButton!.ActiveSelf);
        Assert.True(garage.unlockWithRewardedButton!.ActiveSelf);
        Assert.False(garage.OKButton!.Interactable);
        var money = garage.unlockWithMoneyButton.GetComponent<GarageUnlockButton>()!;
        Assert.Equal(1, money.currentCarData);
        Assert.Equal(1, garage.unlockWithRewardedButton.GetComponent<GarageUnlockButton>()!.currentCarData);
        Assert.Equal(garage.cars[2].UnlockPrice.ToString(CultureInfo.InvariantCulture), money.CarCostText!.Text);
    }

    // ---- unlocks ----

    [Theory]
    [InlineData(-100, false)]   // short of the price: nothing happens
    [InlineData(0, true)]       // exactly the price: the balance goes to 0
    [InlineData(250, true)]
    public void BuyButton_UnlocksOnlyWhenTheBalanceCoversThePrice(int overPrice, bool bought)
    {
        int price = CarPrice(1);
        using var game = Start(completedLevels: 3, money: price + overPrice);
        var garage = Garage;
        UI.OpenGaragePanel();
        game.StepSeconds(0.7);
        game.Tap(Control("NextCar"));
        Assert.Equal(1, garage.currentSelectedCarGarage);
        game.Tap(Face(garage.unlockWithMoneyButton!));

        Assert.Equal(bought, garage.cars[1].isUnlocked);
        Assert.Equal(bought ? 1 : 0, game.Prefs.GetInt("TruckUnlocked"));
        int balance = bought ? overPrice : price + overPrice;
        Assert.Equal(balance, game.Prefs.GetInt("currentMoney"));
        Assert.Equal(balance, EngineObject.FindObjectOfType<UpgradeManager>()!.currentMoney);
        Assert.Equal(bought, garage.garageDisplayCars[1].GameObject.ActiveSelf);
        Assert.Equal(!bought, garage.garageDisplayLockedCars[1].GameObject.ActiveSelf);
        Assert.Equal(bought, garage.OKButton!.Interactable);
        Assert.Equal(!bought, garage.unlockWithMoneyButton!.ActiveSelf);
        Assert.Equal(!bought, garage.unlockWithRewardedButton!.ActiveSelf);
        var picture = garage.GarageCars[1].Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.Equal(bought ? Color.White : GaragePanelBuilder.NotOwnedTint, picture.Color);
    }

    static int CarPrice(int car) => CarCatalog.Shared[car].UnlockPrice;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]     // offline: no video, so the car stays locked
    public void VideoButton_UnlocksTheCar_OnlyWhenAVideoIsWatched(bool online)
    {
        using var game = Start(completedLevels: 9);
        var garage = Garage;
        Browse(garage, 3);
        game.StepSeconds(0.5); // the ad service starts up
        game.Runtime.Screen.IsOnline = online;
        garage.unlockWithRewardedButton!.GetComponent<GarageUnlockButton>()!.TryRewardedUnlock();
        game.StepSeconds(6);

        Assert.Equal(online, garage.cars[3].isUnlocked);
        Assert.Equal(online, game.Prefs.HasKey("LorryUnlocked"));
        Assert.Equal(online, garage.garageDisplayCars[3].GameObject.ActiveSelf);
        Assert.Equal(online, garage.OKButton!.Interactable);
        Assert.Equal(!online, garage.unlockWithRewardedButton.ActiveSelf);
    }

    [Fact]
    public void StoredUnlocks_AreOwnedAfterALoad_InTheListAndTheBrowser()
    {
        using var game = Start(completedLevels: 10, owned: ["JeepUnlocked", "LamboUnlocked"]);
        var garage = Garage;
        Assert.Equal([true, false, false, false, true, false, true, false, false], garage.cars.Select(c => c.isUnlocked));
        var picture = garage.GarageCars[6].Transform.GetChild(0).GameObject.GetComponent<Image>()!;
        Assert.Equal(Color.White, picture.Color);
        Assert.False(garage.GarageCars[6].Transform.GetChild(1).GameObject.ActiveSelf);
        Browse(garage, 4);
        Assert.True(garage.garageDisplayCars[4].GameObject.ActiveSelf);
        Assert.True(garage.OKButton!.Interactable);
    }

    // ---- the bot's car ----

    [Theory]
    [InlineData(2, 1, true)]    // levels 2, 4, 6 … of the player earn a key
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 1, false)]   // a ratio of 0 never matches
    public void BotCar_IsChosenAndWired_WithItsKeyMarkerOnKeyLevels(int keyRatio, int completed, bool marker)
    {
        using var game = Start(completedLevels: completed, remote: $$"""{ "KeyRatio": {{keyRatio}} }""");
        var garage = Garage;
        var chosen = garage.botCars[garage.selectedBotCar];
        Assert.Equal([chosen], garage.botCars.Where(b => b.ActiveSelf));
        Assert.Same(chosen.GetComponent<BotCarInput>(), game.Level.botCarInput);
        Assert.Same(chosen.GetComponent<NewCarManager>(), game.Level.botCarManager);
        Assert.Equal(marker, chosen.Transform.GetChild(6).GetChild(0).GameObject.ActiveSelf);
        Assert.Contains(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Debug && e.Message == "Key Ratio : " + keyRatio);
    }

    [Theory]
    [InlineData(0, "0/3")]
    [InlineData(2, "2/3")]
    public void KeyMarker_ReadsPlusOneKey_OnlyDuringTheRace_AndTheMenuCountsTheKeysHeld(int keys, string count)
    {
        using var game = GameHost.Start(prefs: p =>
        {
            p.SetInt("CurrentEventLevel", 1);
            p.SetInt("KeyCount", keys);
        });
        game.Step(2);
        var garage = Garage;
        var marker = garage.botCars[garage.selectedBotCar].Transform.GetChild(6).GetChild(0).GetComponent<Engine.Rendering.TextMesh>()!;
        Assert.Equal(count, game.UI.menuKeyCountText!.Text);
        Assert.True(marker.GameObject.ActiveInHierarchy);
        Assert.False(marker.IsActiveAndEnabled);   // the menu: the bot stands beside the title
        game.TapToPlay();
        game.Step(2);
        Assert.True(marker.IsActiveAndEnabled);
        Assert.Equal("+1 KEY", marker.Text);
        game.Level.StopBotCar();
        game.Level.LevelComplete();
        game.Step(2);
        Assert.False(marker.IsActiveAndEnabled);   // the race is over: the results show
    }

    [Fact]
    public void FirstLevel_ActivatesNoBotCar()
    {
        using var game = Start();
        Assert.All(Garage.botCars, b => Assert.False(b.ActiveSelf));
    }

    // ---- the level-complete unlock progress ----

    /// <summary>Completes the level after <paramref name="completed"/> completed ones through the level's own code.</summary>
    static GameHost CompleteLevel(int completed, string? remote = null)
    {
        var game = Start(completed, remote);
        game.Level.LevelComplete();
        return game;
    }

    [Theory]
    [InlineData(0, 1, 1, 34)]       // Truck: 1 % → 34 % → 67 % → 100 %
    [InlineData(1, 1, 34, 67)]
    [InlineData(2, 1, 67, 100)]
    [InlineData(3, 2, 1, 34)]       // then the Normal
    [InlineData(22, 8, 34, 67)]
    [InlineData(23, 8, 67, 100)]    // the Minibus, the last car on offer
    public void LevelComplete_FillsTheNextCarsProgress_OnePercentAFrame(int completedBefore, int car, int from, int to)
    {
        using var game = CompleteLevel(completedBefore);
        var garage = Garage;
        Assert.Equal(from, garage.PreCompleteUnlockValue);
        Assert.Equal(to, garage.unlockRateValue);
        Assert.Same(CarPictures.Locked(car), garage.LevelCompleteLockedImage!.Sprite);
        Assert.Same(CarPictures.Owned(car), garage.LevelCompleteUnlockedImage!.Sprite);

        game.Step();
        Assert.Equal("%" + (from + 1), garage.LevelCompleteUnlockRate!.Text);
        Assert.Equal((100 - (from + 1)) / 100f, garage.LevelCompleteLockedImage.FillAmount, 4);
        int frames = 1 + game.StepUntil(() => garage.PreCompleteUnlockValue >= to, 2, "the fill");
        Assert.Equal(to - from, frames);
        Assert.Equal("%" + to, garage.LevelCompleteUnlockRate.Text);
        Assert.Equal((100 - to) / 100f, garage.LevelCompleteLockedImage.FillAmount, 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void BelowFullProgress_TheClaimAndContinueButtonsFollow(int newSystem)
    {
        using var game = CompleteLevel(4, $$"""{ "IsNewRewardedSystem": {{newSystem}} }""");
        var garage = Garage;
        game.StepUntil(() => !garage.isIncreasingRatio, 2, "the fill");
        game.Step();
        var claim = newSystem == 1 ? UI.claimTripleButton! : UI.oldClaimTripleButton!;
        var other = newSystem == 1 ? UI.oldClaimTripleButton! : UI.claimTripleButton!;
        Assert.True(claim.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Assert.Equal(newSystem == 1, UI.rewardBar!.ActiveSelf);
        Assert.False(UI.driveNowButton!.ActiveSelf);
        game.StepSeconds(2.1);
        Assert.True(UI.continueButton!.ActiveSelf);
    }

    [Fact]
    public void FullProgress_OffersTheCarToDriveNow_AndPulsesItsPicture()
    {
        using var game = CompleteLevel(2);
        var garage = Garage;
        game.StepUntil(() => !garage.isIncreasingRatio, 2, "the fill");
        Assert.Equal(1, garage.driveNowButton!.carToBeSelected);
        Assert.True(UI.driveNowButton!.ActiveSelf);
        Assert.True(UI.sendToGarageButton!.ActiveSelf);
        Assert.False(UI.continueButton!.ActiveSelf);
        Assert.False(garage.LevelCompleteUnlockRate!.GameObject.ActiveSelf);
        Assert.False(garage.cars[1].isUnlocked, "100 % offers the car; it does not give it");
        game.StepSeconds(0.4);
        Assert.True(garage.LevelCompleteUnlockedImage!.Transform.LocalScale.X > 1.35f);
        game.StepSeconds(2.5);
        Assert.False(UI.continueButton.ActiveSelf, "no continue button with the unlock offer");
    }

    [Theory]
    [InlineData(24)]
    [InlineData(40)]
    public void PastTheLastOffer_NoProgressPicture_StraightToTheButtons(int completedBefore)
    {
        using var game = CompleteLevel(completedBefore);
        var garage = Garage;
        Assert.False(garage.isIncreasingRatio);
        Assert.False(garage.LevelCompleteUnlockedImage!.GameObject.ActiveSelf);
        Assert.False(garage.LevelCompleteLockedImage!.GameObject.ActiveInHierarchy);
        Assert.False(garage.LevelCompleteUnlockRate!.GameObject.ActiveSelf);
        game.Step();
        Assert.True(UI.claimTripleButton!.ActiveSelf);
        game.StepSeconds(2.1);
        Assert.True(UI.continueButton!.ActiveSelf);
    }

    [Fact]
    public void ProgressRuns_EvenAfterTheGarageWasOpenedAndClosed()
    {
        using var game = Start(completedLevels: 1);
        UI.OpenGaragePanel();
        game.StepSeconds(0.7);
        UI.CloseGaragePanel();
        game.StepSeconds(0.7);
        Assert.False(UI.GaragePanel!.ActiveSelf);

        game.Level.LevelComplete();
        var garage = Garage;
        game.StepUntil(() => garage.PreCompleteUnlockValue >= 67, 2, "the fill");
        game.StepSeconds(2.2);
        Assert.True(UI.continueButton!.ActiveSelf);
    }

    [Fact]
    public void DriveNow_WithAWatchedVideo_DrivesAndOwnsTheCar_AndStoresBothKeysBeforeTheNextLevel()
    {
        using var game = CompleteLevel(2);
        var garage = Garage;
        game.StepUntil(() => !garage.isIncreasingRatio, 2, "the fill");
        game.StepSeconds(0.6);
        game.Tap(Face(UI.driveNowButton!));
        game.StepUntil(() => game.Prefs.HasKey("CurrentSelectedCar"), 7, "the video to finish");

        Assert.Equal(1, game.Prefs.GetInt("CurrentSelectedCar"));
        Assert.Equal(1, game.Prefs.GetInt("TruckUnlocked"));
        Assert.True(garage.cars[1].isUnlocked);
        AssertDriven(game, 1);

        game.StepUntil(() => EngineObject.FindObjectOfType<GarageManager>() is { } g && g != garage, 5, "the next level to load");
        game.Step();
        AssertDriven(game, 1);
        Assert.True(Garage.cars[1].isUnlocked);
        Assert.False(Garage.GarageCars[1].Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void DriveNow_WithoutAVideo_ChangesNothing()
    {
        using var game = CompleteLevel(5);
        var garage = Garage;
        game.StepUntil(() => !garage.isIncreasingRatio, 2, "the fill");
        game.Runtime.Screen.IsOnline = false;
        garage.driveNowButton!.UnlockWithRewarded();
        game.StepSeconds(1);
        Assert.False(game.Prefs.HasKey("CurrentSelectedCar"));
        Assert.False(game.Prefs.HasKey("NormalUnlocked"));
        AssertDriven(game, 0);
    }
}
