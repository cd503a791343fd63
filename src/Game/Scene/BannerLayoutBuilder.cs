using Engine;
using Engine.UI;
using Game.Services;

namespace Game.Scene;

/// <summary>The banner's place in the game scene: a strip behind the banner along the bottom edge, sized to the
/// banner's height and shown only while a banner is there (its enabler lives for the run: a later scene's copy
/// removes itself), and the screens kept clear above it.</summary>
public static class BannerLayoutBuilder
{
    /// <summary>Just under the ad overlay, over every game canvas.</summary>
    public const int SortOrder = Services.Ads.DesktopAdView.SortOrder - 1;
    static readonly Color StripColor = Color.FromHex("#0B0E1F");

    public static void Build(GameSceneContext ctx)
    {
        var canvas = Ui.Canvas("BannerCanvas", SortOrder);
        var enabler = canvas.GameObject.AddComponent<BannerBGEnabler>();
        var strip = Ui.Image("BannerBackground", canvas, null, StripColor);
        strip.RectTransform.Set(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(0, 54), System.Numerics.Vector2.Zero);
        strip.RectTransform.Pivot = new System.Numerics.Vector2(0.5f, 0);
        strip.GameObject.AddComponent<BannerResizer>();
        strip.GameObject.SetActive(false);
        enabler.bg = strip.GameObject;

        foreach (var screen in new[] { ctx.UI.MainMenuPanel, ctx.UI.GamePlayPanel, ctx.UI.GaragePanel, ctx.UI.chestPanel, ctx.UI.gameOverPanel, ctx.UI.mapPanel })
            if (screen is not null && screen.GetComponent<BannerInset>() is null)
                screen.AddComponent<BannerInset>().baseBottom = screen.GetComponent<RectTransform>()?.OffsetMin.Y ?? 0;
    }
}
