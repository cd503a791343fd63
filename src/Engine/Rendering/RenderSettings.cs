namespace Engine.Rendering;

/// <summary>The lighting environment of one runtime: ambient light, linear distance fog and the sky.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientColor { get; set; } = new(0.36f, 0.4f, 0.48f);
    public float AmbientIntensity { get; set; } = 1f;
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.82f, 0.9f);
    /// <summary>Distance from the camera (metres) where fog starts, and where it is total.</summary>
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 180f;
    /// <summary>The sky drawn behind everything by cameras that clear to the sky; null clears to the camera's colour.</summary>
    public SkyMaterial? Sky { get; set; }
}

/// <summary>The current runtime's <see cref="RenderSettingsState"/>.</summary>
public static class RenderSettings
{
    static RenderSettingsState S => RenderWorld.Current.Settings;

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStart { get => S.FogStart; set => S.FogStart = value; }
    public static float FogEnd { get => S.FogEnd; set => S.FogEnd = value; }
    public static SkyMaterial? Sky { get => S.Sky; set => S.Sky = value; }
}
