using Engine;
using Game.Services.Ads;
using Tavrik.Singletons;

namespace Game.Services;

/// <summary>Shows the strip behind the banner only while a banner is there, following the wrapper's banner
/// events (whatever their ad unit).</summary>
public sealed class BannerBGEnabler : SingletonBehaviour<BannerBGEnabler>
{
    public GameObject? bg;

    IAdWrapper? wrapper;

    protected override void Start()
    {
        if (!SetupInstance()) return;
        wrapper = AdWrapper.For(Runtime);
        wrapper.AdFailed += OnAdFailed;
        wrapper.AdLoaded += OnAdLoaded;
        wrapper.AdCollapsed += OnAdCollapsed;
        wrapper.AdExpanded += OnAdExpanded;
    }

    protected override void OnDestroy()
    {
        if (wrapper is null) return;
        wrapper.AdFailed -= OnAdFailed;
        wrapper.AdLoaded -= OnAdLoaded;
        wrapper.AdCollapsed -= OnAdCollapsed;
        wrapper.AdExpanded -= OnAdExpanded;
        wrapper = null;
    }

    void OnAdFailed(string adUnitId, string error) => SetStrip(false);
    void OnAdLoaded(string adUnitId) => SetStrip(true);
    void OnAdCollapsed(string adUnitId) => SetStrip(false);
    void OnAdExpanded(string adUnitId) => SetStrip(true);

    void SetStrip(bool visible)
    {
        // The strip may belong to a scene that has since been unloaded.
        if (IsAlive(bg)) bg!.SetActive(visible);
    }
}
