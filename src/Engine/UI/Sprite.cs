using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A region of a texture to draw, with optional nine-slice borders.</summary>
public sealed class Sprite
{
    /// <param name="rect">Region in texture pixels from the top-left corner; the whole texture when null.</param>
    /// <param name="border">Nine-slice borders in pixels: left, bottom, right, top (x, y, z, w).</param>
    /// <param name="pixelsPerUnit">Texture pixels per canvas unit: the borders are drawn border / ppu units wide.</param>
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 1, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in canvas units at its natural scale.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Name;
}
