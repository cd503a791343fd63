using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Game.Garage;

namespace Game.Screens;

/// <summary>The sound and vibration settings: the one source of truth every sound and haptic asks.</summary>
public sealed class SettingsManager : Behaviour
{
    public const string VIBRATION_KEY = "IsVibrationOn";
    public const string SOUND_KEY = "IsSoundOn";

    public Sprite? vibrationOn;
    public Sprite? vibrationOff;
    public Sprite? SoundOn;
    public Sprite? SoundOff;
    public int isVibrationOn;
    public int isSoundOn;
    public Image? menuVibrationIcon;
    public Image? GameplayVibrationIcon;
    public Image? menuSoundIcon;
    public Image? GameplaySoundIcon;

    protected override void Awake()
    {
        isVibrationOn = Preferences.GetInt(VIBRATION_KEY, 1);
        isSoundOn = Preferences.GetInt(SOUND_KEY, 1);
    }

    protected override void Start()
    {
        SetVibrationImages();
        SetSoundImages();
    }

    public void SetVibrationImages()
    {
        var sprite = isVibrationOn == 1 ? vibrationOn : vibrationOff;
        if (menuVibrationIcon is not null) menuVibrationIcon.Sprite = sprite;
        if (GameplayVibrationIcon is not null) GameplayVibrationIcon.Sprite = sprite;
    }

    public void SetSoundImages()
    {
        bool on = isSoundOn == 1;
        var sprite = on ? SoundOn : SoundOff;
        if (menuSoundIcon is not null) menuSoundIcon.Sprite = sprite;
        if (GameplaySoundIcon is not null) GameplaySoundIcon.Sprite = sprite;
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

    public void ChangeSound()
    {
        if (isSoundOn == 0) isSoundOn = 1;
        else if (isSoundOn == 1) isSoundOn = 0;
        else return;
        Preferences.SetInt(SOUND_KEY, isSoundOn);
        SetSoundImages();
    }
}
