using Engine.Rendering;

namespace Tavrik.Runtime.Rendering;

public static class TextureUtility
{
    /// <summary>A new texture of the same size holding the same pixels, uploaded on next use.</summary>
    public static Texture2D Copy(Texture2D original)
    {
        var copy = new Texture2D(original.Width, original.Height, original.Filter, original.Name + " (copy)");
        original.Pixels.AsSpan().CopyTo(copy.Pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>Copies the rectangle (0, 0, target size) of <paramref name="source"/> into <paramref name="target"/>
    /// at (0, 0), without marking it for upload (the caller applies when done).</summary>
    public static void ReadRenderTexture(Texture2D source, Texture2D target)
    {
        int w = Math.Min(source.Width, target.Width), h = Math.Min(source.Height, target.Height);
        for (int y = 0; y < h; y++)
            source.Pixels.AsSpan(y * source.Width * 4, w * 4).CopyTo(target.Pixels.AsSpan(y * target.Width * 4));
    }
}
