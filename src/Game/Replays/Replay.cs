using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using Engine.Prefs;

namespace Game.Replays;

/// <summary>Why a replay file cannot be played: damaged, of another format, build or content. The message says
/// which, in words a player can act on.</summary>
public sealed class ReplayRefusedException(string message) : Exception(message);

/// <summary>One recorded level: everything the game scene started from (prefs, tunables, the game's random, the
/// physics and clock state that carry over a scene load), every frame's time step and input, and what the level came to.
/// Stored as a small header, a SHA-256 of the body and the body compressed.</summary>
public sealed record Replay
{
    public const string Extension = ".pfreplay";
    const int Magic = 0x52504650; // "PFPR"
    public const int FormatVersion = 1;

    public string Build { get; set; } = BuildIdentity.Build;
    public string Content { get; set; } = "";
    public DateTime RecordedUtc { get; set; }
    public int Layout { get; set; }
    public int EventLevel { get; set; }
    /// <summary>The game's random generator as the scene found it.</summary>
    public int[] RandomState { get; set; } = new int[58];
    public double FixedAccumulator { get; set; }
    public float TimeScale { get; set; } = 1;
    public float RewardMultiplier { get; set; }
    /// <summary>The world's gravity as the scene found it (the game sets it on its first frame, after the first step).</summary>
    public System.Numerics.Vector3 Gravity { get; set; }
    public bool InterstitialShowing { get; set; }
    public List<PrefsEntry> Prefs { get; set; } = [];
    public string? RemoteConfig { get; set; }
    public string? AdSettings { get; set; }
    public ReplayFrame[] Frames { get; set; } = [];
    public int FrameCount { get; set; }
    public ReplayOutcome Outcome { get; set; } = new();

