using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;

namespace Game.Screens;

/// <summary>The sound, vibration and graphics settings: the one source of truth every sound and haptic asks.</summary>
public sealed class SettingsManager : Behaviour
{
    public const string VIBRATION_KEY = "IsVibrationOn";
    public const string SOUND_KEY = "IsSoundOn";
    public const string ANTIALIASING_KEY = "IsAntialiasingOn";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string EFFECTS_VOLUME_KEY = "EffectsVolume";
    /// <summary>Music sits under the effects by default: it is the bed, the engine and the coins are the game.</summary>
    public const float DEFAULT_MUSIC_VOLUME = 0.6f, DEFAULT_EFFECTS_VOLUME = 1f;

    /// <summary>Smooth edges are off unless chosen: on a software renderer 4× multisampling took the game's frame at
    /// 540×960 from 12.5 ms to 16.9 ms on a quiet machine and from 16.5 ms to 33.7 ms on a busy one (fps bench), and
    /// the picture stays clean without it.</summary>
    public const int DEFAULT_ANTIALIASING = 0;

    /// <summary>The stored graphics choice; the window reads it when it opens, so a change shows at the next start.</summary>
    public static bool StoredAntialiasing() => Preferences.GetInt(ANTIALIASING_KEY, DEFAULT_ANTIALIASING) == 1;

    public Sprite? vibrationOn;
    public Sprite? vibrationOff;
    public Sprite? SoundOn;
    public Sprite? SoundOff;
    public int isVibrationOn;
    public int isSoundOn;
    public int isAntialiasingOn;
    /// <summary>The player's music and effects volumes, 0..1; the sound switch still silences both.</summary>
    public float musicVolume = DEFAULT_MUSIC_VOLUME, effectsVolume = DEFAULT_EFFECTS_VOLUME;
    public Slider? musicSlider, effectsSlider;
    /// <summary>The graphics button's label, reading the stored choice and that it applies at the next start.</summary>
    public Label? menuAntialiasingText;
    public Image? menuVibrationIcon;
    public Image? GameplayVibrationIcon;
    public Image? menuSoundIcon;
    public Image? GameplaySoundIcon;
    /// <summary>The sliding switches of the two settings (main menu, pause panel); they follow every change.</summary>
    public List<ToggleController> soundToggles = [];
    public List<ToggleController> vibrationToggles = [];

    protected override void Awake()
    {
        isVibrationOn = Preferences.GetInt(VIBRATION_KEY, 1);
        isSoundOn = Preferences.GetInt(SOUND_KEY, 1);
        isAntialiasingOn = Preferences.GetInt(ANTIALIASING_KEY, DEFAULT_ANTIALIASING) == 1 ? 1 : 0;
        appliedAntialiasing = isAntialiasingOn;
        musicVolume = Math.Clamp(Preferences.GetFloat(MUSIC_VOLUME_KEY, DEFAULT_MUSIC_VOLUME), 0f, 1f);
        effectsVolume = Math.Clamp(Preferences.GetFloat(EFFECTS_VOLUME_KEY, DEFAULT_EFFECTS_VOLUME), 0f, 1f);
        ApplyVolumes();
    }

    void ApplyVolumes()
    {
        var audio = AudioSystem.Of(Runtime);
        audio.Muted = isSoundOn != 1;
        audio.SetGroupVolume(AudioGroup.Music, musicVolume);
        audio.SetGroupVolume(AudioGroup.Effects, effectsVolume);
    }

    bool volumesToStore;

