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
        // Whether every pixel is opaque, as of OpaqueVersion (worked out when first asked).
        public bool Opaque;
        public int OpaqueVersion = int.MinValue;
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
                Unload(e.Gpu);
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
        if (entries.Remove(texture, out var e)) Unload(e.Gpu);
    }

    /// <summary>Whether every pixel of a texture drawn before is fully opaque (its pixels are read once a version).</summary>
    public static bool IsOpaque(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e)) return false;
        if (e.OpaqueVersion != texture.Version)
        {
            e.OpaqueVersion = texture.Version;
            e.Opaque = AllOpaque(texture.Pixels);
        }
        return e.Opaque;
    }

    internal static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Frees every GPU copy (before the window closes).</summary>
    public static void Clear()
    {
        foreach (var e in entries.Values) Unload(e.Gpu);
        entries.Clear();
    }

    static void Unload(Texture2D gpu)
    {
        UiBatch.Forget(gpu.Id);
        Raylib_cs.Raylib.UnloadTexture(gpu);
    }

    static Texture2D Upload(EngineTexture texture)
    {
        var gpu = GpuTextures.UploadWithMipmaps(texture);
        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }
}
