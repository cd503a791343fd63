/*
 * Checks when the ad manager lets an ad through and what it does with the result. Each test builds
 * an AdFixture, which starts AdManager on a headless runtime with a FakeAdWrapper that counts
 * calls and raises events or results when the test says so. Interstitials are held back by an
 * interval of 15 s unless the remote tunables change it, and the start-up, the wrapper's
 * initialization and the end of an ad each restart it. Time passes only when a test steps the
 * host, so the seconds in the tests add up exactly to the moments being compared.
 */
using Engine;
using Engine.Logging;
using Game.Services;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class AdManagerTests
{
    // ---- interstitial pacing ----

    [Theory]
    [InlineData(10, false)]
    [InlineData(16, true)]
    public void Interstitial_IntervalRunsFromTheMomentTheAdCloses(double secondsAfterClose, bool showsAgain)
    {
        using var f = new AdFixture();
        f.Host.StepSeconds(10);
        f.Manager.ShowInterstitial();
        Assert.Equal(0, f.Ads.InterstitialShows); // 15 s from start-up first

        f.Host.StepSeconds(6);
        f.Manager.ShowInterstitial();
        Assert.Equal(1, f.Ads.InterstitialShows);

        // The player keeps the ad open long enough that an interval counted from the show would have passed.
        f.Host.StepSeconds(6);
        f.Ads.CloseInterstitial();
        // The ad was shown at 16 s and closed at 22 s. After 10 s more the request comes 16 s
        // after the show but 10 s after the close, so it is refused; after 16 s it goes through.
        f.Host.StepSeconds(secondsAfterClose);
        f.Manager.ShowInterstitial();
        Assert.Equal(showsAgain ? 2 : 1, f.Ads.InterstitialShows);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void Interstitial_ShowsOnlyWhenAdsOnIsExactlyOne_WhileRewardedVideosStayOn(int adsOn, int expectedShows)
    {
        using var f = new AdFixture($$"""{ "ads_on": {{adsOn}} }""");
        // 20 s is past the 15 s start-up wait, so a refusal here can come only from the switch.
        f.Host.StepSeconds(20);
        f.Manager.ShowInterstitial();
        Assert.Equal(expectedShows, f.Ads.InterstitialShows);
        // The switch stops before the interval is even read.
        Assert.Equal(expectedShows, f.Host.Log.Count("ad intervar : 15", LogLevel.Debug));

        // Asked for in all three rows, so a value of 0 or 2 must leave rewarded videos alone.
        f.Manager.ShowRewarded(() => { }, null, true);
        Assert.Equal(1, f.Ads.RewardedShows);
    }

    [Fact]
    public void IntervalZero_ShowsEveryRequest_WhileTheWrapperHasOneReady()
    {
        using var f = new AdFixture("""{ "interstitial_interval": 0 }""");
        f.Manager.ShowInterstitial();
        f.Ads.CloseInterstitial();
        // Same frame as the close: no time at all has passed, and with an interval of 0 that has
        // to be enough.
        f.Manager.ShowInterstitial();
        f.Host.Step();
        // The second ad was not closed. The manager keeps no count of open ads and relies on the
        // wrapper's readiness.
        f.Manager.ShowInterstitial();
        Assert.Equal(3, f.Ads.InterstitialShows);
        Assert.True(f.Host.Log.Contains("ad intervar : 0", LogLevel.Debug));

        f.Ads.InterstitialReady = false;
        f.Manager.ShowInterstitial();
        Assert.Equal(3, f.Ads.InterstitialShows); // dropped, not queued
        f.Ads.InterstitialReady = true;
        // A frame with an ad ready again gives a remembered request the chance to show, and none
        // does.
        f.Host.Step();
        Assert.Equal(3, f.Ads.InterstitialShows);
    }

    [Fact]
    public void RewardedVideo_RestartsTheInterval_WhenItEnds()
    {
        using var f = new AdFixture();
        f.Host.StepSeconds(16);
        f.Manager.ShowRewarded(() => { }, null, true);
        // A long video: the interval must count from its end, not from its start.
        f.Host.StepSeconds(20);
        f.Ads.Report(RewardedResult.Finished);

        f.Host.StepSeconds(10);
        // The video ran from 16 s to 36 s and it is now 46 s: 30 s after its start but 10 s after
        // its end, so the request is refused. At 52 s, 16 s after the end, it passes.
        f.Manager.ShowInterstitial();
        Assert.Equal(0, f.Ads.InterstitialShows);
        f.Host.StepSeconds(6);
        f.Manager.ShowInterstitial();
        Assert.Equal(1, f.Ads.InterstitialShows);
    }

    // ---- start-up ----

    [Fact]
    public void StartUp_StartsTheWrapperWithTheSettings_LoadsTheBannerOnceReady_AndShowsItOnceLoaded()
    {
        var settings = new AdSettings
        {
            AppKey = "key-from-settings",
            BannerAdUnits = ["b1"],
            InterstitialAdUnits = ["i1"],
            RewardedVideoAdUnits = ["r1", "r2"],
        };
        using var f = new AdFixture(settings: settings);
        Assert.Equal(1, f.Ads.Inits);
        Assert.Equal("key-from-settings", f.Ads.AppKey);
        Assert.Equal(["b1"], f.Ads.BannerUnits);
        Assert.Equal(["i1"], f.Ads.InterstitialUnits);
        Assert.Equal(["r1", "r2"], f.Ads.RewardedUnits);
        Assert.False(f.Ads.Debug);
        // The wrapper has been started but has not reported back. Loading the banner waits for
        // that report, and showing it waits for the loaded event.
        Assert.Equal(0, f.Ads.BannerLoads);

        f.Host.StepSeconds(14);
        f.Ads.Initialized();
        Assert.Equal(1, f.Ads.BannerLoads);
        Assert.Equal(0, f.Ads.BannerShows);
        f.Ads.Loaded();
        Assert.Equal(1, f.Ads.BannerShows);

        // The SDK's start restarts the interval too.
        f.Host.StepSeconds(14);
        // 28 s since start-up but 14 s since the wrapper reported itself ready, so the request is
        // still too early; 2 s later it is not.
        f.Manager.ShowInterstitial();
        Assert.Equal(0, f.Ads.InterstitialShows);
        f.Host.StepSeconds(2);
        f.Manager.ShowInterstitial();
        Assert.Equal(1, f.Ads.InterstitialShows);
    }

    [Fact]
    public void SecondCopy_DestroysItself_WithoutStartingTheWrapperAgainOrDeafeningTheFirst()
    {
        using var f = new AdFixture();
        var copy = new GameObject("Later scene's AdManager").AddComponent<AdManager>();
        // The copy gets a frame to find the first manager and go.
        f.Host.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Same(f.Manager, AdManager.Instance);
        Assert.Equal(1, f.Ads.Inits);

        // The first manager must still hear the wrapper after the copy's teardown, and hear it
        // once: two loads here would mean that both had subscribed.
        f.Ads.Initialized();
        Assert.Equal(1, f.Ads.BannerLoads);
        int successes = 0;
        f.Manager.ShowRewarded(() => successes++, null, true);
        f.Ads.Report(RewardedResult.Finished);
        Assert.Equal(1, successes);
    }

    // ---- the rewarded flow ----

    [Theory]
    [InlineData(RewardedResult.Finished, 1, 0, "Rewarded finished")]
    [InlineData(RewardedResult.Skipped, 0, 1, "Rewarded skipped")]
    [InlineData(RewardedResult.Failed, 0, 1, "Rewarded fail")]
    [InlineData(7, 0, 0, null)]
    public void RewardedResult_RunsExactlyOneOfTheTwoActions(int result, int successes, int failures, string? logged)
    {
        // The row with 7 is a result code that matches none of the known ones; it must run neither
        // action, and its log is not checked.
        using var f = new AdFixture();
        int s = 0, fl = 0;
        f.Manager.ShowRewarded(() => s++, () => fl++, true);
        Assert.Equal(1, f.Ads.RewardedShows);
        Assert.Equal((0, 0), (s, fl)); // nothing until the wrapper reports

        f.Ads.Report(result);
        Assert.Equal((successes, failures), (s, fl));
        if (logged is not null) Assert.Equal(1, f.Host.Log.Count(logged, LogLevel.Debug));
    }

    [Fact]
    public void NoVideo_RunsTheFailureAtOnce_WithoutShowingAnything()
    {
        using var f = new AdFixture();
        f.Ads.RewardedAvailable = false;
        int s = 0, fl = 0;
        f.Manager.ShowRewarded(() => s++, () => fl++, true);
        // No frame is stepped in between: the failure action runs before ShowRewarded returns.
        Assert.Equal((0, 1), (s, fl));
        Assert.Equal(0, f.Ads.RewardedShows);
        Assert.True(f.Host.Log.Contains("Rewarded not available", LogLevel.Debug));
    }

    [Theory]
    [InlineData(false, RewardedResult.Finished)] // no video at all
    [InlineData(true, RewardedResult.Skipped)]
    [InlineData(true, RewardedResult.Failed)]
    public void SuccessOnlyCaller_SeesNothing_WhenThereIsNoReward(bool available, int result)
    {
        using var f = new AdFixture();
        f.Ads.RewardedAvailable = available;
        int s = 0;
        f.Manager.ShowRewarded(() => s++, null, true);
        // Without a video the request has already failed inside ShowRewarded, so there is nothing
        // to report and the row's result goes unused. In each row the missing failure action must
        // be tolerated.
        if (available) f.Ads.Report(result);
        Assert.Equal(0, s);
    }

    [Fact]
    public void NextRequest_ReplacesTheStoredActions()
    {
        using var f = new AdFixture();
        int first = 0, second = 0;
        f.Manager.ShowRewarded(() => first++, null, true);
        f.Manager.ShowRewarded(() => second++, null, true);
        // One pair of actions is held at a time. The second request overwrites the first, whose
        // caller hears neither success nor failure.
        f.Ads.Report(RewardedResult.Finished);
        Assert.Equal((0, 1), (first, second));
    }

    [Theory]
    [InlineData(RewardedResult.Finished)]
    [InlineData(RewardedResult.Skipped)]
    public void ActionThatThrows_IsLoggedAsAWarning_AndPassedOnToTheWrapper(int result)
    {
        using var f = new AdFixture();
        // Both actions throw the same text, so the finished and the skipped row can share the
        // checks below, whichever action runs.
        f.Manager.ShowRewarded(() => throw new InvalidOperationException("reward broke"),
            () => throw new InvalidOperationException("reward broke"), true);
        var e = Assert.Throws<InvalidOperationException>(() => f.Ads.Report(result));
        Assert.Equal("reward broke", e.Message);
        Assert.Equal(1, f.Host.Log.Count("reward broke", LogLevel.Warning));
    }

    // ---- readiness wait ----

    [Theory]
    [InlineData(1.5, -1f, true)]  // default 3 s: in time
    [InlineData(4.5, -1f, false)] // default 3 s: too late
    [InlineData(4.5, 8f, true)]
    public void ReadinessWait_ReportsReadyOrTimeout_OnRealTime(double availableAfter, float timeout, bool ready)
    {
        using var f = new AdFixture();
        // A stopped game clock: a wait measured in scaled time would not reach its timeout.
        f.Host.Runtime.Clock.TimeScale = 0;
        f.Ads.RewardedAvailable = false;
        int readies = 0, timeouts = 0;
        // A negative timeout selects the default of 3 s, so a video at 1.5 s is in time and one at
        // 4.5 s is not, unless 8 s are allowed.
        f.Manager.RegisterRewardedReadyListener(() => readies++, () => timeouts++, timeout);
        f.Host.StepSeconds(availableAfter);
        f.Ads.RewardedAvailable = true;
        // Runs well past the longest timeout to catch a second callback. In the late row the
        // timeout has fired at 3 s, and the video turning up at 4.5 s must not add a ready call.
        f.Host.StepSeconds(10);
        Assert.Equal(ready ? (1, 0) : (0, 1), (readies, timeouts));
    }
}
