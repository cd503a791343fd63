using Engine;
using Engine.Audio;

namespace Game.Screens;

/// <summary>The game's one-shot sounds: a coin chime for flip money, a whoosh into the tap-tap phase, a tap per
/// tap, the thump of the strike. They play through the main camera's listener, which the sound setting switches.</summary>
public sealed class GameSounds : Behaviour
{
    AudioSource? source;

    protected override void Awake() => source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void Money() => Play(Synth.Money(), 0.8f);
    public void Whoosh() => Play(Synth.Whoosh(), 0.9f);
    public void Tap() => Play(Synth.Tap(), 0.7f);
    public void Strike() => Play(Synth.Strike(), 1f);

    void Play(AudioClip clip, float volume) => source?.PlayOneShot(clip, volume);

    /// <summary>The scene's sounds, if it has them.</summary>
    public static GameSounds? Find() => FindObjectOfType<GameSounds>();
}
