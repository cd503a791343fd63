/*
 * Runs the real scene with the desktop ad service and compares rectangles on screen before, during
 * and after a banner. The strip, the drawn banner and the lifted menu must all agree on one
 * height.
 */
using Engine;
using Engine.UI;
using Game.Services;
using Game.Services.Ads;

namespace Game.Tests.Services;

/// <summary>The banner's strip and reserved height in the real game scene, following the ad service's events.</summary>
public class BannerSceneTests
{
    [Fact]
    public void BannerLoaded_ShowsTheStripAtTheBannersHeight_AndLiftsTheScreens_FailedHidesIt()
    {
        using var game = GameHost.Start();
        var ads = (DesktopAdService)AdWrapper.For(game.Runtime);
        var strip = BannerBGEnabler.Instance.bg!;
        var menu = game.UI.MainMenuPanel!.GetComponent<RectTransform>()!;
        // Measured before the banner has loaded, as the position to return to later.
        float bottomWithout = menu.ScreenBounds.YMax;
        game.StepUntil(() => ads.IsBannerShown, 3, "the banner to load");
        // The event has arrived; the layout gets two frames to follow it.
        game.Step(2);
        Assert.True(strip.ActiveSelf);
        var rect = strip.GetComponent<RectTransform>()!;
        int pixels = BannerResizer.HeightForDpi(game.Runtime.Screen.Dpi);
        Assert.Equal(pixels, rect.ScreenBounds.Height, 0.5f);
        Assert.Equal(ads.View!.Banner.ScreenBounds.Height, rect.ScreenBounds.Height, 0.5f);
        // Window y grows downwards: the menu's bottom edge rises by the banner's height.
        Assert.Equal(bottomWithout - pixels, menu.ScreenBounds.YMax, 0.5f);

        // With the network off the next load fails, and that failure must take down the strip of
        // the banner already showing.
        game.Runtime.Screen.IsOnline = false;
        ads.LoadBanner();
        game.StepUntil(() => !strip.ActiveSelf, 2, "the failed load to hide the strip");
        game.Step(2);
        Assert.Equal(bottomWithout, menu.ScreenBounds.YMax, 0.5f);
    }

    [Fact]
    public void NextScene_KeepsTheOneStripInCharge()
    {
        using var game = GameHost.Start();
        var first = BannerBGEnabler.Instance;
        // Loads the same scene again, which brings another strip object along; it has to give way
        // to the first.
        game.LoadScene(GameApp.GAME_SCENE);
        game.Step(3);
        Assert.Same(first, BannerBGEnabler.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<BannerBGEnabler>());
        // The background must survive the load together with its owner, or the kept instance would
        // switch a destroyed object.
        Assert.True(EngineObject.IsAlive(first.bg));
    }
}
