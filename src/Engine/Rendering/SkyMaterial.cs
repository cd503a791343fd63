namespace Engine.Rendering;

/// <summary>A gradient sky: the colour straight up, at the horizon and straight down, blended by the view
/// direction's height, with an optional sun disc opposite the main light's direction.</summary>
public sealed class SkyMaterial
{
    public string Name { get; set; }
    public Color TopColor { get; set; } = new(0.25f, 0.5f, 0.9f);
    public Color HorizonColor { get; set; } = new(0.75f, 0.87f, 0.97f);
    public Color BottomColor { get; set; } = new(0.55f, 0.6f, 0.65f);
    /// <summary>How sharply the top colour takes over above the horizon (1 linear, larger hugs the horizon less).</summary>
    public float TopExponent { get; set; } = 0.6f;
    public bool SunEnabled { get; set; }
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public float SunSize { get; set; } = 2.5f;

    public SkyMaterial(string name = "Sky") => Name = name;

    public SkyMaterial(string name, Color top, Color horizon, Color bottom) : this(name)
    {
        TopColor = top;
        HorizonColor = horizon;
        BottomColor = bottom;
    }

    /// <summary>The sky colour seen along a world direction (what the sky shader computes, without the sun).</summary>
    public Color Sample(System.Numerics.Vector3 direction)
    {
        float len = direction.Length();
        float y = len > 0 ? direction.Y / len : 0;
        return y >= 0
            ? Color.Lerp(HorizonColor, TopColor, MathF.Pow(y, TopExponent))
            : Color.Lerp(HorizonColor, BottomColor, MathF.Pow(-y, 0.5f));
    }

    public override string ToString() => $"{Name} (SkyMaterial)";
}
