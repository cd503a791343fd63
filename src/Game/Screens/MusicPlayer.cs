using Engine;
using Engine.Audio;
using Game.Level;

namespace Game.Screens;

/// <summary>The music: the calm loop in the menus, the driving loop from the tap to play until the level ends,
/// cross-faded over <see cref="FadeSeconds"/> of real time. Both loops play all along (so a return picks the
/// loop up where it was) at the music volume; the sound switch silences them with everything else.</summary>
public sealed class MusicPlayer : Behaviour
{
    public const float FadeSeconds = 0.8f;
    /// <summary>The music's level under the effects, before the player's music volume.</summary>
    public const float Level = 0.5f;

    public AudioSource? menu, drive;
    public LevelManager? levelManager;
    float mix; // 0 menu, 1 driving

    protected override void Awake()
    {
        levelManager = FindObjectOfType<LevelManager>();
        menu = Track("Menu Music", SoundBank.MenuMusic);
        drive = Track("Drive Music", SoundBank.DriveMusic);
        Apply();
    }

    AudioSource Track(string name, AudioClip clip)
    {
        var source = new GameObject(name, GameObject).AddComponent<AudioSource>();
        source.Group = AudioGroup.Music;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0;
        return source;
    }

    protected override void Start()
    {
        menu?.Play();
        drive?.Play();
    }

    /// <summary>Whether the driving loop is the one to hear now.</summary>
    public bool Driving => levelManager is { } l && (l.IsStarting || l.isLevelStarted)
        && l.playerCarManager is not { isLevelCompleted: true };

    protected override void Update()
    {
        float target = Driving ? 1 : 0;
        if (mix == target) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        mix = target > mix ? MathF.Min(target, mix + step) : MathF.Max(target, mix - step);
        Apply();
    }

    void Apply()
    {
        if (menu is not null) menu.Volume = Level * (1 - mix);
        if (drive is not null) drive.Volume = Level * mix;
    }
}
