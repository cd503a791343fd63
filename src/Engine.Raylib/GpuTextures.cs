using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>Engine textures on the GPU, uploaded on first use and again when their version moves; bilinear
/// ones get mipmaps and trilinear filtering so they stay smooth when drawn small.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public RlTexture Texture;
    }

    readonly Dictionary<Engine.Rendering.Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public RlTexture Get(Engine.Rendering.Texture2D texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Version = texture.Version - 1 };
            entries[texture] = e;
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(texture);
            e.Version = texture.Version;
        }
        return e.Texture;
    }

    static RlTexture Upload(Engine.Rendering.Texture2D texture)
    {
        RlTexture t;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Filter == Engine.Rendering.TextureFilter.Point)
            Raylib_cs.Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Point);
        else
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref t);
            Raylib_cs.Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        }
        return t;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
