using Engine;
using Engine.Audio;

namespace Game.Screens;

/// <summary>The game's one-shot sounds: a coin chime for flip money, a whoosh into the tap-tap phase, a tap per
/// tap, the thump of the strike, button clicks, coin ticks, the flip's swish, landings, crashes, the tower's bell
/// and the win and lose stings. They play through the main camera's listener, which the sound setting switches,
/// at the effects volume.</summary>
public sealed class GameSounds : Behaviour
{
    AudioSource? source;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        source.Group = AudioGroup.Effects;
        owner = EngineRuntime.Current;
        Engine.UI.Button.Clicked += OnButtonClicked;
    }

    protected override void OnDestroy() => Engine.UI.Button.Clicked -= OnButtonClicked;

    EngineRuntime? owner;

    void OnButtonClicked(Engine.UI.Button button)
    {
        // Only this runtime's buttons (tests run several games side by side): a click is handled on its own runtime.
        if (EngineRuntime.Current == owner) Click();
    }

    public void Click() => Play(SoundBank.Click, 0.5f);
    public void Tick() => Play(SoundBank.Tick, 0.45f);
    public void Flip() => Play(SoundBank.Swish, 0.6f);
    /// <summary>A landing: <paramref name="strength"/> 0..1 from how hard it came down.</summary>
    public void Land(float strength) => Play(SoundBank.Thud, 0.3f + 0.4f * Math.Clamp(strength, 0f, 1f));
    public void Crash() => Play(SoundBank.Crash, 0.8f);
    public void Bell() => Play(SoundBank.Bell, 0.75f);
    public void Win() => Play(SoundBank.Win, 0.75f);
    public void Lose() => Play(SoundBank.Lose, 0.7f);

    // Levels leave headroom for the loudest moments: the tap-tap phase's whoosh under taps, the strike under the music.
    public void Money() => Play(Synth.Money(), 0.6f);
    public void Whoosh() => Play(Synth.Whoosh(), 0.55f);
    public void Tap() => Play(Synth.Tap(), 0.45f);
    public void Strike() => Play(Synth.Strike(), 0.7f);

    void Play(AudioClip clip, float volume) => source?.PlayOneShot(clip, volume);

    /// <summary>The scene's sounds, if it has them.</summary>
    public static GameSounds? Find() => FindObjectOfType<GameSounds>();
}
