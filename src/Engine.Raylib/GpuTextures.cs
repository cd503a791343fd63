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

    static RlTexture Upload(Engine.Rendering.Texture2D texture) => UploadWithMipmaps(texture);

    /// <summary>Uploads a texture: point-filtered as it is, bilinear with its mipmaps made on the CPU (see
    /// <see cref="MipChain"/>) and trilinear filtering.</summary>
    internal static RlTexture UploadWithMipmaps(Engine.Rendering.Texture2D texture)
    {
        bool point = texture.Filter == Engine.Rendering.TextureFilter.Point;
        // The chain is only read by the upload: a pooled buffer, so a picture painted again (a car's, an icon's)
        // goes up without a new array of a third more than its pixels each time.
        byte[]? pooled = point ? null : System.Buffers.ArrayPool<byte>.Shared.Rent(MipChain.Size(texture.Width, texture.Height));
        try
        {
            if (pooled is not null) MipChain.Build(texture.Pixels, texture.Width, texture.Height, pooled);
            RlTexture t;
            fixed (byte* p = pooled ?? texture.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = point ? 1 : MipChain.Levels(texture.Width, texture.Height),
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            Raylib_cs.Raylib.SetTextureFilter(t, point ? Raylib_cs.TextureFilter.Point
                : t.Mipmaps > 1 ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear);
            return t;
        }
        finally
        {
            if (pooled is not null) System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
