namespace Game.Level;

/// <summary>Prefs keys and animation names the game shares between its parts.</summary>
public static class Strings
{
    public const string LEVEL = "level";
    public const string TIMES_COMPLETED = "timesCompleted";
    public const string SOUND_ON = "SoundOn";
    public const string VIBRATION_ON = "VibrationOn";
    public const string SETTINGS_SLIDE_IN = "SlideIn";
    public const string SETTINGS_SLIDE_OUT = "SlideOut";
}
