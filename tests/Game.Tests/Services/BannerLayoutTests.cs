/*
 * Checks the two parts that make room for a banner on a headless host: BannerResizer, which sets a
 * rectangle's height from the screen density, and BannerBGEnabler, which shows or hides its strip
 * as the ad wrapper's events arrive. A FakeAdWrapper raises those events by hand.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Services;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class BannerLayoutTests
{
    [Theory]
    [InlineData(320, 108)]
    [InlineData(160, 54)]
    [InlineData(480, 162)]
    [InlineData(420, 142)] // 141.75
    public void Resizer_GivesItsRectangleTheBannersHeightOnScreen_AndKeepsTheWidth(float dpi, int pixels)
    {
        using var host = new HeadlessHost(width: 540, height: 1170);
        // Set before the component is added, because the resizer applies the height as soon as it
        // is attached; no frame is stepped below.
        host.Runtime.Screen.Dpi = dpi;
        var canvas = Ui.Canvas();
        var strip = Ui.Rect("Banner strip", canvas);
        strip.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(-40, 10), new Vector2(0, 5));
        float width = strip.ScreenBounds.Width;

        var resizer = strip.GameObject.AddComponent<BannerResizer>();
        // The height is 54 pixels for each 160 of density, in whole pixels: 320 * 54 / 160 = 108.
        Assert.Equal(pixels, resizer.CalculateBannerHeight());
        Assert.Equal(pixels, strip.ScreenBounds.Height, 0.01f);
        Assert.Equal(width, strip.ScreenBounds.Width, 0.01f);
    }

    [Fact]
    public void Strip_ShowsWhileABannerIsThere_AndHidesAgainOnAFailureAfterALoad()
    {
        using var host = new HeadlessHost();
        var ads = new FakeAdWrapper();
        host.Runtime.Services.Set<IAdWrapper>(ads);
        var bg = new GameObject("Banner background");
        bg.SetActive(false);
        var enabler = new GameObject("BannerBG").AddComponent<BannerBGEnabler>();
        enabler.bg = bg;

        ads.Loaded();
        Assert.False(bg.ActiveSelf); // it listens from its first frame on
        host.Step();

        ads.Loaded("some unit");
        Assert.True(bg.ActiveSelf);
        // The unit's name makes no difference: a failure of another unit hides the strip too.
        ads.Failed("another unit");
        Assert.False(bg.ActiveSelf);
        ads.Expanded();
        Assert.True(bg.ActiveSelf);
        ads.Collapsed();
        Assert.False(bg.ActiveSelf);
    }

    [Fact]
    public void SecondStrip_DestroysItself_AndLeavesTheFirstInCharge()
    {
        using var host = new HeadlessHost();
        var ads = new FakeAdWrapper();
        host.Runtime.Services.Set<IAdWrapper>(ads);
        var first = new GameObject("BannerBG").AddComponent<BannerBGEnabler>();
        first.bg = new GameObject("First strip");
        // The first one needs its frame to take charge before the copy appears.
        host.Step();
        var copy = new GameObject("BannerBG copy").AddComponent<BannerBGEnabler>();
        var copyStrip = new GameObject("Copy's strip");
        copy.bg = copyStrip;
        host.Step();

        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(first, BannerBGEnabler.Instance);
        ads.Failed();
        Assert.False(first.bg!.ActiveSelf);
        // The copy's strip is an object of its own and outlives the copy. Still being active shows
        // that the copy did not act on the failure.
        Assert.True(copyStrip.ActiveSelf);
    }
}
