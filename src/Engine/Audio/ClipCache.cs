using System.Runtime.InteropServices;
using Engine.Caching;

namespace Engine.Audio;

/// <summary>Synthesised clips through the process's <see cref="BuildCache"/>: a clip stored under its key is read
/// back instead of synthesised (the cache's stamp covers the code that makes it).</summary>
public static class ClipCache
{
    public static AudioClip Clip(string key, Func<AudioClip> make) => Clip(BuildCache.Shared, key, make);

    public static AudioClip Clip(BuildCache? cache, string key, Func<AudioClip> make)
    {
        string k = "clip:" + key;
        if (cache is not null && cache.TryGet(k, out var data) && Read(data, key) is { } hit) return hit;
        var made = make();
        if (cache is not null)
        {
            var bytes = new byte[4 + made.Samples.Length * sizeof(float)];
            BitConverter.TryWriteBytes(bytes, made.SampleRate);
            MemoryMarshal.AsBytes(made.Samples.AsSpan()).CopyTo(bytes.AsSpan(4));
            cache.Put(k, bytes);
        }
        return made;
    }

    static AudioClip? Read(ReadOnlyMemory<byte> memory, string name)
    {
        var data = memory.Span;
        if (data.Length < 4 || (data.Length - 4) % sizeof(float) != 0) return null;
        int rate = BitConverter.ToInt32(data);
        if (rate < 1) return null;
        var samples = new float[(data.Length - 4) / sizeof(float)];
        data[4..].CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        return new AudioClip(name, samples, rate);
    }
}
