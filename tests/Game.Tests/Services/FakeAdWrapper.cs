using Game.Services.Ads;

namespace Game.Tests.Services;

/// <summary>An ad wrapper the test drives by hand: it says what is ready, records what was asked of it, and
/// raises the SDK's events and callbacks when told to.</summary>
sealed class FakeAdWrapper : IAdWrapper
{
    public bool InterstitialReady = true;
    public bool RewardedAvailable = true;

    public int Inits, BannerLoads, BannerShows, InterstitialShows, RewardedShows;
    public string? AppKey;
    public string[] RewardedUnits = [], BannerUnits = [], InterstitialUnits = [];
    public bool Debug;

    Action<int>? rewardedResult;
    Action? interstitialClosed;

    public event Action<string>? SdkInitialized;
    public event Action<string>? AdLoaded;
    public event Action<string, string>? AdFailed;
    public event Action<string>? AdCollapsed;
    public event Action<string>? AdExpanded;

    public void Init(string appKey, string[] rewardedAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool debug)
    {
        Inits++;
        AppKey = appKey;
        RewardedUnits = rewardedAdUnits;
        BannerUnits = bannerAdUnits;
        InterstitialUnits = interstitialAdUnits;
        Debug = debug;
    }

    public void SetRewardedResultCallback(Action<int>? callback) => rewardedResult = callback;
    public void SetInterstitialClosedCallback(Action? callback) => interstitialClosed = callback;

    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => RewardedShows++;
    public void LoadBanner() => BannerLoads++;
    public void ShowBanner() => BannerShows++;
    public bool IsInterstitialReady() => InterstitialReady;
    public void ShowInterstitial() => InterstitialShows++;

    // ---- what the SDK would do ----

    public void Initialized() => SdkInitialized?.Invoke("fake");
    public void Loaded(string unit = "banner") => AdLoaded?.Invoke(unit);
    public void Failed(string unit = "banner") => AdFailed?.Invoke(unit, "no fill");
    public void Collapsed(string unit = "banner") => AdCollapsed?.Invoke(unit);
    public void Expanded(string unit = "banner") => AdExpanded?.Invoke(unit);
    public void Report(int result) => rewardedResult!.Invoke(result);
    public void CloseInterstitial() => interstitialClosed!.Invoke();
}
