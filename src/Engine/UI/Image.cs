using System.Numerics;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour when none) drawn in the rectangle: stretched, nine-sliced, or filled
/// part-way for bars and radial timers.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise from the origin (as seen on screen) unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }

    /// <summary>Simple and filled images keep the sprite's aspect, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images draw their centre; false leaves a frame.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Scales the nine-slice borders down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var rt = RectTransform;
        var r = rt.Rect;
        rt.SizeDelta = Sprite.Size - (r.Size - rt.SizeDelta);
    }

    /// <summary>The part of the rectangle a simple or filled image covers: all of it, or the sprite's aspect fitted inside.</summary>
    public Rect DrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced) return rect;
        var size = Sprite.Size;
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float k = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
        var fitted = size * k;
        var c = rect.Center;
        return new Rect(c.X - fitted.X * 0.5f, c.Y - fitted.Y * 0.5f, fitted.X, fitted.Y);
    }

    /// <summary>The nine-slice borders in local units (left, bottom, right, top), shrunk evenly when the
    /// rectangle is smaller than the two borders together.</summary>
    public Vector4 SliceBorders(Rect rect)
    {
        if (Sprite is null) return Vector4.Zero;
        float k = Sprite.PixelsPerUnit * (PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1);
        var b = Sprite.Border / k;
        float sx = b.X + b.Z > rect.Width && b.X + b.Z > 0 ? rect.Width / (b.X + b.Z) : 1;
        float sy = b.Y + b.W > rect.Height && b.Y + b.W > 0 ? rect.Height / (b.Y + b.W) : 1;
        return new Vector4(b.X * sx, b.Y * sy, b.Z * sx, b.W * sy);
    }
}
