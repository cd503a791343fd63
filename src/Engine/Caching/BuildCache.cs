using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Engine.Caching;

/// <summary>What start-up makes from content by code (painted pictures, synthesised clips), kept in one file in
/// the data folder so that a later start reads it instead of making it again. The file is stamped with a hash of
/// the content files and of the code that makes the entries: a stamp that differs means every entry is made
/// afresh. A file whose header, length or checksum does not hold is never trusted; its entries are made again
/// and the file is written over. Writes go to a temporary file renamed over the old one, so a reader never meets
/// a half-written file; a folder that cannot be written (a full disk, read-only) only means there is no cache.
/// <para>Thread-safe: pictures are made on workers too.</para></summary>
public sealed class BuildCache
{
    public const string FileName = "build-cache.bin";

    // "PFBC", the layout's version, then the stamp, the payload's length and its SHA-256.
    static ReadOnlySpan<byte> Magic => "PFBC\0\0\0\u0001"u8;
    const int StampLength = 32, HeaderLength = 8 + StampLength + 8 + 32;

    readonly string path;
    readonly byte[] stamp;
    // Entries read from the file are slices of its one buffer: nothing is copied until a caller decodes it.
    readonly Dictionary<string, ReadOnlyMemory<byte>> entries = new(StringComparer.Ordinal);
    bool dirty, unwritable;

    BuildCache(string path, byte[] stamp)
    {
        this.path = path;
        this.stamp = stamp;
    }

    static BuildCache? shared;
    static Task<BuildCache?>? opening;

    /// <summary>The cache the executable opened for this process, if any; without one everything is made afresh.
    /// While <see cref="OpenShared"/> is still reading the file, the first caller waits for it.</summary>
    public static BuildCache? Shared
    {
        get
        {
            if (Volatile.Read(ref opening) is { } pending)
            {
                var opened = pending.GetAwaiter().GetResult();
                if (Interlocked.CompareExchange(ref opening, null, pending) == pending) Volatile.Write(ref shared, opened);
            }
            return Volatile.Read(ref shared);
        }
        set
        {
            Volatile.Write(ref opening, null);
            Volatile.Write(ref shared, value);
        }
    }

    /// <summary>Opens the process's cache on a worker (hashing the content and reading the file take a while), so
    /// that the start goes on; <see cref="Shared"/> waits for it when first asked.</summary>
    public static void OpenShared(Func<BuildCache?> open) => Volatile.Write(ref opening, Task.Run(open));

    /// <summary>Why the file was not used on opening (none, absent, stale or damaged), for logs and tests.</summary>
    public string OpenedAs { get; private set; } = "absent";

    public int Count
    {
        get { lock (entries) return entries.Count; }
    }

    /// <summary>Whether entries were added since the file was read or written.</summary>
    public bool HasChanges
    {
        get { lock (entries) return dirty; }
    }

    /// <summary>Reads the cache file of <paramref name="folder"/> when it was written with the same
    /// <paramref name="stamp"/> and is whole; otherwise starts empty (the file is replaced at the next save).</summary>
    public static BuildCache Open(string folder, byte[] stamp)
    {
        ArgumentNullException.ThrowIfNull(stamp);
        if (stamp.Length != StampLength) throw new ArgumentException($"A stamp is {StampLength} bytes", nameof(stamp));
        var cache = new BuildCache(Path.Combine(folder, FileName), stamp);
        byte[] file;
        try
        {
            if (!File.Exists(cache.path)) return cache;
            file = File.ReadAllBytes(cache.path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cache.OpenedAs = "unreadable";
            Log.Info($"Build cache {cache.path} could not be read ({e.Message}); building afresh");
            return cache;
        }
        cache.OpenedAs = cache.Load(file);
        if (cache.OpenedAs != "read") Log.Info($"Build cache {cache.path} is {cache.OpenedAs}; building afresh");
        return cache;
    }

    string Load(byte[] file)
    {
        if (file.Length < HeaderLength || !file.AsSpan(0, 8).SequenceEqual(Magic)) return "damaged";
        if (!file.AsSpan(8, StampLength).SequenceEqual(stamp)) return "stale";
        long length = BinaryPrimitives.ReadInt64LittleEndian(file.AsSpan(8 + StampLength));
        if (length != file.Length - HeaderLength) return "damaged";
        var payload = file.AsSpan(HeaderLength);
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(payload, sum);
        if (!sum.SequenceEqual(file.AsSpan(8 + StampLength + 8, 32))) return "damaged";
        var read = new Dictionary<string, ReadOnlyMemory<byte>>(StringComparer.Ordinal);
        try
        {
            using var reader = new BinaryReader(new MemoryStream(file, HeaderLength, (int)length, writable: false), Encoding.UTF8);
            int count = reader.ReadInt32();
            if (count < 0) return "damaged";
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                int size = reader.ReadInt32();
                long at = reader.BaseStream.Position;
                if (size < 0 || size > reader.BaseStream.Length - at) return "damaged";
                read[key] = new ReadOnlyMemory<byte>(file, HeaderLength + (int)at, size);
                reader.BaseStream.Position = at + size;
            }
            if (reader.BaseStream.Position != reader.BaseStream.Length) return "damaged";
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or DecoderFallbackException)
        {
            return "damaged";
        }
        foreach (var (k, v) in read) entries[k] = v;
        return "read";
    }

