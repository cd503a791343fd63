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
            looks.CheckNumbers(new ContentNumbers(path));
            return looks;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Group looks '{path}' could not be loaded ({e.Message}); every group gets the plain daylight look");
            return Plain();
        }
    }

    /// <summary>Keeps every number and colour of the looks where the renderer can use them; a bad one takes the
    /// plain daylight look's value.</summary>
    public void CheckNumbers(ContentNumbers n)
    {
        var plain = Plain().Groups[0];
        foreach (var look in Groups)
        {
            string entry = $"group {look.Group}";
            var sky = look.Sky;
            sky.Top = n.Colour(entry, "sky.top", sky.Top, plain.Sky.Top);
            sky.Horizon = n.Colour(entry, "sky.horizon", sky.Horizon, plain.Sky.Horizon);
            sky.Bottom = n.Colour(entry, "sky.bottom", sky.Bottom, plain.Sky.Bottom);
            sky.SunColor = n.Colour(entry, "sky.sunColor", sky.SunColor, plain.Sky.SunColor);
            sky.TopExponent = n.Number(entry, "sky.topExponent", sky.TopExponent, 0.05f, 8, plain.Sky.TopExponent);
            sky.SunSize = n.Number(entry, "sky.sunSize", sky.SunSize, 0, 20, plain.Sky.SunSize);
            look.Light.Intensity = n.Number(entry, "light.intensity", look.Light.Intensity, 0, 4, plain.Light.Intensity);
            look.Light.Color = n.Colour(entry, "light.color", look.Light.Color, plain.Light.Color);
            look.Light.Euler = n.Vector(entry, "light.euler", look.Light.Euler, -360, 360, plain.Light.Euler);
            look.Ambient.Color = n.Colour(entry, "ambient.color", look.Ambient.Color, plain.Ambient.Color);
            look.Ambient.Intensity = n.Number(entry, "ambient.intensity", look.Ambient.Intensity, 0, 4, plain.Ambient.Intensity);
            var fog = look.Fog;
            fog.Color = n.Colour(entry, "fog.color", fog.Color, plain.Fog.Color);
            fog.Start = n.Number(entry, "fog.start", fog.Start, 0, 10_000, plain.Fog.Start);
            fog.End = n.Number(entry, "fog.end", fog.End, fog.Start + 1, 20_000, MathF.Max(plain.Fog.End, fog.Start + 1));
            foreach (var prop in look.Props) prop.Weight = n.Number($"{entry} prop {prop.Kind}", "weight", prop.Weight, 0, 1000, 1);
            CheckPalette(n, entry, look.Palette, plain.Palette);
        }
    }

    static void CheckPalette(ContentNumbers n, string entry, Palette p, Palette d)
    {
        p.Road = n.Colour(entry, "palette.road", p.Road, d.Road);
        p.RoadLine = n.Colour(entry, "palette.roadLine", p.RoadLine, d.RoadLine);
        p.RoadEdge = n.Colour(entry, "palette.roadEdge", p.RoadEdge, d.RoadEdge);
        p.Embankment = n.Colour(entry, "palette.embankment", p.Embankment, d.Embankment);
        p.Ground = n.Colour(entry, "palette.ground", p.Ground, d.Ground);
        p.GroundAlt = n.Colour(entry, "palette.groundAlt", p.GroundAlt, d.GroundAlt);
        p.Rail = n.Colour(entry, "palette.rail", p.Rail, d.Rail);
        p.RailPost = n.Colour(entry, "palette.railPost", p.RailPost, d.RailPost);
        p.Mud = n.Colour(entry, "palette.mud", p.Mud, d.Mud);
        p.Kicker = n.Colour(entry, "palette.kicker", p.Kicker, d.Kicker);
        p.Trunk = n.Colour(entry, "palette.trunk", p.Trunk, d.Trunk);
        p.Rock = n.Colour(entry, "palette.rock", p.Rock, d.Rock);
        p.Window = n.Colour(entry, "palette.window", p.Window, d.Window);
        n.Colours(entry, "palette.foliage", p.Foliage, d.Foliage[0]);
        n.Colours(entry, "palette.buildings", p.Buildings, d.Buildings[0]);
        p.Glow = n.OptionalColour(entry, "palette.glow", p.Glow);
        p.Water = n.OptionalColour(entry, "palette.water", p.Water);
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
