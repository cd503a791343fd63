using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Services;

/// <summary>Sizes its UI rectangle (the strip behind the banner, or the room kept for it) to the banner's height:
/// 54 density-independent pixels, at 160 dots per inch per density-independent pixel. The width is kept.</summary>
public sealed class BannerResizer : Behaviour
{
    int sizedForHeight = -1;

    protected override void Awake() => Resize();

    /// <summary>The banner keeps its height in window pixels while the canvas scales with the window: a resized
    /// window needs the rectangle sized again.</summary>
    protected override void LateUpdate()
    {
        if (Screen.Height != sizedForHeight) Resize();
    }

    void Resize()
    {
        sizedForHeight = Screen.Height;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        int pixels = CalculateBannerHeight();
        // The rectangle's units are canvas units; its drawn height in window pixels is what must match the banner.
        var rect = rt.Rect; // lays the tree out first, so the canvas's scale is in place
        float pixelsPerUnit = rt.Transform.LossyScale.Y;
        if (pixelsPerUnit <= 0) pixelsPerUnit = Canvas.ScaleFor(Runtime.Screen.Width, Runtime.Screen.Height);
        float height = pixels / pixelsPerUnit;
        rt.SizeDelta = new Vector2(rt.SizeDelta.X, height - (rect.Height - rt.SizeDelta.Y));
    }

    /// <summary>The banner's height in window pixels for the screen's density.</summary>
    public int CalculateBannerHeight() => HeightForDpi(Screen.Dpi);

    public static int HeightForDpi(float dpi) => (int)MathF.Round(dpi / 160f * 54f, MidpointRounding.AwayFromZero);
}
