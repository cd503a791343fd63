namespace Engine.Audio;

/// <summary>Plays a clip: once or looping, with volume and pitch that can change while it plays, plus
/// fire-and-forget one-shots. Disabling it stops it. <see cref="Time"/> and <see cref="IsPlaying"/> follow
/// real time times the pitch, so they are exact in headless runs too.</summary>
public sealed class AudioSource : Behaviour
{
    float volume = 1f, pitch = 1f, appliedGroupVolume = 1f;
    bool mute, playing, paused;
    int voice;
    double time;

    public AudioClip? Clip { get; set; }
    /// <summary>Which of the player's volume settings scales this source.</summary>
    public AudioGroup Group { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays the clip when the component becomes active (off by default).</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != 0) Backend.SetVolume(voice, EffectiveVolume);
        }
    }

    /// <summary>Playback speed and pitch together (1 normal, 2 an octave up).</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = Math.Clamp(value, 0.05f, 8f);
            if (voice != 0) Backend.SetPitch(voice, pitch);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (voice != 0) Backend.SetVolume(voice, EffectiveVolume);
        }
    }

    public bool IsPlaying => playing && !paused;
    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)time;

    float EffectiveVolume => mute ? 0f : volume * AudioSystem.Of(Runtime).GroupVolume(Group);
    IAudioBackend Backend => AudioSystem.Of(Runtime).Backend;

    /// <summary>Plays the clip from the start (restarting it if it plays).</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null || Clip.Samples.Length == 0) return;
        voice = Backend.Play(Clip, EffectiveVolume, pitch, Loop);
        playing = true;
        paused = false;
        time = 0;
    }

    public void Stop()
    {
        StopVoice();
        time = 0;
    }

    public void Pause()
    {
        if (!playing || paused) return;
        paused = true;
        Backend.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        Backend.SetPaused(voice, false);
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times a scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Samples.Length == 0 || mute) return;
        float group = AudioSystem.Of(Runtime).GroupVolume(Group);
        if (group <= 0) return;
        Backend.Play(clip, Math.Clamp(volume * volumeScale, 0f, 1f) * group, pitch, false);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => StopVoice();

    protected internal override void Update()
    {
        if (voice != 0)
        {
            // A volume setting moved: the playing voice follows it.
            float group = AudioSystem.Of(Runtime).GroupVolume(Group);
            if (group != appliedGroupVolume) { appliedGroupVolume = group; Backend.SetVolume(voice, EffectiveVolume); }
        }
        if (!playing || paused || AudioSystem.Of(Runtime).Paused || Clip is null) return;
        time += Engine.Time.UnscaledDeltaTime * pitch;
        double length = Clip.Length;
        if (time < length) return;
        if (Loop) time %= length;
        else Stop();
    }

    void StopVoice()
    {
        if (voice != 0) Backend.Stop(voice);
        voice = 0;
        playing = false;
        paused = false;
    }
}
