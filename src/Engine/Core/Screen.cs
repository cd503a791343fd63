namespace Engine;

/// <summary>The window (or headless surface) the game draws into.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 1170;
    public float Dpi { get; set; } = 96;
    public bool IsFullScreen { get; set; }
    public bool HasFocus { get; set; } = true;
    /// <summary>The player's UI scale: canvas units are drawn this much larger (0.5 to 2; 1 is the designed size).</summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = Math.Clamp(value, 0.5f, 2f);
    }
    float uiScale = 1f;
    /// <summary>Network reachability as the platform reports it; a setting makes it offline.</summary>
    public bool IsOnline { get; set; } = true;
}

public static class Screen
{
    static ScreenState S => EngineRuntime.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static bool IsFullScreen => S.IsFullScreen;
    public static bool HasFocus => S.HasFocus;
    public static bool IsOnline => S.IsOnline;
}
