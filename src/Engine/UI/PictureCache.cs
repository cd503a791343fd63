using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Caching;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Painted pictures through the process's <see cref="BuildCache"/>: a picture stored under its key is read
/// back instead of painted. The key names everything the painting depends on beyond the content and the code
/// (sizes, colours, which icon), since the cache's stamp covers those two. Without a cache, or when the stored
/// bytes do not decode, the picture is painted and (with a cache) stored.</summary>
public static class PictureCache
{
    public static Texture2D Texture(string key, Func<Texture2D> paint) => Texture(BuildCache.Shared, key, paint);

    public static Texture2D Texture(BuildCache? cache, string key, Func<Texture2D> paint)
    {
        string k = "texture:" + key;
        if (cache is not null && cache.TryGet(k, out var data) && Read(data, sprite: false) is { } hit) return hit.Texture;
        var made = paint();
        cache?.Put(k, Write(new Sprite(made)));
        return made;
    }

    public static Sprite Sprite(string key, Func<Sprite> paint) => Sprite(BuildCache.Shared, key, paint);

    public static Sprite Sprite(BuildCache? cache, string key, Func<Sprite> paint)
    {
        string k = "sprite:" + key;
        if (cache is not null && cache.TryGet(k, out var data) && Read(data, sprite: true) is { } hit) return hit;
        var made = paint();
        cache?.Put(k, Write(made));
        return made;
    }

    /// <summary>Fills <paramref name="textures"/> (made blank by the caller, of fixed sizes) from the cache, or paints
    /// them with <paramref name="paint"/> and stores them; for pictures painted into textures that already exist.</summary>
    public static void Fill(string key, Action paint, params Texture2D[] textures) => Fill(BuildCache.Shared, key, paint, textures);

    public static void Fill(BuildCache? cache, string key, Action paint, params Texture2D[] textures)
    {
        string k = "pixels:" + key;
        if (cache is not null && cache.TryGet(k, out var data) && data.Length == textures.Sum(t => t.Pixels.Length))
        {
            int at = 0;
            foreach (var t in textures)
            {
                data.Span.Slice(at, t.Pixels.Length).CopyTo(t.Pixels);
                at += t.Pixels.Length;
                t.Apply();
            }
            return;
        }
        paint();
        if (cache is null) return;
        var all = new byte[textures.Sum(t => t.Pixels.Length)];
        int offset = 0;
        foreach (var t in textures)
        {
            t.Pixels.CopyTo(all, offset);
            offset += t.Pixels.Length;
        }
        cache.Put(k, all);
    }

    /// <summary>A colour as part of a key: its exact bits, the same in every locale.</summary>
    public static string Key(Color c) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{BitConverter.SingleToInt32Bits(c.R):X8}{BitConverter.SingleToInt32Bits(c.G):X8}{BitConverter.SingleToInt32Bits(c.B):X8}{BitConverter.SingleToInt32Bits(c.A):X8}");

    static byte[] Write(Sprite s)
    {
        var t = s.Texture;
        var stream = new MemoryStream(t.Pixels.Length + 128);
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write((int)t.Filter);
            w.Write(t.Name);
            w.Write(s.Name);
            w.Write(s.Rect.X);
            w.Write(s.Rect.Y);
            w.Write(s.Rect.Width);
            w.Write(s.Rect.Height);
            w.Write(s.Border.X);
            w.Write(s.Border.Y);
            w.Write(s.Border.Z);
            w.Write(s.Border.W);
            w.Write(s.PixelsPerUnit);
            w.Write(t.Pixels);
        }
        return stream.ToArray();
    }

    static Sprite? Read(ReadOnlyMemory<byte> data, bool sprite)
    {
        if (!MemoryMarshal.TryGetArray(data, out var bytes) || bytes.Array is null) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes.Array, bytes.Offset, bytes.Count, writable: false), Encoding.UTF8);
            int width = r.ReadInt32(), height = r.ReadInt32();
            var filter = (TextureFilter)r.ReadInt32();
            if (width < 1 || height < 1 || !Enum.IsDefined(filter)) return null;
            string textureName = r.ReadString(), name = r.ReadString();
            var rect = new Rect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            float ppu = r.ReadSingle();
            long pixels = (long)width * height * 4;
            if (data.Length - r.BaseStream.Position != pixels) return null;
            var texture = new Texture2D(width, height, filter, textureName);
            r.BaseStream.ReadExactly(texture.Pixels);
            texture.Apply();
            return sprite ? new Sprite(texture, rect, border, ppu, name) : new Sprite(texture);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            return null;
        }
    }
}
