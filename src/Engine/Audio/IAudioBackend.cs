namespace Engine.Audio;

/// <summary>What plays sound: the desktop backend through the audio device, or a recorder in tests and
/// headless runs. Voices are numbered by the backend; 0 means none. Volumes are 0..1 before the master volume.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a clip; a looping voice plays until stopped, seamlessly.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Multiplies every voice; 0 silences all.</summary>
    float MasterVolume { get; set; }
    /// <summary>Pauses every voice while true.</summary>
    bool AllPaused { get; set; }
}
