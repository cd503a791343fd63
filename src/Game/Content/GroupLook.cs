using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Logging;
using Engine.Rendering;

namespace Game.Content;

/// <summary>The look of one group of five layouts (content/skies.json): sky gradient and sun, the authored
/// main light, ambient light, fog, the colours of road, ground and props, which props stand around the track,
/// and the ambient effect.</summary>
public sealed class GroupLook
{
    public int Group { get; set; }
    public string Name { get; set; } = "";
    public SkyData Sky { get; set; } = new();
    public LightData Light { get; set; } = new();
    public AmbientData Ambient { get; set; } = new();
    public FogData Fog { get; set; } = new();
    public Palette Palette { get; set; } = new();
    public List<PropWeight> Props { get; set; } = [];
    /// <summary>"none", "leaves", "snow" or "petals": what <see cref="EffectsBuilder"/> makes.</summary>
    public string Effect { get; set; } = "none";

    SkyMaterial? sky;

    /// <summary>The group's sky material, made once.</summary>
    public SkyMaterial SkyMaterial => sky ??= new SkyMaterial($"Sky {Name}", Sky.Top, Sky.Horizon, Sky.Bottom)
    {
        TopExponent = Sky.TopExponent,
        SunEnabled = Sky.Sun,
        SunColor = Sky.SunColor,
        SunSize = Sky.SunSize,
    };

    /// <summary>Sets the current runtime's sky, ambient light and fog to this look.</summary>
    public void ApplyEnvironment()
    {
        RenderSettings.Sky = SkyMaterial;
        RenderSettings.AmbientColor = Ambient.Color;
        RenderSettings.AmbientIntensity = Ambient.Intensity;
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = Fog.Color;
        RenderSettings.FogStart = Fog.Start;
        RenderSettings.FogEnd = Fog.End;
    }

    /// <summary>Points and tints a directional light as the look authors it (the level flow may then override
    /// the intensity by group).</summary>
    public void ApplyLight(Light light)
    {
        light.Color = Light.Color;
        light.Intensity = Light.Intensity;
        light.Transform.Rotation = Rotations.Euler(Light.Euler);
    }
}

public sealed class SkyData
{
    public Color Top { get; set; } = new(0.25f, 0.5f, 0.9f);
    public Color Horizon { get; set; } = new(0.75f, 0.87f, 0.97f);
    public Color Bottom { get; set; } = new(0.55f, 0.6f, 0.65f);
    public float TopExponent { get; set; } = 0.6f;
    public bool Sun { get; set; }
    public Color SunColor { get; set; } = new(1f, 0.95f, 0.8f);
    public float SunSize { get; set; } = 2.5f;
}

public sealed class LightData
{
    public float Intensity { get; set; } = 1;
    public Color Color { get; set; } = Color.White;
    /// <summary>The light's rotation; it shines along its forward.</summary>
    public Vector3 Euler { get; set; } = new(45, -30, 0);
}

public sealed class AmbientData
{
    public Color Color { get; set; } = new(0.55f, 0.6f, 0.7f);
    public float Intensity { get; set; } = 1;
}

public sealed class FogData
{
    public Color Color { get; set; } = new(0.75f, 0.82f, 0.9f);
    public float Start { get; set; } = 150;
    public float End { get; set; } = 500;
}

public sealed class Palette
{
    public Color Road { get; set; }
    public Color RoadLine { get; set; }
    public Color RoadEdge { get; set; }
    /// <summary>The sides of raised road down to the ground.</summary>
    public Color Embankment { get; set; }
    public Color Ground { get; set; }
    public Color GroundAlt { get; set; }
    public Color Rail { get; set; }
    public Color RailPost { get; set; }
    public Color Mud { get; set; }
    /// <summary>Kickers and landing slopes stand out from the road.</summary>
    public Color Kicker { get; set; }
    public List<Color> Foliage { get; set; } = [];
    public Color Trunk { get; set; }
    public Color Rock { get; set; }
    public List<Color> Buildings { get; set; } = [];
    public Color Window { get; set; }
    /// <summary>Unlit accent (neon edges, lamps, lava); none when null.</summary>
    public Color? Glow { get; set; }
    /// <summary>A sea beside the track; none when null.</summary>
    public Color? Water { get; set; }
}

public sealed class PropWeight
{
    public string Kind { get; set; } = "";
    public float Weight { get; set; } = 1;
}

/// <summary>The eleven group looks, by group.</summary>
public sealed class GroupLooks
{
    /// <summary>One look for every five layouts.</summary>
    public const int GroupCount = LayoutGenerator.LayoutCount / 5;
    public List<GroupLook> Groups { get; set; } = [];

    /// <summary>The look of a group; groups past the table reuse the last one.</summary>
    public GroupLook this[int group] => Groups[Math.Clamp(group, 0, Groups.Count - 1)];

    public static GroupLooks Parse(string json) =>
        ContentJson.Parse<GroupLooks>(json, "looks");

    /// <summary>Reads content/skies.json; a missing or broken file is logged as an error and every group gets
    /// a plain daylight look, so a level still builds.</summary>
    public static GroupLooks Load(string path)
    {
        try
        {
            var looks = Parse(File.ReadAllText(path));
            if (looks.Groups.Count != GroupCount) throw new InvalidDataException($"expected {GroupCount} groups, found {looks.Groups.Count}");
            for (int i = 0; i < looks.Groups.Count; i++)
                if (looks.Groups[i].Group != i) throw new InvalidDataException($"entry {i} is for group {looks.Groups[i].Group}");
            return looks;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Group looks '{path}' could not be loaded ({e.Message}); every group gets the plain daylight look");
            return Plain();
        }
    }

    public static GroupLooks Plain()
    {
        var looks = new GroupLooks();
        for (int g = 0; g < GroupCount; g++)
            looks.Groups.Add(new GroupLook
            {
                Group = g,
                Name = "Plain",
                Palette = new Palette
                {
                    Road = new(0.35f, 0.37f, 0.4f), RoadLine = Color.White, RoadEdge = new(0.9f, 0.9f, 0.9f),
                    Embankment = new(0.55f, 0.45f, 0.33f), Ground = new(0.48f, 0.72f, 0.36f), GroundAlt = new(0.42f, 0.66f, 0.3f),
                    Rail = new(0.85f, 0.3f, 0.25f), RailPost = new(0.95f, 0.95f, 0.95f), Mud = new(0.42f, 0.29f, 0.17f),
                    Kicker = new(0.95f, 0.62f, 0.2f), Foliage = [new(0.3f, 0.62f, 0.3f)], Trunk = new(0.45f, 0.3f, 0.2f),
                    Rock = new(0.6f, 0.6f, 0.58f), Buildings = [new(0.9f, 0.86f, 0.78f)], Window = new(1f, 0.9f, 0.65f),
                },
                Props = [new PropWeight { Kind = "tree", Weight = 1 }],
            });
        return looks;
    }
}
