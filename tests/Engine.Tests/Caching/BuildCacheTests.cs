using System.Numerics;
using Engine.Audio;
using Engine.Caching;
using Engine.Logging;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Caching;

public class BuildCacheTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "build-cache-test-" + Guid.NewGuid().ToString("N"));
    readonly ILogSink? previousSink = Log.ThreadSink;
    readonly MemoryLogSink log = new();
    static readonly byte[] StampA = Enumerable.Repeat((byte)0xA1, 32).ToArray();
    static readonly byte[] StampB = Enumerable.Repeat((byte)0xB2, 32).ToArray();

    public BuildCacheTests()
    {
        Directory.CreateDirectory(folder);
        Log.ThreadSink = log;
    }

    public void Dispose()
    {
        Log.ThreadSink = previousSink;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    string CacheFile => Path.Combine(folder, BuildCache.FileName);

    int paints;

    /// <summary>A nine-sliced ring and a disc picture, a two-texture fill and a clip, each counted when made.</summary>
    (Sprite Ring, Texture2D Disc, Texture2D[] Pair, AudioClip Clip) MakeAll(BuildCache? cache)
    {
        var ring = PictureCache.Sprite(cache, "ring", () =>
        {
            paints++;
            var p = new SdfPainter(48, 40, 1.5f, Color.White);
            p.Fill(q => MathF.Abs(Vector2.Distance(q, new Vector2(16, 13)) - 9) - 2, new Color(0.2f, 0.6f, 0.9f, 0.8f));
            return new Sprite(p.ToTexture("Ring"), new Rect(2, 3, 40, 30), new Vector4(6, 5, 4, 3), 1.5f, "RingSprite");
        });
        var disc = PictureCache.Texture(cache, "disc", () =>
        {
            paints++;
            var p = new SdfPainter(200, 150, 1, Color.Black);   // large enough to be painted on several cores
            p.Fill(q => Vector2.Distance(q, new Vector2(100, 75)) - 60, Color.Red, feather: 8);
            var t = p.ToTexture("Disc");
            t.Filter = TextureFilter.Point;
            return t;
        });
        Texture2D[] pair = [new(30, 20, name: "Owned"), new(30, 20, name: "Locked")];
        PictureCache.Fill(cache, "pair", () =>
        {
            paints++;
            for (int i = 0; i < pair[0].Pixels.Length; i++)
            {
                pair[0].Pixels[i] = (byte)(i * 7);
                pair[1].Pixels[i] = (byte)(255 - i);
            }
        }, pair);
        var clip = ClipCache.Clip(cache, "chirp", () =>
        {
            paints++;
            var s = new float[2205];
            for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * i * 0.0005f) * 0.7f;
            return new AudioClip("chirp", s, 22050);
        });
        return (ring, disc, pair, clip);
    }

    static void AssertSame((Sprite Ring, Texture2D Disc, Texture2D[] Pair, AudioClip Clip) fresh, (Sprite Ring, Texture2D Disc, Texture2D[] Pair, AudioClip Clip) read)
    {
        Assert.Equal(fresh.Ring.Texture.Pixels, read.Ring.Texture.Pixels);
        Assert.Equal((fresh.Ring.Name, fresh.Ring.Rect, fresh.Ring.Border, fresh.Ring.PixelsPerUnit, fresh.Ring.Texture.Name, fresh.Ring.Texture.Width, fresh.Ring.Texture.Height),
            (read.Ring.Name, read.Ring.Rect, read.Ring.Border, read.Ring.PixelsPerUnit, read.Ring.Texture.Name, read.Ring.Texture.Width, read.Ring.Texture.Height));
        Assert.Equal(fresh.Disc.Pixels, read.Disc.Pixels);
        Assert.Equal((fresh.Disc.Name, fresh.Disc.Filter, fresh.Disc.Width), (read.Disc.Name, read.Disc.Filter, read.Disc.Width));
        Assert.Equal(fresh.Pair[0].Pixels, read.Pair[0].Pixels);
        Assert.Equal(fresh.Pair[1].Pixels, read.Pair[1].Pixels);
        Assert.Equal(fresh.Clip.Samples, read.Clip.Samples);
        Assert.Equal((fresh.Clip.Name, fresh.Clip.SampleRate), (read.Clip.Name, read.Clip.SampleRate));
    }

    [Fact]
    public void AHit_GivesExactlyWhatAFreshBuildGives_WithoutBuilding()
    {
        var fresh = MakeAll(cache: null);
        var first = BuildCache.Open(folder, StampA);
        Assert.Equal("absent", first.OpenedAs);
        MakeAll(first);
        Assert.True(first.Save());
        Assert.False(first.Save());   // nothing new
        paints = 0;

        var second = BuildCache.Open(folder, StampA);
        var read = MakeAll(second);

        Assert.Equal("read", second.OpenedAs);
        Assert.Equal(0, paints);
        AssertSame(fresh, read);
        Assert.False(second.HasChanges);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void AStaleFile_IsBuiltAfreshAndRewrittenWithTheNewStamp()
    {
        var old = BuildCache.Open(folder, StampA);
        MakeAll(old);
        old.Save();
        paints = 0;

        var stale = BuildCache.Open(folder, StampB);
        MakeAll(stale);
        Assert.Equal(("stale", 4), (stale.OpenedAs, paints));
        stale.Save();
        paints = 0;

        var again = BuildCache.Open(folder, StampB);
        MakeAll(again);
        Assert.Equal(("read", 0), (again.OpenedAs, paints));
    }

    public static TheoryData<string> Damages => ["empty", "cut short", "one byte more", "payload byte flipped", "length field", "magic", "header only"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_IsNeverTrusted_AndIsRebuilt(string damage)
    {
        var fresh = MakeAll(cache: null);
        var writer = BuildCache.Open(folder, StampA);
        MakeAll(writer);
        writer.Save();
        var bytes = File.ReadAllBytes(CacheFile);
        const int header = 80;
        bytes = damage switch
        {
            "empty" => [],
            "cut short" => bytes[..^1],
            "one byte more" => [.. bytes, 0],
            "payload byte flipped" => Flip(bytes, header + (bytes.Length - header) / 2),
            "length field" => Flip(bytes, 40),
            "magic" => Flip(bytes, 0),
            "header only" => bytes[..header],
            _ => throw new ArgumentException(damage),
        };
        File.WriteAllBytes(CacheFile, bytes);
        paints = 0;

        var damaged = BuildCache.Open(folder, StampA);
        var rebuilt = MakeAll(damaged);

        Assert.Equal(("damaged", 4), (damaged.OpenedAs, paints));
        AssertSame(fresh, rebuilt);
        Assert.Contains(log.Entries, e => e.Message.Contains("damaged", StringComparison.Ordinal));
        Assert.True(damaged.Save());
        paints = 0;
        var healed = BuildCache.Open(folder, StampA);
        AssertSame(fresh, MakeAll(healed));
        Assert.Equal(("read", 0), (healed.OpenedAs, paints));
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Fact]
    public void AFolderThatRefusesTheFile_MeansNoCache_SaidOnce()
    {
        // A folder where the file should be: the rename over it fails as on a read-only or full disk.
        Directory.CreateDirectory(CacheFile);
        var cache = BuildCache.Open(folder, StampA);
        var fresh = MakeAll(cache: null);

        AssertSame(fresh, MakeAll(cache));
        Assert.False(cache.Save());
        cache.Put("more", [1, 2, 3]);
        Assert.False(cache.Save());

        Assert.Single(log.Entries, e => e.Message.Contains("could not be written", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void TheStamp_FollowsEveryContentByteAndTheCode()
    {
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "cars.json"), "{\"cars\":[1,2]}");
        File.WriteAllText(Path.Combine(content, "levels", "a.json"), "[0]");
        var engine = typeof(BuildCache).Assembly;
        var tests = typeof(BuildCacheTests).Assembly;
        var stamp = BuildCache.Stamp(content, engine);

        Assert.Equal(stamp, BuildCache.Stamp(content, engine));
        Assert.NotEqual(stamp, BuildCache.Stamp(content, engine, tests));
        File.WriteAllText(Path.Combine(content, "cars.json"), "{\"cars\":[1,3]}");
        var edited = BuildCache.Stamp(content, engine);
        Assert.NotEqual(stamp, edited);
        File.WriteAllText(Path.Combine(content, "levels", "b.json"), "");
        var added = BuildCache.Stamp(content, engine);
        Assert.NotEqual(edited, added);
        File.Move(Path.Combine(content, "levels", "b.json"), Path.Combine(content, "levels", "c.json"));
        Assert.NotEqual(added, BuildCache.Stamp(content, engine));
    }
}
