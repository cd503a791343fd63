using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Services;

/// <summary>Keeps a screen clear of the banner: while the banner's strip is shown, the screen's bottom edge sits
/// on top of it, so everything laid out from the bottom moves up by the banner's height.</summary>
public sealed class BannerInset : Behaviour
{
    /// <summary>The screen's own bottom offset when no banner is there.</summary>
    public float baseBottom;
    float applied = float.NaN;

    protected override void LateUpdate()
    {
        var strip = BannerBGEnabler.Instance.bg;
        float lift = IsAlive(strip) && strip!.ActiveInHierarchy && strip.GetComponent<RectTransform>() is { } rt ? rt.SizeDelta.Y : 0;
        if (lift == applied || GetComponent<RectTransform>() is not { } own) return;
        applied = lift;
        own.OffsetMin = new Vector2(own.OffsetMin.X, baseBottom + lift);
    }
}
