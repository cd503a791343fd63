using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content;

/// <summary>One ambient particle effect: how many particles, how fast they come, live, fall and how big and
/// what colour they start.</summary>
public sealed class EffectPreset
{
    public int MaxParticles { get; set; }
    public float RateOverTime { get; set; }
    public Vector2 Lifetime { get; set; }
    public Vector2 Speed { get; set; }
    public Vector2 Size { get; set; }
    public Color[] StartColor { get; set; } = [];

    public void ApplyTo(ParticleSystem ps)
    {
        ps.MaxParticles = MaxParticles;
        ps.RateOverTime = RateOverTime;
        ps.StartLifetime = new FloatRange(Lifetime.X, Lifetime.Y);
        ps.StartSpeed = new FloatRange(Speed.X, Speed.Y);
        ps.StartSize = new FloatRange(Size.X, Size.Y);
        ps.StartColor = new ColorRange(StartColor[0], StartColor[^1]);
    }
}

/// <summary>The ambient effects of content/effects.json by name; "dust" stands in for a name it does not hold.</summary>
public sealed class EffectPresets
{
    public const string FallbackName = "dust";

    public Dictionary<string, EffectPreset> Presets { get; set; } = [];

    static readonly Lazy<EffectPresets> shared = new(() => Load(ContentPaths.Effects()));
    public static EffectPresets Shared => shared.Value;

    public EffectPreset this[string name] =>
        Presets.TryGetValue(name, out var p) || Presets.TryGetValue(FallbackName, out p) ? p : Dust;

    /// <summary>Reads the presets; a missing or broken file is logged as an error and every group gets faint dust.</summary>
    public static EffectPresets Load(string path) => ContentJson.Load<EffectPresets>(path, "Effects", presets =>
    {
        foreach (var (name, p) in presets.Presets)
            if (p.StartColor.Length is < 1 or > 2)
                throw new InvalidDataException($"effect '{name}' needs one or two start colours");
        presets.CheckNumbers(new ContentNumbers(path));
    }, () => new EffectPresets(), "every group gets faint dust");

    /// <summary>Keeps every preset's numbers where a particle system can use them; a bad one takes the faint
    /// dust's value.</summary>
    public void CheckNumbers(ContentNumbers n)
    {
        foreach (var (name, p) in Presets)
        {
            string entry = $"effect {name}";
            p.MaxParticles = n.Whole(entry, "maxParticles", p.MaxParticles, 0, 5000, Dust.MaxParticles);
            p.RateOverTime = n.Number(entry, "rateOverTime", p.RateOverTime, 0, 2000, Dust.RateOverTime);
            p.Lifetime = n.Span(entry, "lifetime", p.Lifetime, 0.05f, 60, Dust.Lifetime);
            p.Speed = n.Span(entry, "speed", p.Speed, 0, 50, Dust.Speed);
            p.Size = n.Span(entry, "size", p.Size, 0, 10, Dust.Size);
            for (int i = 0; i < p.StartColor.Length; i++)
                p.StartColor[i] = n.Colour(entry, $"startColor[{i}]", p.StartColor[i], Dust.StartColor[Math.Min(i, Dust.StartColor.Length - 1)]);
        }
    }

    /// <summary>The faint dust every group gets when the file cannot be read.</summary>
    static readonly EffectPreset Dust = new()
    {
        MaxParticles = 120, RateOverTime = 12, Lifetime = new(8, 10), Speed = new(0.3f, 0.8f), Size = new(0.06f, 0.12f),
        StartColor = [new Color(1, 1, 1, 0.5f), new Color(1, 0.95f, 0.8f, 0.35f)],
    };
}
