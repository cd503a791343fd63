namespace Engine.Audio;

/// <summary>The ears of the scene, on the main camera. Disabling it silences every sound (the game's sound
/// setting does exactly that); <see cref="Volume"/> and <see cref="Pause"/> are the master switches.</summary>
public sealed class AudioListener : Behaviour
{
    public static float Volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }

    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }

    protected internal override void OnEnable() => AudioSystem.Of(Runtime).ListenerEnabled(true);
    protected internal override void OnDisable() => AudioSystem.Of(Runtime).ListenerEnabled(false);
}
