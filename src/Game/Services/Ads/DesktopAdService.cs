using Engine;
using Engine.Logging;

namespace Game.Services.Ads;

/// <summary>The ad wrapper of the desktop game: no network SDK, house ads for the game's own content, really
/// shown on an overlay — a banner strip along the bottom edge, an interstitial card with a close button and a
/// rewarded "video" that counts down in real time (the game may run at time scale 0.1 or 0 meanwhile).
/// Loads are simulated with short real-time delays. <see cref="AdSettings"/> can make rewarded videos
/// unavailable or the device offline, so every failure path can be played.</summary>
public sealed class DesktopAdService : IAdWrapper
{
    /// <summary>Real seconds from <see cref="Init"/> to <see cref="SdkInitialized"/>.</summary>
    public const float SdkStartSeconds = 0.25f;

    /// <summary>Real seconds from <see cref="LoadBanner"/> to the banner's loaded or failed event.</summary>
    public const float BannerLoadSeconds = 0.5f;

    /// <summary>Real seconds each house ad stays on the banner.</summary>
    public const float BannerRotationSeconds = 10f;

    const string HouseUnit = "house";

    enum Showing { None, Interstitial, Rewarded, ExpandedBanner }

    readonly EngineRuntime runtime;
    readonly AdSettings settings;
    Action<int>? rewardedResult;
    Action? interstitialClosed;

    bool started, initialized, debug;
    double initializeAt, bannerLoadAt = -1, interstitialReadyAt = double.PositiveInfinity, rewardedEndsAt, nextRotationAt;
    string bannerUnit = HouseUnit;
    bool bannerLoaded, bannerShown;
    Showing showing;
    int adCursor, bannerCursor, shownSecond = -1, bannerPixels, layoutHeight;
    string[] countdownTexts = [];
    DesktopAdView? view;

    public event Action<string>? SdkInitialized;
    public event Action<string>? AdLoaded;
    public event Action<string, string>? AdFailed;
    public event Action<string>? AdCollapsed;
    public event Action<string>? AdExpanded;