    /// <summary>Sets the music volume (a slider's value): heard at once, stored when the pointer lets go, so a drag
    /// writes the store once and not every frame.</summary>
    public void SetMusicVolume(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == musicVolume) return;
        musicVolume = value;
        volumesToStore = true;
        ApplyVolumes();
    }

    public void SetEffectsVolume(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == effectsVolume) return;
        effectsVolume = value;
        volumesToStore = true;
        ApplyVolumes();
    }

    protected override void Update()
    {
        if (!volumesToStore || Input.PointerHeld) return;
        volumesToStore = false;
        Preferences.SetFloat(MUSIC_VOLUME_KEY, musicVolume);
        Preferences.SetFloat(EFFECTS_VOLUME_KEY, effectsVolume);
    }

    protected override void OnDestroy()
    {
        if (volumesToStore) Update();
    }

    int appliedAntialiasing;

    protected override void Start()
    {
        SetVibrationImages();
        SetSoundImages();
        SetAntialiasingText();
        if (musicSlider is not null) musicSlider.Value = musicVolume;
        if (effectsSlider is not null) effectsSlider.Value = effectsVolume;
    }

    public void SetAntialiasingText()
    {
        if (menuAntialiasingText is null) return;
        string state = isAntialiasingOn == 1 ? "ON" : "OFF";
        menuAntialiasingText.Text = isAntialiasingOn == appliedAntialiasing ? "SMOOTH EDGES\n" + state : "SMOOTH EDGES\n" + state + " AT RESTART";
    }

    /// <summary>Switches smooth edges for the next start (the window's multisampling is fixed when it opens).</summary>
    public void ChangeAntialiasing()
    {
        isAntialiasingOn = isAntialiasingOn == 1 ? 0 : 1;
        Preferences.SetInt(ANTIALIASING_KEY, isAntialiasingOn);
        // The window reads the copy at the next start; a change the store could not keep is not copied either.
        if (Preferences.CanSave) SmoothEdgesCopy.Write(Runtime.DataFolder, isAntialiasingOn == 1);
        else SmoothEdgesCopy.Remove(Runtime.DataFolder);
        SetAntialiasingText();
    }

    public void SetVibrationImages()
    {
        var sprite = isVibrationOn == 1 ? vibrationOn : vibrationOff;
        if (menuVibrationIcon is not null) menuVibrationIcon.Sprite = sprite;
        if (GameplayVibrationIcon is not null) GameplayVibrationIcon.Sprite = sprite;
        foreach (var t in vibrationToggles) t.SetState(isVibrationOn == 1);
    }

    public void SetSoundImages()
    {
        bool on = isSoundOn == 1;
        var sprite = on ? SoundOn : SoundOff;
        if (menuSoundIcon is not null) menuSoundIcon.Sprite = sprite;
        if (GameplaySoundIcon is not null) GameplaySoundIcon.Sprite = sprite;
        foreach (var t in soundToggles) t.SetState(on);
        FindObjectOfType<GarageManager>()?.EnableDisableCarSound(on);
        if (Engine.Rendering.Camera.Main?.GetComponent<AudioListener>() is { } listener) listener.Enabled = on;
    }

    public void ChangeVibration()
    {
        if (isVibrationOn == 0) isVibrationOn = 1;
        else if (isVibrationOn == 1) isVibrationOn = 0;
        else return;
        Preferences.SetInt(VIBRATION_KEY, isVibrationOn);
        SetVibrationImages();
    }

    /// <summary>A sound switch finished sliding to <paramref name="on"/>.</summary>
    public void OnSoundToggled(bool on)
    {
        if (on != (isSoundOn == 1)) ChangeSound();
    }

    public void OnVibrationToggled(bool on)
    {
        if (on != (isVibrationOn == 1)) ChangeVibration();
    }

    /// <summary>Adds the switches of a screen, wired both ways; they take the stored state on the first frame.</summary>
    public void AddToggles(ToggleController sound, ToggleController vibration)
    {
        sound.onToggled.AddListener(OnSoundToggled);
        vibration.onToggled.AddListener(OnVibrationToggled);
        soundToggles.Add(sound);
        vibrationToggles.Add(vibration);
    }

    public void ChangeSound()
    {
        if (isSoundOn == 0) isSoundOn = 1;
        else if (isSoundOn == 1) isSoundOn = 0;
        else return;
        Preferences.SetInt(SOUND_KEY, isSoundOn);
        ApplyVolumes();
        SetSoundImages();
    }
}
