using Engine;
using Game.Level;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class PlayNowTests
{
    /// <summary>Puts interstitials up until one advertises a car other than the first, and returns it.</summary>
    static int ShowACarAd(DesktopAdService ads)
    {
        for (int tries = 0; tries < 40; tries++)
        {
            ads.ShowInterstitialNow();
            if (ads.CurrentAd.Car >= 1) return ads.CurrentAd.Car;
            ads.View!.InterstitialClose.Click();
        }
        throw new InvalidOperationException("no car ad came up");
    }

    // PLAY NOW on a car's ad opens the garage on that car, scrolled to it: at once from the menu, and on the next
    // menu when the ad came up during a run or between levels.
    static bool GarageOpen(GameHost game) => game.UI.GaragePanel is { ActiveSelf: true } g && g.Transform.LocalScale.X > 0.99f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PlayNow_OpensTheGarageOnTheAdvertisedCar(bool duringARun)
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 3));
        game.Step(2);
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        if (duringARun) game.TapToPlay();
        int car = ShowACarAd(ads);
        game.Tap(ads.View!.InterstitialPlayNow);
        Assert.False(ads.View.Interstitial.ActiveSelf);
        if (duringARun)
        {
            game.StepSeconds(1);
            Assert.False(GarageOpen(game));   // the run goes on
            var level = game.Level;
            game.LoadScene(GameApp.GAME_SCENE);
            game.StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is { } l && l != level, 3, "the next scene");
        }
        game.StepSeconds(1.2);
        var garage = game.UI.garageManager!;
        Assert.True(GarageOpen(game));
        Assert.True(car == garage.currentSelectedCarGarage, $"garage on car {garage.currentSelectedCarGarage}, the ad was for car {car}");
        Assert.Equal(garage.ScrollValueFor(car), garage.garageScrollbar!.Value, 3);
        Assert.Equal(-1, ads.RequestedGarageCar);
    }

    [Fact]
    public void PlayNow_OnAnAdForSomethingElse_OnlyClosesTheCard()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 3));
        game.Step(2);
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        ads.ShowInterstitialNow();
        while (ads.CurrentAd.Car >= 0)
        {
            ads.View!.InterstitialClose.Click();
            ads.ShowInterstitialNow();
        }
        game.Tap(ads.View!.InterstitialPlayNow);
        game.StepSeconds(1.2);
        Assert.False(ads.View.Interstitial.ActiveSelf);
        Assert.False(GarageOpen(game));
    }
}
