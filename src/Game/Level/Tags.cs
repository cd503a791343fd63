namespace Game.Level;

/// <summary>Tag names of the authored content.</summary>
public static class Tags
{
    public const string PLAYER = "Player";
    public const string FINISH = "Finish";
    public const string OVERLAY = "Overlay";
    public const string DIRT_MIN = "DirtMin";
    public const string DIRT_MED = "DirtMed";
    public const string DIRT_MAX = "DirtMax";
    public const string UI = "UI";
}

public static class Strings
{
    public const string LEVEL = "level";
    public const string TIMES_COMPLETED = "timesCompleted";
    public const string SOUND_ON = "SoundOn";
    public const string VIBRATION_ON = "VibrationOn";
    public const string SETTINGS_SLIDE_IN = "SlideIn";
    public const string SETTINGS_SLIDE_OUT = "SlideOut";
}
