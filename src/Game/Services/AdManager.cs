using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Services;
using Game.Screens;
using Game.Services.Ads;
using Tavrik.Singletons;

namespace Game.Services;

/// <summary>The game's single gateway to advertising: starts the ad wrapper with the deployed game's app key
/// and ad units, shows the banner once one loads, paces interstitials by real time and a remote switch, and
/// runs rewarded videos so that exactly one of the caller's two actions runs per video.</summary>
public sealed class AdManager : SingletonBehaviour<AdManager>
{
    public static int DEFAULT_INTERSTITIAL_INTERVAL = 15;

    /// <summary>Settings of the deployed game (<see cref="AdSettings"/>), never literals: they are secrets.</summary>
    public string appKey = "";
    public string[] _bannerAdUnits = [];
    public string[] _interstitialAdUnits = [];
    public string[] _rewardedVideoAdUnits = [];

    /// <summary>Real seconds since start at which the interstitial interval last restarted.</summary>
    public float lastInterstitialTime;
    public Action? onRewardedFinished;
    public Action? onRewardedFail;

    IAdWrapper? wrapper;
    bool subscribed;

    IAdWrapper Wrapper => wrapper ??= AdWrapper.For(Runtime);

    protected override void Awake()
    {
        if (!SetupInstance()) return;
        _ = Runtime.Services.TryGet<IRemoteConfig>();
        lastInterstitialTime = Time.RealtimeSinceStartup;

        var settings = AdSettings.For(Runtime);
        appKey = settings.AppKey;
        _bannerAdUnits = settings.BannerAdUnits;
        _interstitialAdUnits = settings.InterstitialAdUnits;
        _rewardedVideoAdUnits = settings.RewardedVideoAdUnits;

        var ads = Wrapper;
        ads.Init(appKey, _rewardedVideoAdUnits, _bannerAdUnits, _interstitialAdUnits, false);
        ads.SdkInitialized += OnZelvoAdsSdkInitialized;
        ads.AdLoaded += OnBannerLoaded;
        ads.SetRewardedResultCallback(OnRewardedResult);
        ads.SetInterstitialClosedCallback(OnInterstitialClosed);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed || wrapper is null) return;
        // A later instance subscribes afresh; this one must not hear the wrapper any more.
        wrapper.SdkInitialized -= OnZelvoAdsSdkInitialized;
        wrapper.AdLoaded -= OnBannerLoaded;
        wrapper.SetRewardedResultCallback(null);
        wrapper.SetInterstitialClosedCallback(null);
        subscribed = false;
    }

    public void OnZelvoAdsSdkInitialized(string s)
    {
        lastInterstitialTime = Time.RealtimeSinceStartup;
        Wrapper.LoadBanner();
    }

    public void OnBannerLoaded(string adUnitId) => Wrapper.ShowBanner();

    /// <summary>Shows an interstitial when ads are on, the interval has passed since the last one (or rewarded
    /// video) and the wrapper has one ready; otherwise the request is dropped.</summary>
    public void ShowInterstitial()
    {
        if (GameServices.RemoteInt("ads_on", 1) != 1) return;
        int interval = GameServices.RemoteInt("interstitial_interval", DEFAULT_INTERSTITIAL_INTERVAL);
        Log.Debug("ad intervar : " + interval);
        if (Time.RealtimeSinceStartup - lastInterstitialTime < interval) return;
        if (!Wrapper.IsInterstitialReady()) return;
        lastInterstitialTime = Time.RealtimeSinceStartup;
        Wrapper.ShowInterstitial();
        lastInterstitialTime = Time.RealtimeSinceStartup;
    }

    public void OnInterstitialClosed() => lastInterstitialTime = Time.RealtimeSinceStartup;

    /// <summary>Starts a rewarded video: <paramref name="onSuccess"/> runs when it is watched to the end,
    /// <paramref name="onFail"/> when it fails or is skipped, or at once when there is none.</summary>
    /// <param name="successInEditor">Passed as true by every caller; it changes nothing in the game.</param>
    public void ShowRewarded(Action onSuccess, Action? onFail, bool successInEditor)
    {
        if (!Wrapper.IsRewardedVideoAvailable())
        {
            Log.Debug("Rewarded not available");
            onFail?.Invoke();
            return;
        }
        lastInterstitialTime = Time.RealtimeSinceStartup;
        onRewardedFinished = onSuccess;
        onRewardedFail = onFail;
        Wrapper.ShowRewardedVideo();
        lastInterstitialTime = Time.RealtimeSinceStartup;
    }

    /// <summary>The wrapper's report on the video in progress: failed (0), skipped (1), finished (2).</summary>
    public void OnRewardedResult(int result)
    {
        lastInterstitialTime = Time.RealtimeSinceStartup;
        try
        {
            switch (result)
            {
                case RewardedResult.Failed:
                    Log.Debug("Rewarded fail");
                    onRewardedFail?.Invoke();
                    break;
                case RewardedResult.Skipped:
                    Log.Debug("Rewarded skipped");
                    onRewardedFail?.Invoke();
                    break;
                case RewardedResult.Finished:
                    Log.Debug("Rewarded finished");
                    onRewardedFinished?.Invoke();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Warning("Rewarded video action failed: " + e);
            throw;
        }
    }

    public bool IsRewardedAvailable() => Wrapper.IsRewardedVideoAvailable();

    /// <summary>True when a rewarded video is available; otherwise opens the no-ads pop-up when the device is
    /// online (offline there is nothing to explain) and returns false.</summary>
    public bool CheckAndHandleAdAvailability()
    {
        if (IsRewardedAvailable()) return true;
        if (Screen.IsOnline) UIManager.Instance?.ShowNoAdsPopUp();
        return false;
    }

    /// <summary>Waits in real time for a rewarded video: <paramref name="onReady"/> as soon as one is available,
    /// checking every second, or <paramref name="onTimeout"/> after <paramref name="timeout"/> seconds
    /// (3 when negative).</summary>
    public void RegisterRewardedReadyListener(Action? onReady, Action? onTimeout, float timeout = -1)
    {
        if (timeout < 0) timeout = 3;
        StartRoutine(WaitForRewarded(onReady, onTimeout, timeout));
    }

    IEnumerator WaitForRewarded(Action? onReady, Action? onTimeout, float timeout)
    {
        float deadline = Time.RealtimeSinceStartup + timeout;
        while (Time.RealtimeSinceStartup < deadline)
        {
            if (Wrapper.IsRewardedVideoAvailable())
            {
                onReady?.Invoke();
                yield break;
            }
            yield return new WaitForSecondsRealtime(1);
        }
        onTimeout?.Invoke();
    }
}
