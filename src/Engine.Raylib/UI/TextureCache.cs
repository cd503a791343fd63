using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;
using EngineFilter = Engine.Rendering.TextureFilter;

namespace Engine.Raylib.UI;

/// <summary>GPU copies of the engine's CPU textures, uploaded on first use and again whenever the texture's
/// version moves. Bilinear textures get mipmaps and trilinear filtering so they stay smooth when drawn small.
/// Needs the window's GL context; the UI and the 3D renderer share it.</summary>
public static class TextureCache
{
    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    static readonly Dictionary<EngineTexture, Entry> entries = [];

    public static unsafe Texture2D Get(EngineTexture texture)
    {
        if (entries.TryGetValue(texture, out var e))
        {
            if (e.Version == texture.Version) return e.Gpu;
            if (e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height && texture.Filter == EngineFilter.Point)
            {
                fixed (byte* p = texture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Gpu, p);
                Raylib_cs.Raylib.SetTextureFilter(e.Gpu, TextureFilter.Point);
            }
            else
            {
                // New pixels need new mipmaps: the whole chain goes up again.
                Raylib_cs.Raylib.UnloadTexture(e.Gpu);
                e.Gpu = Upload(texture);
            }
            e.Version = texture.Version;
            return e.Gpu;
        }
        e = new Entry { Gpu = Upload(texture), Version = texture.Version };
        entries[texture] = e;
        return e.Gpu;
    }

    /// <summary>Frees the GPU copy of a texture that is no longer drawn.</summary>
    public static void Release(EngineTexture texture)
    {
        if (entries.Remove(texture, out var e)) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
    }

    /// <summary>Frees every GPU copy (before the window closes).</summary>
    public static void Clear()
    {
        foreach (var e in entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        entries.Clear();
    }

    static Texture2D Upload(EngineTexture texture)
    {
        var gpu = GpuTextures.UploadWithMipmaps(texture);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
