namespace Engine.Audio;

/// <summary>A backend that mixes its voices itself into a mono buffer, as the device would hear them: for
/// rendering a run's sound to a file and measuring it. The host calls <see cref="Render"/> with each frame's
/// share of samples. Voices resample by their pitch (linear interpolation); the mix is not limited, so a peak
/// over 1 shows that the device would clip.</summary>
public sealed class MixdownAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public float Volume, Pitch;
        public bool Loop, Paused;
        public double Position;
    }

    readonly Dictionary<int, Voice> voices = [];
    readonly List<int> finished = [];
    int nextVoice = 1;
    float[] mix = new float[Synth.SampleRate * 60];
    int length;

    public int SampleRate => Synth.SampleRate;
    public float MasterVolume { get; set; } = 1f;
    public bool AllPaused { get; set; }

    /// <summary>The mix so far.</summary>
    public ReadOnlySpan<float> Samples => mix.AsSpan(0, length);

    /// <summary>The voices playing now: clip name and volume before the master volume.</summary>
    public IEnumerable<(string Clip, float Volume)> LiveVoices => voices.Values.Select(v => (v.Clip.Name, v.Volume));

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = nextVoice++;
        voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void SetPaused(int voice, bool paused) { if (voices.TryGetValue(voice, out var v)) v.Paused = paused; }
    public void SetVolume(int voice, float volume) { if (voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    /// <summary>Mixes the next <paramref name="samples"/> samples of every live voice onto the buffer.</summary>
    public void Render(int samples)
    {
        if (samples <= 0) return;
        if (length + samples > mix.Length) Array.Resize(ref mix, Math.Max(mix.Length * 2, length + samples));
        var output = mix.AsSpan(length, samples);
        output.Clear();
        length += samples;
        if (AllPaused) return;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            var data = v.Clip.Samples;
            double step = v.Pitch * v.Clip.SampleRate / SampleRate;
            float gain = v.Volume * MasterVolume;
            for (int i = 0; i < output.Length; i++)
            {
                if (v.Position >= data.Length)
                {
                    if (!v.Loop) { finished.Add(id); break; }
                    v.Position %= data.Length;
                }
                int a = (int)v.Position;
                int b = a + 1 < data.Length ? a + 1 : v.Loop ? 0 : a;
                float f = (float)(v.Position - a);
                output[i] += gain * (data[a] + (data[b] - data[a]) * f);
                v.Position += step;
            }
        }
        foreach (int id in finished) voices.Remove(id);
        finished.Clear();
    }
}
