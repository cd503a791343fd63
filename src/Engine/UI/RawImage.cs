using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows what a camera drew into a <see cref="RenderTexture"/>, stretched over its rectangle and tinted by
/// its colour. Nothing is drawn while it has no texture.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
