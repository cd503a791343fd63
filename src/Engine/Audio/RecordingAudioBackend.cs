namespace Engine.Audio;

/// <summary>A silent backend that records what was played: the default of a runtime without an audio device
/// (tests, headless runs). Keeps the last <see cref="Capacity"/> plays and the state of live voices.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public const int Capacity = 256;

    readonly AudioPlay[] plays = new AudioPlay[Capacity];
    readonly Dictionary<int, VoiceState> voices = [];
    int nextVoice = 1, head;

    public float MasterVolume { get; set; } = 1f;
    public bool AllPaused { get; set; }

    /// <summary>Every play since the start, counting those no longer kept.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The kept plays, oldest first.</summary>
    public IReadOnlyList<AudioPlay> Plays
    {
        get
        {
            int kept = Math.Min(PlayCount, Capacity);
            var list = new AudioPlay[kept];
            for (int i = 0; i < kept; i++) list[i] = plays[(head - kept + i + Capacity) % Capacity];
            return list;
        }
    }

    /// <summary>How many kept plays were of a clip, by name; only those that would be heard if <paramref name="audibleOnly"/>.</summary>
    public int CountPlays(string clipName, bool audibleOnly = false)
    {
        int n = 0;
        foreach (var p in Plays)
            if (p.Clip.Name == clipName && (!audibleOnly || p.Audible)) n++;
        return n;
    }

    /// <summary>A looping voice started and not stopped yet.</summary>
    public bool IsLive(int voice) => voices.ContainsKey(voice);

    public VoiceState? Voice(int voice) => voices.TryGetValue(voice, out var v) ? v : null;

    public int LiveVoiceCount => voices.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int voice = nextVoice++;
        plays[head] = new AudioPlay(voice, clip, volume, pitch, loop, MasterVolume, AllPaused);
        head = (head + 1) % Capacity;
        PlayCount++;
        // Only looping voices are kept: one-shots would pile up over a long headless run.
        if (loop) voices[voice] = new VoiceState(clip, volume, pitch, false);
        return voice;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Paused = paused };
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume };
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Pitch = pitch };
    }

    public readonly record struct VoiceState(AudioClip Clip, float Volume, float Pitch, bool Paused);
}
