using Engine;
using Engine.UI;
using Game.Content;
using Game.Garage;
using Game.Services.Ads;

namespace Game.Tests.Garage;

/// <summary>Hats and antennas on the real garage: worn per car and stored under the car's keys, one of each kind,
/// shown on the car and its garage picture, unlocked by video or by chest.</summary>
public class CustomizationTests
{
    static GarageManager Garage(GameHost game) => game.UI.garageManager!;

    static GameHost StartWithItems(Action<Engine.Prefs.PrefsStore>? more = null, params int[] unlocked) =>
        GameHost.Start(prefs: p =>
        {
            foreach (int n in unlocked) p.SetInt(CosmeticItems.All[n].UnlockKey, 1);
            // Every car owned, so any of them can be highlighted and dressed.
            foreach (var name in CarCatalog.RosterNames) p.SetInt(name + "Unlocked", 1);
            more?.Invoke(p);
        });

    /// <summary>Opens the garage, highlights car <paramref name="car"/> and opens the customization panel, through the controls.</summary>
    static void OpenPanel(GameHost game, int car)
    {
        game.UI.OpenGaragePanel();
        game.StepSeconds(0.7);
        var garage = Garage(game);
        for (int i = 0; i < car; i++) garage.NextCar();
        game.Tap(garage.customizeButton!.GetComponentInChildren<Button>()!);
        game.StepSeconds(0.6);
        Assert.True(garage.customizePanel!.ActiveSelf);
    }

    static void TapItem(GameHost game, int number) => game.Tap(Garage(game).garageItems[number].GetComponent<Button>()!);

    static bool OnCar(GameHost game, int car, int number) =>
        Garage(game).playerCars[car].Transform.GetChild(GarageManager.ITEM_HOLDER_CHILD).GetChild(number).GameObject.ActiveSelf;

    static bool OnPicture(GameHost game, int car, int number) =>
        Garage(game).garageDisplayCars[car].Transform.GetChild(number).GameObject.ActiveSelf;

    [Fact]
    public void LockedItem_TapChangesNothing()
    {
        using var game = StartWithItems();
        OpenPanel(game, 1);
        TapItem(game, 0);
        Assert.False(Garage(game).garageItems[0].isSelected);
        Assert.False(OnCar(game, 1, 0));
        Assert.False(game.Prefs.HasKey("TruckSelectedItem"));
    }