    public void Save(string path)
    {
        var body = new MemoryStream();
        using (var gz = new GZipStream(body, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(gz))
            WriteBody(w);
        var bytes = body.ToArray();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var w = new BinaryWriter(File.Create(temp)))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(SHA256.HashData(bytes));
            w.Write(bytes.Length);
            w.Write(bytes);
        }
        File.Move(temp, path, overwrite: true);
    }

    void WriteBody(BinaryWriter w)
    {
        w.Write(Build);
        w.Write(Content);
        w.Write(RecordedUtc.Ticks);
        w.Write(Layout);
        w.Write(EventLevel);
        w.Write(FixedAccumulator);
        w.Write(TimeScale);
        w.Write(RewardMultiplier);
        w.Write(Gravity.X);
        w.Write(Gravity.Y);
        w.Write(Gravity.Z);
        w.Write(InterstitialShowing);
        foreach (int v in RandomState) w.Write(v);
        w.Write(Prefs.Count);
        foreach (var e in Prefs)
        {
            w.Write(e.Key);
            w.Write((byte)e.Type);
            w.Write(e.Value);
        }
        WriteOptional(w, RemoteConfig);
        WriteOptional(w, AdSettings);
        w.Write(FrameCount);
        for (int i = 0; i < FrameCount; i++) Frames[i].Write(w);
        Outcome.Write(w);
    }

    static void WriteOptional(BinaryWriter w, string? text)
    {
        w.Write(text is not null);
        if (text is not null) w.Write(text);
    }

    static string? ReadOptional(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    /// <summary>Reads a replay, refusing (with the reason) a damaged file, another format, or one recorded by
    /// another build or on other content than <paramref name="expectedContent"/> (this build's content by default).</summary>
    public static Replay Load(string path, string? expectedBuild = null, string? expectedContent = null) =>
        Load(path, checkIdentity: true, expectedBuild, expectedContent);

    /// <summary>Reads a replay refusing only a damaged file or another format: the stored regression replays are
    /// played on whatever build is being tested, and must still arrive where they were recorded.</summary>
    public static Replay LoadAnyBuild(string path) => Load(path, checkIdentity: false, null, null);

    static Replay Load(string path, bool checkIdentity, string? expectedBuild, string? expectedContent)
    {
        string name = Path.GetFileName(path);
        byte[] bytes;
        try
        {
            using var r = new BinaryReader(File.OpenRead(path));
            if (r.ReadInt32() != Magic) throw new ReplayRefusedException($"{name} is not a Pedal Flip replay");
            int version = r.ReadInt32();
            if (version != FormatVersion)
                throw new ReplayRefusedException($"{name} is a replay of format {version}; this build plays format {FormatVersion}");
            var hash = r.ReadBytes(32);
            int length = r.ReadInt32();
            if (length < 0 || length > 512 * 1024 * 1024) throw new ReplayRefusedException($"{name} is damaged (its length field is {length})");
            bytes = r.ReadBytes(length);
            if (hash.Length != 32 || bytes.Length != length || !SHA256.HashData(bytes).AsSpan().SequenceEqual(hash))
                throw new ReplayRefusedException($"{name} is damaged (its checksum does not match; the file was cut short or changed)");
        }
        catch (EndOfStreamException) { throw new ReplayRefusedException($"{name} is damaged (it ends too early)"); }
        catch (FileNotFoundException) { throw new ReplayRefusedException($"{path} does not exist"); }
        catch (DirectoryNotFoundException) { throw new ReplayRefusedException($"{path} does not exist"); }
        catch (IOException e) { throw new ReplayRefusedException($"{name} could not be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ReplayRefusedException($"{name} could not be read: {e.Message}"); }

        Replay replay;
        try
        {
            using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(gz);
            replay = ReadBody(r);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException)
        {
            throw new ReplayRefusedException($"{name} is damaged ({e.Message})");
        }

        if (!checkIdentity) return replay;
        string build = expectedBuild ?? BuildIdentity.Build;
        if (replay.Build != build)
            throw new ReplayRefusedException($"{name} was recorded by another build of Pedal Flip (build {replay.Build}; this is build {build}): physics and code may differ, so it cannot be played back exactly");
        string content = expectedContent ?? BuildIdentity.Content();
        if (replay.Content != content)
            throw new ReplayRefusedException($"{name} was recorded on other game content (content {replay.Content}; this game's content is {content}): the levels or cars have changed since");
        return replay;
    }

    static Replay ReadBody(BinaryReader r)
    {
        var replay = new Replay
        {
            Build = r.ReadString(),
            Content = r.ReadString(),
            RecordedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
            Layout = r.ReadInt32(),
            EventLevel = r.ReadInt32(),
            FixedAccumulator = r.ReadDouble(),
            TimeScale = r.ReadSingle(),
            RewardMultiplier = r.ReadSingle(),
            Gravity = new System.Numerics.Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            InterstitialShowing = r.ReadBoolean(),
        };
        for (int i = 0; i < replay.RandomState.Length; i++) replay.RandomState[i] = r.ReadInt32();
        int prefs = r.ReadInt32();
        if (prefs < 0 || prefs > 100_000) throw new InvalidDataException($"{prefs} prefs entries");
        for (int i = 0; i < prefs; i++)
        {
            string key = r.ReadString();
            var type = (PrefsType)r.ReadByte();
            replay.Prefs.Add(new PrefsEntry(key, type, r.ReadString()));
        }
        replay.RemoteConfig = ReadOptional(r);
        replay.AdSettings = ReadOptional(r);
        int frames = r.ReadInt32();
        if (frames < 0 || frames > ReplayRecorder.MaxFrames) throw new InvalidDataException($"{frames} frames");
        replay.Frames = new ReplayFrame[frames];
        for (int i = 0; i < frames; i++) replay.Frames[i] = ReplayFrame.Read(r);
        replay.FrameCount = frames;
        replay.Outcome = ReplayOutcome.Read(r);
        return replay;
    }

    /// <summary>Writes the recorded prefs into a store (a fresh one: the playback's own temporary folder).</summary>
    public void RestorePrefs(PrefsStore store)
    {
        foreach (var e in Prefs)
        {
            switch (e.Type)
            {
                case PrefsType.Int: store.SetInt(e.Key, int.Parse(e.Value, CultureInfo.InvariantCulture)); break;
                case PrefsType.Float: store.SetFloat(e.Key, float.Parse(e.Value, CultureInfo.InvariantCulture)); break;
                default: store.SetString(e.Key, e.Value); break;
            }
        }
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"level {EventLevel + 1} (layout {Layout}), recorded {RecordedUtc:yyyy-MM-dd HH:mm} UTC, {FrameCount} frames: {Outcome.Summary()}");
}