    /// <summary>The bytes stored under <paramref name="key"/>, to be read, not kept: the caller copies what it
    /// decodes from them.</summary>
    public bool TryGet(string key, out ReadOnlyMemory<byte> data)
    {
        lock (entries) return entries.TryGetValue(key, out data);
    }

    public void Put(string key, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        lock (entries)
        {
            entries[key] = data;
            dirty = true;
        }
    }

    /// <summary>Writes the entries when some were added: to a temporary file beside the cache, then renamed over
    /// it. False when nothing was written; a folder that refuses the file is logged once and not tried again.</summary>
    public bool Save()
    {
        lock (saving) return SaveNow();
    }

    readonly object saving = new();

    bool SaveNow()
    {
        KeyValuePair<string, ReadOnlyMemory<byte>>[] snapshot;
        lock (entries)
        {
            if (!dirty || unwritable) return false;
            snapshot = [.. entries];
            dirty = false;
        }
        Array.Sort(snapshot, (x, y) => string.CompareOrdinal(x.Key, y.Key));
        string temp = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
            {
                Write(stream, snapshot);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (entries) unwritable = true;
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            Log.Info($"Build cache {path} could not be written ({e.Message}); starting without one");
            return false;
        }
    }

    // Streams the entries straight to the file, hashing on the way, and fills in the header last: the cache is
    // tens of megabytes, and a copy of it in memory at the end of a long session is what runs a capped heap out.
    void Write(FileStream stream, KeyValuePair<string, ReadOnlyMemory<byte>>[] snapshot)
    {
        stream.Write(new byte[HeaderLength]);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using (var writer = new BinaryWriter(new HashingStream(stream, hash), Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(snapshot.Length);
            foreach (var (key, data) in snapshot)
            {
                writer.Write(key);
                writer.Write(data.Length);
                writer.Write(data.Span);
            }
        }
        Span<byte> header = stackalloc byte[HeaderLength];
        Magic.CopyTo(header);
        stamp.CopyTo(header[8..]);
        BinaryPrimitives.WriteInt64LittleEndian(header[(8 + StampLength)..], stream.Length - HeaderLength);
        hash.GetHashAndReset(header[(8 + StampLength + 8)..]);
        stream.Position = 0;
        stream.Write(header);
    }

    sealed class HashingStream(Stream inner, IncrementalHash hash) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            hash.AppendData(buffer);
            inner.Write(buffer);
        }
    }

    /// <summary>The stamp of a build: every file under <paramref name="contentFolder"/> (its path and bytes) and
    /// the identity of each assembly whose code makes entries (which changes whenever that code is rebuilt
    /// differently).</summary>
    public static byte[] Stamp(string? contentFolder, params Assembly[] code)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        if (contentFolder is not null && Directory.Exists(contentFolder))
        {
            var files = Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            Span<byte> size = stackalloc byte[8];
            foreach (var f in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(contentFolder, f).Replace('\\', '/') + "\n"));
                byte[] bytes = File.ReadAllBytes(f);
                BinaryPrimitives.WriteInt64LittleEndian(size, bytes.Length);
                hash.AppendData(size);
                hash.AppendData(bytes);
            }
        }
        foreach (var a in code)
        {
            hash.AppendData(a.ManifestModule.ModuleVersionId.ToByteArray());
            hash.AppendData(Encoding.UTF8.GetBytes(a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? ""));
        }
        return hash.GetHashAndReset();
    }
}