    [Fact]
    public void Truck_SecondHatReplacesTheFirst_TappingItAgainTakesItOff()
    {
        using var game = StartWithItems(null, 0, 1);
        OpenPanel(game, 1);
        TapItem(game, 0);
        Assert.Equal(0, game.Prefs.GetInt("TruckSelectedItem"));
        Assert.True(OnCar(game, 1, 0) && OnPicture(game, 1, 0));

        TapItem(game, 1);
        Assert.Equal(1, game.Prefs.GetInt("TruckSelectedItem"));
        Assert.False(OnCar(game, 1, 0) || OnPicture(game, 1, 0));
        Assert.True(OnCar(game, 1, 1) && OnPicture(game, 1, 1));
        var item = Garage(game).garageItems[1];
        Assert.True(item.Transform.GetChild(2).GameObject.ActiveSelf, "the worn mark");
        Assert.Same(item.selectedSprite, item.GetComponent<Image>()!.Sprite);

        TapItem(game, 1);
        Assert.Equal(-1, game.Prefs.GetInt("TruckSelectedItem"));
        Assert.False(OnCar(game, 1, 1) || OnPicture(game, 1, 1));
        Assert.False(item.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.Same(item.notSelectedSprite, item.GetComponent<Image>()!.Sprite);
        // Nothing was stored for any other car.
        Assert.False(game.Prefs.HasKey("BuggySelectedItem"));
    }

    [Fact]
    public void HatAndAntenna_AreSeparateSlots()
    {
        using var game = StartWithItems(null, 2, 3, 5);
        OpenPanel(game, 4);
        TapItem(game, 2);
        TapItem(game, 3);
        Assert.True(OnCar(game, 4, 2) && OnCar(game, 4, 3));
        TapItem(game, 5);
        Assert.True(OnCar(game, 4, 2), "an antenna leaves the hat on");
        Assert.False(OnCar(game, 4, 3));
        Assert.Equal((2, 5), (game.Prefs.GetInt("JeepSelectedItem"), game.Prefs.GetInt("JeepAntenna")));
    }

    [Fact]
    public void OpeningThePanel_ForACarWithNothingStored_TakesEverythingOff()
    {
        using var game = StartWithItems(null, 0, 3);
        OpenPanel(game, 2);
        TapItem(game, 0);
        TapItem(game, 3);
        // Stored values are wiped behind the panel's back; reopening reads the store afresh.
        game.Prefs.DeleteKey("NormalSelectedItem");
        game.Prefs.DeleteKey("NormalAntenna");
        Garage(game).CloseCustomizePanel();
        game.StepSeconds(0.6);
        Garage(game).OpenCustomizePanel();
        Assert.False(OnCar(game, 2, 0) || OnCar(game, 2, 3));
        Assert.All(Garage(game).garageItems, i => Assert.False(i.isSelected));
    }

    [Fact]
    public void StoredItems_ShowOnTheDrivenCar_AndEveryGaragePicture_AtTheNextStart()
    {
        using var game = StartWithItems(p =>
        {
            p.SetInt("CurrentSelectedCar", 3);
            p.SetInt("LorrySelectedItem", 4);
            p.SetInt("LorryAntenna", 5);
            p.SetInt("MinibusSelectedItem", 1);
        }, 1, 4, 5);
        Assert.True(OnCar(game, 3, 4) && OnCar(game, 3, 5));
        Assert.False(OnCar(game, 3, 0));
        game.UI.OpenGaragePanel();
        game.StepSeconds(0.7);
        Assert.True(OnPicture(game, 3, 4) && OnPicture(game, 3, 5) && OnPicture(game, 8, 1));
        Assert.False(OnPicture(game, 0, 1));
    }

    [Fact]
    public void VideoUnlocksARandomLockedItem_UntilNoneIsLeft()
    {
        using var game = StartWithItems(null, 0, 1, 2, 3);
        var garage = Garage(game);
        Assert.Equal([4, 5], garage.lockedGarageItems.Select(i => i.myItemNumber));
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        game.StepUntil(() => ads.IsRewardedVideoAvailable(), 2, "the ad service");
        for (int round = 0; round < 3; round++)
        {
            int before = garage.lockedGarageItems.Count;
            garage.TryRewardedItem();
            game.StepUntil(() => !ads.IsShowingRewarded, 8, "the video to end");
            Assert.Equal(Math.Max(0, before - 1), garage.lockedGarageItems.Count);
        }
        Assert.Equal(1, game.Prefs.GetInt("CowboyHatUnlocked"));
        Assert.Equal(1, game.Prefs.GetInt("FlagAntennaUnlocked"));
        Assert.All(garage.garageItems, i => Assert.False(i.Transform.GetChild(1).GameObject.ActiveSelf));
    }

    [Fact]
    public void ItemModels_SitOnEveryCarsRoof_AndTheGaragePictureMatchesTheModel()
    {
        using var game = StartWithItems();
        var garage = Garage(game);
        for (int c = 0; c < CarCatalog.RosterSize; c++)
        {
            var holder = garage.playerCars[c].Transform.GetChild(GarageManager.ITEM_HOLDER_CHILD);
            Assert.Equal(CosmeticItems.Count, holder.ChildCount);
            for (int n = 0; n < CosmeticItems.Count; n++)
            {
                var model = holder.GetChild(n);
                Assert.Equal(CosmeticItems.PlaceOn(c, n), model.LocalPosition);
                Assert.NotNull(model.GameObject.GetComponent<Engine.Rendering.MeshRenderer>());
                // Above the wheels and inside the car's length.
                Assert.True(model.LocalPosition.Y > 0.9f, $"{CarCatalog.RosterNames[c]} item {n} sits too low");
                var picture = garage.garageDisplayCars[c].Transform.GetChild(n).GameObject.GetComponent<RectTransform>()!;
                Assert.InRange(picture.AnchorMin.X, 0.05f, 0.95f);
                Assert.InRange(picture.AnchorMin.Y, 0.2f, 1f);
            }
        }
    }
}
