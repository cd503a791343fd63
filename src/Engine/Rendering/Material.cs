namespace Engine.Rendering;

/// <summary>How a surface is shaded: a colour (multiplied with the mesh's vertex colours and the texture),
/// lit by the directional and ambient light unless unlit, plus an emission added after lighting. A colour
/// with alpha below 1 draws blended, after the opaque surfaces.</summary>
public sealed class Material
{
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Ignores the lights: shows colour × texture × vertex colour as it is (fog still applies).</summary>
    public bool Unlit { get; set; }
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Draws both sides of every triangle (thin flags, signs).</summary>
    public bool DoubleSided { get; set; }

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    public bool IsTransparent => Color.A < 0.999f;

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        Unlit = Unlit,
        Emission = Emission,
        DoubleSided = DoubleSided,
    };

    static readonly Lazy<Material> defaultMaterial = new(() => new Material("Default"));

    /// <summary>Plain white, lit. Shared: do not edit it.</summary>
    public static Material Default => defaultMaterial.Value;

    public override string ToString() => $"{Name} (Material)";
}
