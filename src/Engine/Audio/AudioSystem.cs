namespace Engine.Audio;

/// <summary>The audio of one runtime: its backend and the listener's master switch. Sound is heard only
/// while an enabled <see cref="AudioListener"/> exists; its volume and pause apply to every voice.</summary>
public sealed class AudioSystem
{
    IAudioBackend backend = new RecordingAudioBackend();
    float volume = 1f, effectsVolume = 1f, musicVolume = 1f;
    bool paused, muted;
    int listeners;

    public static AudioSystem Of(EngineRuntime runtime)
    {
        var system = runtime.Services.TryGet<AudioSystem>();
        if (system is null)
        {
            system = new AudioSystem();
            runtime.Services.Set(system);
        }
        return system;
    }

    public static AudioSystem Current => Of(EngineRuntime.Current);

    /// <summary>Where voices go; a <see cref="RecordingAudioBackend"/> until the host sets the device's.</summary>
    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend = value ?? new RecordingAudioBackend();
            Apply();
        }
    }

    /// <summary>The recorder, when the backend is one (tests read plays from it).</summary>
    public RecordingAudioBackend? Recorder => backend as RecordingAudioBackend;

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    /// <summary>The player's volume for a group of sources, 0..1 (under the master volume).</summary>
    public float GroupVolume(AudioGroup group) => group == AudioGroup.Music ? musicVolume : effectsVolume;

    public void SetGroupVolume(AudioGroup group, float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (group == AudioGroup.Music) musicVolume = value;
        else effectsVolume = value;
    }

    /// <summary>Silences everything, whatever the listener: a game's sound switch, which must hold from the first
    /// frame of a scene (before the scene's listener has been told).</summary>
    public bool Muted
    {
        get => muted;
        set { muted = value; Apply(); }
    }

    public bool Paused
    {
        get => paused;
        set { paused = value; Apply(); }
    }

    /// <summary>An enabled listener exists, so sound is heard.</summary>
    public bool HasListener => listeners > 0;

    internal void ListenerEnabled(bool enabled)
    {
        listeners = Math.Max(0, listeners + (enabled ? 1 : -1));
        Apply();
    }

    void Apply()
    {
        backend.MasterVolume = listeners > 0 && !muted ? volume : 0f;
        backend.AllPaused = paused;
    }
}
