namespace Game.Services.Ads;

/// <summary>The publisher's ad wrapper: one per runtime, driving whatever mediation sits behind it. Events
/// and callbacks arrive on the main thread, never from inside the call that asked for them.</summary>
public interface IAdWrapper
{
    /// <summary>Starts the SDK with the game's app key and ad units; <see cref="SdkInitialized"/> follows.</summary>
    void Init(string appKey, string[] rewardedAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool debug);

    /// <summary>The SDK is ready; the argument is a free-form description of it.</summary>
    event Action<string>? SdkInitialized;

    /// <summary>A banner loaded (ad-unit identifier).</summary>
    event Action<string>? AdLoaded;

    /// <summary>A banner failed to load (ad-unit identifier, error text).</summary>
    event Action<string, string>? AdFailed;

    /// <summary>An expanded banner went back to its strip (ad-unit identifier).</summary>
    event Action<string>? AdCollapsed;

    /// <summary>A banner opened to full size after a click (ad-unit identifier).</summary>
    event Action<string>? AdExpanded;

    /// <summary>Where a rewarded video reports how it ended: one of <see cref="RewardedResult"/>.</summary>
    void SetRewardedResultCallback(Action<int>? callback);

    /// <summary>Where an interstitial reports that the player closed it.</summary>
    void SetInterstitialClosedCallback(Action? callback);

    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    void LoadBanner();
    void ShowBanner();

    bool IsInterstitialReady();
    void ShowInterstitial();
}
