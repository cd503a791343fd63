/*
 * Checks the ad service that draws its own ads on an overlay, together with the ad manager that
 * calls it. Most tests go through DesktopAds, which starts both and waits until the service is
 * initialized. From there a request goes from the manager to the service, the overlay shows the
 * ad, and a countdown or a tap on a close button sends the result back to the manager's actions.
 * The service runs on real time, so ads finish even while the game clock is slowed or stopped.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Services;
using Engine.UI;
using Game.Services;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class DesktopAdServiceTests
{
    /// <summary>The game's ad manager on a runtime with no wrapper registered, so it starts the desktop service.</summary>
    sealed class DesktopAds : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly AdManager Manager;
        public readonly DesktopAdService Ads;
        public int Successes, Failures;

        /// <summary>
        /// The order matters: density and settings must be in place before AdManager.Instance is
        /// read, because that first read creates the manager, which in turn creates the service
        /// from them.
        /// </summary>
        public DesktopAds(AdSettings settings, float dpi = 96)
        {
            LocalServices.Install(Host.Runtime);
            Host.Runtime.Screen.Dpi = dpi;
            Host.Runtime.Services.Set(settings);
            Manager = AdManager.Instance;
            Ads = Assert.IsType<DesktopAdService>(Host.Runtime.Services.Get<IAdWrapper>());
            Host.StepUntil(() => Ads.IsInitialized, 2, "the ads to start");
        }

        /// <summary>
        /// Turns a missing overlay into a clear failure at the place of use.
        /// </summary>
        public DesktopAdView View => Ads.View ?? throw new InvalidOperationException("no overlay");

        public void AskForVideo() => Manager.ShowRewarded(() => Successes++, () => Failures++, true);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void RewardedVideo_CountsDownInRealTime_AndReportsFinished_WhateverTheTimeScale(float timeScale)
    {
        using var d = new DesktopAds(new AdSettings { RewardedSeconds = 5 });
        d.Host.Runtime.Clock.TimeScale = timeScale;
        d.AskForVideo();
        Assert.True(d.View.Rewarded.ActiveInHierarchy);

        d.Host.StepSeconds(3.5);
        Assert.Equal((0, 0), (d.Successes, d.Failures));
        // 5 - 3.5 leaves 1.5 s, which the label rounds up to 2.
        Assert.Equal("Reward in 2 s", d.View.Countdown.Text);
        Assert.InRange(d.Ads.RewardedSecondsLeft, 1.4, 1.6);

        // Brings the total to 5.1 s, just past the end.
        d.Host.StepSeconds(1.6);
        Assert.Equal((1, 0), (d.Successes, d.Failures));
        Assert.False(d.View.Rewarded.ActiveInHierarchy);
        Assert.False(d.Ads.IsShowingRewarded);
    }

    [Fact]
    public void RewardedVideo_ClosedEarlyWithItsButton_ReportsSkipped()
    {
        using var d = new DesktopAds(new AdSettings { RewardedSeconds = 5 });
        d.Host.Runtime.Clock.TimeScale = 0;
        d.AskForVideo();
        d.Host.StepSeconds(2);
        // Taps the middle of the button on screen, so the overlay must really receive the pointer.
        // At 2 of 5 s the reward is not yet earned.
        d.Host.Tap(d.View.RewardedClose.RectTransform.ScreenCenter);
        Assert.Equal((0, 1), (d.Successes, d.Failures));
        Assert.False(d.View.Rewarded.ActiveInHierarchy);

        d.Host.StepSeconds(5); // the countdown is over and reports nothing more
        Assert.Equal((0, 1), (d.Successes, d.Failures));
        Assert.True(d.Ads.IsRewardedVideoAvailable());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NoVideo_FailsAtOnce_WhenSwitchedOffOrOffline(bool available, bool offline)
    {
        using var d = new DesktopAds(new AdSettings { RewardedAvailable = available, Offline = offline });
        Assert.False(d.Ads.IsRewardedVideoAvailable());
        d.AskForVideo();
        // The manager sees that no video is available and fails the request without asking the
        // service to show one.
        Assert.Equal((0, 1), (d.Successes, d.Failures));
        Assert.False(d.View.Rewarded.ActiveInHierarchy);

        // Asked directly, the service reports the failure itself.
        var results = new List<int>();
        d.Ads.SetRewardedResultCallback(results.Add);
        d.Ads.ShowRewardedVideo();
        Assert.Equal([RewardedResult.Failed], results);
    }

    [Fact]
    public void Interstitial_ShowsACard_WhoseCloseButtonReportsClosed_AndIsReadyAgainAfterTheDelay()
    {
        using var d = new DesktopAds(new AdSettings { InterstitialDelaySeconds = 3 });
        Assert.False(d.Ads.IsInterstitialReady());
        // 16 s covers both waits: the service's 3 s delay and the manager's 15 s interval from
        // start-up.
        d.Host.StepSeconds(16);
        Assert.True(d.Ads.IsInterstitialReady());

        d.Manager.ShowInterstitial();
        Assert.True(d.View.Interstitial.ActiveInHierarchy);
        Assert.False(d.Ads.IsRewardedVideoAvailable()); // one ad at a time
        d.Host.StepSeconds(4);
        d.Host.Tap(d.View.InterstitialClose.RectTransform.ScreenCenter);
        Assert.False(d.View.Interstitial.ActiveInHierarchy);
        // The close has to reach the manager, which notes the moment in real time and counts its
        // interval from there.
        Assert.Equal(Time.RealtimeSinceStartup, d.Manager.lastInterstitialTime, 0.05f);

        Assert.False(d.Ads.IsInterstitialReady());
        // The delay of 3 s starts again at the close, not at the show 4 s earlier.
        d.Host.StepSeconds(3.1);
        Assert.True(d.Ads.IsInterstitialReady());
    }

    [Theory]
    [InlineData(160, 54)]
    [InlineData(480, 162)]
    public void Banner_LoadsAndShowsAlongTheBottomEdge_AtItsDensityHeight(float dpi, int pixels)
    {
        using var d = new DesktopAds(new AdSettings(), dpi);
        d.Host.StepSeconds(DesktopAdService.BannerLoadSeconds + 0.1);
        Assert.True(d.Ads.IsBannerShown);
        var bounds = d.View.Banner.ScreenBounds;
        Assert.Equal(pixels, bounds.Height, 0.5f);
        // Window y grows downwards, so a bottom edge equal to the screen height means that the
        // banner touches the lower border.
        Assert.Equal(d.Host.Runtime.Screen.Height, bounds.YMax, 0.5f);
        Assert.Equal(d.Host.Runtime.Screen.Width, bounds.Width, 0.5f);
    }

    [Fact]
    public void Banner_FailsToLoad_WhenOffline()
    {
        using var d = new DesktopAds(new AdSettings { Offline = true });
        Assert.False(d.Host.Runtime.Screen.IsOnline);
        var failures = new List<string>();
        d.Ads.AdFailed += (_, error) => failures.Add(error);
        d.Host.StepSeconds(DesktopAdService.BannerLoadSeconds + 0.1);
        Assert.Single(failures);
        Assert.False(d.Ads.IsBannerShown);
        Assert.False(d.View.Banner.GameObject.ActiveSelf);
        // A long wait tells an interstitial that does not load at all from one that is merely
        // slow.
        d.Host.StepSeconds(30);
        Assert.False(d.Ads.IsInterstitialReady());
    }

    [Fact]
    public void Overlay_SurvivesASceneLoad_WithTheVideoStillRunning()
    {
        using var d = new DesktopAds(new AdSettings { RewardedSeconds = 2 });
        d.Host.Runtime.RegisterScene(1, () => new GameObject("Level"));
        d.Host.StepSeconds(1);
        d.AskForVideo();
        // Kept to compare after the load: the service must hold on to the same overlay and not
        // build a new one.
        var view = d.View;
        d.Host.LoadScene(1);
        d.Host.Step();
        Assert.Same(view, d.Ads.View);
        Assert.True(d.Ads.IsBannerShown);
        Assert.True(view.Rewarded.ActiveInHierarchy);
        // More than the whole 2 s of the video after the load. One success and no failure means
        // the load neither cancelled nor repeated it.
        d.Host.StepSeconds(2.1);
        Assert.Equal((1, 0), (d.Successes, d.Failures));
    }

    [Fact]
    public void Overlay_TakesThePointerBeforeTheGamesScreens_AndSitsBelowTheScreenFade()
    {
        using var d = new DesktopAds(new AdSettings { InterstitialDelaySeconds = 0 });
        // A game canvas with a very high sort order and a panel over the full screen, which would
        // take the pointer if the ad overlay were sorted below it.
        var game = Ui.Canvas("Game screens", sortOrder: 5000);
        Ui.Image("Full-screen panel", game).RectTransform.Stretch();
        d.Host.StepSeconds(16);
        d.Manager.ShowInterstitial();
        d.Host.Step();

        var events = UiEventSystem.Of(d.Host.Runtime)!;
        var centre = new Vector2(d.Host.Runtime.Screen.Width / 2f, d.Host.Runtime.Screen.Height / 2f);
        // The topmost hit at the centre must belong to the overlay.
        Assert.NotNull(events.Raycast(centre)?.GetComponentInParent<DesktopAdView>());
        Assert.True(d.View.Canvas.SortOrder < Tavrik.Runtime.UI.FadeInOut.OverlaySortOrder);
    }

    [Fact]
    public void KeyAndAdUnits_NeverReachTheLog_ThroughAWholeRun()
    {
        const string key = "Zk-8dTq_3vNw0pL7sYc2rB9xHm4eUa6jFg1oKi5tWzQ-Rv8nCy3bMd0hSx7lPu2aEw9kTf4gJo6iNq1rDz5Ve8";
        string[] units = ["0a1b2c3d4e5f6789", "1a1b2c3d4e5f6789", "2a1b2c3d4e5f6789"];
        // The settings come from a file here and not from an object, so whatever the reading logs
        // is searched too.
        using var host = new HeadlessHost();
        LocalServices.Install(host.Runtime);
        File.WriteAllText(Path.Combine(host.DataFolder, AdSettings.FileName), $$"""
            { "appKey": "{{key}}", "bannerAdUnits": ["{{units[0]}}"], "interstitialAdUnits": ["{{units[1]}}"],
              "rewardedVideoAdUnits": ["{{units[2]}}"], "interstitialDelaySeconds": 1, "rewardedSeconds": 1 }
            """);
        var manager = AdManager.Instance;
        var ads = (DesktopAdService)host.Runtime.Services.Get<IAdWrapper>();
        host.StepSeconds(16);
        Assert.True(ads.IsBannerShown);
        manager.ShowInterstitial();
        host.Tap(ads.View!.InterstitialClose.RectTransform.ScreenCenter);
        // A tap on the banner expands it, and the expanded ad is closed with the same button as an
        // interstitial.
        host.Tap(ads.View.BannerButton.RectTransform.ScreenCenter);
        Assert.True(ads.IsBannerExpanded);
        host.Tap(ads.View.InterstitialClose.RectTransform.ScreenCenter);
        manager.ShowRewarded(() => { }, null, true);
        // The video lasts 1 s, so this one finishes; the next is closed at once and counts as
        // skipped. Both results have then been logged.
        host.StepSeconds(1.5);
        manager.ShowRewarded(() => { }, null, true);
        host.Tap(ads.View.RewardedClose.RectTransform.ScreenCenter);

        // These lines prove that the run did write to the log; with an empty log the searches
        // below would pass without showing anything.
        Assert.True(host.Log.Contains("app key of 86 characters"));
        Assert.True(host.Log.Contains("Rewarded finished"));
        Assert.True(host.Log.Contains("Rewarded skipped"));
        var entries = host.Log.Entries;
        // Searching for the first 12 characters also catches a key that was logged in shortened
        // form.
        Assert.DoesNotContain(entries, e => e.Message.Contains(key[..12], StringComparison.Ordinal));
        foreach (var unit in units) Assert.DoesNotContain(entries, e => e.Message.Contains(unit, StringComparison.Ordinal));
    }
}