    /// <param name="settings">Availability, offline and timings (the app key and units come through <see cref="Init"/>).</param>
    /// <param name="runtime">The runtime it draws on and times with; the current one when null.</param>
    public DesktopAdService(AdSettings settings, EngineRuntime? runtime = null)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.runtime = runtime ?? EngineRuntime.Current;
        if (settings.Offline) this.runtime.Screen.IsOnline = false;
    }

    public AdSettings Settings => settings;

    /// <summary>The overlay, once <see cref="Init"/> has built it.</summary>
    public DesktopAdView? View => EngineObject.IsAlive(view) ? view : null;

    public bool IsInitialized => initialized;
    public bool IsBannerShown => bannerShown && bannerLoaded;
    public bool IsShowingInterstitial => showing == Showing.Interstitial;
    public bool IsShowingRewarded => showing == Showing.Rewarded;
    public bool IsBannerExpanded => showing == Showing.ExpandedBanner;

    /// <summary>Real seconds left on the rewarded video; 0 when none runs.</summary>
    public double RewardedSecondsLeft => showing == Showing.Rewarded ? Math.Max(0, rewardedEndsAt - Now) : 0;

    /// <summary>The house ad on the card or video being shown, else the one on the banner.</summary>
    public HouseAd CurrentAd => HouseAds.All[showing == Showing.None ? bannerCursor : adCursor];

    double Now => runtime.Clock.RealTime;
    bool Online => runtime.Screen.IsOnline;

    // ---- IAdWrapper ----

    public void Init(string appKey, string[] rewardedAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool debug)
    {
        if (started)
        {
            Log.Debug("Desktop ads: already started");
            return;
        }
        started = true;
        this.debug = debug;
        bannerUnit = bannerAdUnits is { Length: > 0 } && bannerAdUnits[0].Length > 0 ? bannerAdUnits[0] : HouseUnit;
        initializeAt = Now + SdkStartSeconds;
        // The key and units are secrets of the deployed game: only their sizes are logged.
        Log.Info("Desktop ads starting: " + (string.IsNullOrEmpty(appKey) ? "no app key, house ads only" : $"app key of {appKey.Length} characters")
            + $", ad units: {bannerAdUnits?.Length ?? 0} banner, {interstitialAdUnits?.Length ?? 0} interstitial, {rewardedAdUnits?.Length ?? 0} rewarded"
            + (settings.RewardedAvailable ? "" : ", rewarded videos switched off") + (Online ? "" : ", offline"));
        EnsureView();
    }

    public void SetRewardedResultCallback(Action<int>? callback) => rewardedResult = callback;

    public void SetInterstitialClosedCallback(Action? callback) => interstitialClosed = callback;

    public bool IsRewardedVideoAvailable() => initialized && Online && settings.RewardedAvailable && showing == Showing.None;

    public bool IsInterstitialReady() => initialized && Online && showing == Showing.None && Now >= interstitialReadyAt;

    public void LoadBanner()
    {
        bannerLoadAt = Now + BannerLoadSeconds;
        Trace("banner loading");
    }

    public void ShowBanner()
    {
        if (!bannerLoaded)
        {
            Trace("no banner loaded to show");
            return;
        }
        bannerShown = true;
        nextRotationAt = Now + BannerRotationSeconds;
        var v = EnsureView();
        v.SetBannerAd(HouseAds.All[bannerCursor]);
        v.ShowBanner(true);
    }

    public void ShowInterstitial()
    {
        if (!IsInterstitialReady())
        {
            Trace("no interstitial ready");
            return;
        }
        showing = Showing.Interstitial;
        NextAd();
        EnsureView().ShowInterstitial(HouseAds.All[adCursor], "PEDAL FLIP");
        Trace("interstitial shown");
    }

    /// <summary>Puts an interstitial card up at once, ready or not: a replay starts from a scene that loaded
    /// under one.</summary>
    public void ShowInterstitialNow()
    {
        if (showing != Showing.None) return;
        showing = Showing.Interstitial;
        NextAd();
        EnsureView().ShowInterstitial(HouseAds.All[adCursor], "PEDAL FLIP");
    }

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable())
        {
            Trace("no rewarded video to show");
            rewardedResult?.Invoke(RewardedResult.Failed);
            return;
        }
        showing = Showing.Rewarded;
        NextAd();
        rewardedEndsAt = Now + settings.RewardedSeconds;
        int seconds = (int)Math.Ceiling(settings.RewardedSeconds);
        if (countdownTexts.Length != seconds + 1)
        {
            countdownTexts = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++) countdownTexts[i] = i == 0 ? "Reward earned!" : $"Reward in {i} s";
        }
        shownSecond = -1;
        var v = EnsureView();
        v.ShowRewarded(HouseAds.All[adCursor]);
        UpdateCountdown(v);
        Trace("rewarded video started");
    }

    // ---- the overlay's controls ----

    internal void OnInterstitialCloseClicked()
    {
        if (showing == Showing.ExpandedBanner)
        {
            showing = Showing.None;
            View?.ShowInterstitial(null, "");
            AdCollapsed?.Invoke(bannerUnit);
            return;
        }
        if (showing != Showing.Interstitial) return;
        showing = Showing.None;
        interstitialReadyAt = Now + settings.InterstitialDelaySeconds;
        View?.ShowInterstitial(null, "");
        Trace("interstitial closed");
        interstitialClosed?.Invoke();
    }

    /// <summary>The car whose ad's PLAY NOW the player pressed, until the game opens the garage on it; -1 for none.</summary>
    public int RequestedGarageCar { get; private set; } = -1;

    /// <summary>Raised when a car ad's PLAY NOW asks for the garage (the car is in <see cref="RequestedGarageCar"/>).</summary>
    public event Action? GarageRequested;

    /// <summary>Hands over the requested car once, for the garage to show.</summary>
    public int TakeRequestedGarageCar()
    {
        int car = RequestedGarageCar;
        RequestedGarageCar = -1;
        return car;
    }

    /// <summary>PLAY NOW closes the card as its cross does; a car's ad then asks the game for that car's garage.</summary>
    internal void OnInterstitialPlayNowClicked()
    {
        if (showing is not (Showing.Interstitial or Showing.ExpandedBanner)) return;
        var ad = HouseAds.All[adCursor];
        OnInterstitialCloseClicked();
        if (ad.Car < 0) return;
        RequestedGarageCar = ad.Car;
        GarageRequested?.Invoke();
    }

    internal void OnRewardedCloseClicked()
    {
        if (showing == Showing.Rewarded) EndRewarded(RewardedResult.Skipped);
    }

    internal void OnBannerClicked()
    {
        if (!IsBannerShown || showing != Showing.None) return;
        // A banner click opens the advertised offer full size, as a mediation SDK expands its banner.
        showing = Showing.ExpandedBanner;
        adCursor = bannerCursor;
        EnsureView().ShowInterstitial(HouseAds.All[adCursor], "SPONSORED");
        AdExpanded?.Invoke(bannerUnit);
    }

    /// <summary>Advances the simulated SDK on real time; the overlay calls it every frame.</summary>
    internal void Tick()
    {
        double now = Now;
        var v = View;
        if (v is null) return;

        int height = runtime.Screen.Height, pixels = BannerResizer.HeightForDpi(runtime.Screen.Dpi);
        if (height != layoutHeight || pixels != bannerPixels)
        {
            layoutHeight = height;
            bannerPixels = pixels;
            v.LayoutBanner(pixels);
        }

        if (started && !initialized && now >= initializeAt)
        {
            initialized = true;
            interstitialReadyAt = now + settings.InterstitialDelaySeconds;
            SdkInitialized?.Invoke("desktop house ads");
        }

        if (bannerLoadAt >= 0 && now >= bannerLoadAt)
        {
            bannerLoadAt = -1;
            if (initialized && Online)
            {
                bannerLoaded = true;
                AdLoaded?.Invoke(bannerUnit);
            }
            else
            {
                bannerLoaded = false;
                bannerShown = false;
                v.ShowBanner(false);
                AdFailed?.Invoke(bannerUnit, initialized ? "No network connection" : "Ads not initialised");
            }
        }

        if (IsBannerShown && now >= nextRotationAt)
        {
            nextRotationAt = now + BannerRotationSeconds;
            bannerCursor = (bannerCursor + 1) % HouseAds.All.Count;
            v.SetBannerAd(HouseAds.All[bannerCursor]);
        }

        if (showing == Showing.Rewarded)
        {
            if (now >= rewardedEndsAt) EndRewarded(RewardedResult.Finished);
            else UpdateCountdown(v);
        }
    }

    void EndRewarded(int result)
    {
        showing = Showing.None;
        View?.ShowRewarded(null);
        Trace(result == RewardedResult.Finished ? "rewarded video finished" : "rewarded video skipped");
        rewardedResult?.Invoke(result);
    }

    void UpdateCountdown(DesktopAdView v)
    {
        double left = Math.Max(0, rewardedEndsAt - Now);
        int second = Math.Min(countdownTexts.Length - 1, (int)Math.Ceiling(left));
        if (second != shownSecond)
        {
            shownSecond = second;
            v.Countdown.Text = countdownTexts[second];
        }
        v.CountdownFill.FillAmount = settings.RewardedSeconds > 0 ? 1 - (float)(left / settings.RewardedSeconds) : 1;
    }

    void NextAd() => adCursor = (adCursor + 1) % HouseAds.All.Count;

    DesktopAdView EnsureView()
    {
        if (EngineObject.IsAlive(view)) return view!;
        var previous = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        EngineRuntime.Current = runtime;
        try
        {
            view = DesktopAdView.Create(this);
            layoutHeight = -1;
            bannerPixels = BannerResizer.HeightForDpi(runtime.Screen.Dpi);
            view.LayoutBanner(bannerPixels);
            layoutHeight = runtime.Screen.Height;
            // A lost overlay (everything destroyed under it) comes back showing what the state says.
            if (IsBannerShown)
            {
                view.SetBannerAd(HouseAds.All[bannerCursor]);
                view.ShowBanner(true);
            }
            if (showing is Showing.Interstitial or Showing.ExpandedBanner)
                view.ShowInterstitial(HouseAds.All[adCursor], showing == Showing.Interstitial ? "PEDAL FLIP" : "SPONSORED");
            else if (showing == Showing.Rewarded)
            {
                view.ShowRewarded(HouseAds.All[adCursor]);
                shownSecond = -1;
                UpdateCountdown(view);
            }
            return view;
        }
        finally
        {
            if (previous is not null) EngineRuntime.Current = previous;
        }
    }

    void Trace(string what)
    {
        if (debug) Log.Debug("Desktop ads: " + what);
    }
}
