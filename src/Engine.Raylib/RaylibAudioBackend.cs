using System.Buffers.Binary;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Plays engine clips on the audio device: one-shots as raylib sound aliases (a few per clip so they
/// overlap), loops as music streams of the clip encoded as WAV in memory (raylib loops those seamlessly).
/// <see cref="Update"/> must run once a frame to feed the streams.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    const int MaxAliasesPerClip = 6;

    sealed class ClipEntry
    {
        public Sound Base;
        public readonly List<Slot> Slots = [];
        public byte* Wav;
        public int WavSize;
    }

    sealed class Slot
    {
        public Sound Sound;
        public int Voice;
        public bool Paused;
    }

    sealed class Stream
    {
        public Music Music;
        public int Voice;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, ClipEntry> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Slot> slotsByVoice = [];
    readonly List<Stream> streams = [];
    int nextVoice = 1;
    float master = 1f;
    bool allPaused, disposed;

    RaylibAudioBackend() { }

    /// <summary>Opens the audio device; null (after one warning) when there is none, so the game runs silent.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Log.Warning("No audio device could be opened: the game runs without sound");
        }
        catch (Exception e)
        {
            Log.Warning($"No audio device could be opened ({e.Message}): the game runs without sound");
        }
        return null;
    }

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            RL.SetMasterVolume(master);
        }
    }

    public bool AllPaused
    {
        get => allPaused;
        set
        {
            if (allPaused == value) return;
            allPaused = value;
            foreach (var slot in slotsByVoice.Values)
                if (!slot.Paused) PauseSound(slot, value);
            foreach (var s in streams)
                if (!s.Paused) PauseStream(s, value);
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (disposed) return 0;
        var entry = Entry(clip);
        int voice = nextVoice++;
        if (loop)
        {
            var music = RL.LoadMusicStreamFromMemory((sbyte*)WavType, entry.Wav, entry.WavSize);
            if (!RL.IsMusicValid(music)) return 0;
            music.Looping = true;
            RL.SetMusicVolume(music, volume);
            RL.SetMusicPitch(music, pitch);
            RL.PlayMusicStream(music);
            var stream = new Stream { Music = music, Voice = voice };
            streams.Add(stream);
            if (allPaused) RL.PauseMusicStream(music);
            return voice;
        }
        var slot = FreeSlot(entry);
        if (slot.Voice != 0) slotsByVoice.Remove(slot.Voice);
        slot.Voice = voice;
        slot.Paused = false;
        slotsByVoice[voice] = slot;
        RL.SetSoundVolume(slot.Sound, volume);
        RL.SetSoundPitch(slot.Sound, pitch);
        RL.PlaySound(slot.Sound);
        if (allPaused) RL.PauseSound(slot.Sound);
        return voice;
    }

    public void Stop(int voice)
    {
        if (slotsByVoice.Remove(voice, out var slot))
        {
            RL.StopSound(slot.Sound);
            slot.Voice = 0;
            return;
        }
        int i = StreamIndex(voice);
        if (i < 0) return;
        RL.StopMusicStream(streams[i].Music);
        RL.UnloadMusicStream(streams[i].Music);
        streams.RemoveAt(i);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (slotsByVoice.TryGetValue(voice, out var slot))
        {
            slot.Paused = paused;
            if (!allPaused) PauseSound(slot, paused);
            return;
        }
        int i = StreamIndex(voice);
        if (i < 0) return;
        streams[i].Paused = paused;
        if (!allPaused) PauseStream(streams[i], paused);
    }

    public void SetVolume(int voice, float volume)
    {
        if (slotsByVoice.TryGetValue(voice, out var slot)) RL.SetSoundVolume(slot.Sound, volume);
        else if (StreamIndex(voice) is var i and >= 0) RL.SetMusicVolume(streams[i].Music, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (slotsByVoice.TryGetValue(voice, out var slot)) RL.SetSoundPitch(slot.Sound, pitch);
        else if (StreamIndex(voice) is var i and >= 0) RL.SetMusicPitch(streams[i].Music, pitch);
    }

    /// <summary>Feeds the looping streams; once a frame.</summary>
    public void Update()
    {
        for (int i = 0; i < streams.Count; i++) RL.UpdateMusicStream(streams[i].Music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in streams)
        {
            RL.StopMusicStream(s.Music);
            RL.UnloadMusicStream(s.Music);
        }
        streams.Clear();
        foreach (var e in clips.Values)
        {
            foreach (var slot in e.Slots) RL.UnloadSoundAlias(slot.Sound);
            RL.UnloadSound(e.Base);
            RL.MemFree(e.Wav);
        }
        clips.Clear();
        slotsByVoice.Clear();
        RL.CloseAudioDevice();
    }

    static readonly byte* WavType = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(8);

    static RaylibAudioBackend()
    {
        WavType[0] = (byte)'.';
        WavType[1] = (byte)'w';
        WavType[2] = (byte)'a';
        WavType[3] = (byte)'v';
    }

    int StreamIndex(int voice)
    {
        for (int i = 0; i < streams.Count; i++)
            if (streams[i].Voice == voice) return i;
        return -1;
    }

    static void PauseSound(Slot slot, bool paused)
    {
        if (paused) RL.PauseSound(slot.Sound);
        else RL.ResumeSound(slot.Sound);
    }

    static void PauseStream(Stream s, bool paused)
    {
        if (paused) RL.PauseMusicStream(s.Music);
        else RL.ResumeMusicStream(s.Music);
    }

    Slot FreeSlot(ClipEntry entry)
    {
        foreach (var slot in entry.Slots)
            if (!RL.IsSoundPlaying(slot.Sound) && !slot.Paused) return slot;
        if (entry.Slots.Count < MaxAliasesPerClip)
        {
            var slot = new Slot { Sound = RL.LoadSoundAlias(entry.Base) };
            entry.Slots.Add(slot);
            return slot;
        }
        // All busy: cut the one that started first (the lowest voice number).
        var oldest = entry.Slots[0];
        foreach (var slot in entry.Slots)
            if (slot.Voice < oldest.Voice) oldest = slot;
        RL.StopSound(oldest.Sound);
        return oldest;
    }

    ClipEntry Entry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var e)) return e;
        e = new ClipEntry();
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            e.Base = RL.LoadSoundFromWave(wave);
        }
        e.Wav = EncodeWav(clip, out e.WavSize);
        clips[clip] = e;
        return e;
    }

    /// <summary>The clip as a 16-bit PCM WAV file in raylib-owned memory (its decoder reads it in place).</summary>
    static byte* EncodeWav(AudioClip clip, out int size)
    {
        int n = clip.Samples.Length, dataBytes = n * 2;
        size = 44 + dataBytes;
        var p = (byte*)RL.MemAlloc((uint)size);
        var span = new Span<byte>(p, size);
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < n; i++)
        {
            short v = (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return p;
    }
}
