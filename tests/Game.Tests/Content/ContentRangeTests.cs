using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Hosting;
using Engine.Logging;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>A number out of its range in a shipped content file is warned about once, naming the file, the entry,
/// the key and the value, and the default plays in its place (a prop, whose numbers are its place, is left out);
/// the rest of the file still counts.</summary>
public class ContentRangeTests
{
    static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly CarCatalog Shipped = CarCatalog.BuiltIn();

    /// <summary>file, JSON path to the value (dots, numeric parts index arrays), the bad value, how the warning
    /// names the entry and key and shows the value, what the game uses after loading, and what it must be.</summary>
    public static TheoryData<string, string, string, string, string, Func<string, float>, float> BadValues() => new()
    {
        { "cars.json", "cars.0.physics.mass", "1e30", "car Buggy: \"mass", "1E+30", p => CarCatalog.Load(p)[0].Physics.Mass, Shipped[0].Physics.Mass },
        { "cars.json", "cars.2.physics.suspensionHz", "-3", "car Normal: \"suspensionHz", "-3", p => CarCatalog.Load(p)[2].Physics.SuspensionHz, Shipped[2].Physics.SuspensionHz },
        { "cars.json", "cars.1.physics.maxDriveForce", "9e9", "car Truck: \"maxDriveForce", "9E+09", p => CarCatalog.Load(p)[1].Physics.MaxDriveForce, Shipped[1].Physics.MaxDriveForce },
        { "cars.json", "cars.4.physics.centerOfMass", "[0, 99, 0]", "car Jeep: \"centerOfMass", "[0, 99, 0]", p => CarCatalog.Load(p)[4].Physics.CenterOfMass.Y, Shipped[4].Physics.CenterOfMass.Y },
        { "cars.json", "cars.3.unlockPrice", "-5", "car Lorry: \"unlockPrice", "-5", p => CarCatalog.Load(p)[3].UnlockPrice, Shipped[3].UnlockPrice },
        { "cars.json", "cars.0.body.parts.0.size", "[1, -2, 1]", "car Buggy part 0: \"size", "[1, -2, 1]", p => CarCatalog.Load(p)[0].Body.Parts[0].Size.Y, 1 },
        { "cars.json", "cars.6.physics.wheelRadius", "\"0\"", "car Lambo: \"wheelRadius", "0", p => CarCatalog.Load(p)[6].Physics.WheelRadius, Shipped[6].Physics.WheelRadius },
        { "effects.json", "presets.snow.maxParticles", "10000000", "effect snow: \"maxParticles", "10000000", p => EffectPresets.Load(p)["snow"].MaxParticles, 120 },
        { "effects.json", "presets.snow.lifetime", "[9, 2]", "effect snow: \"lifetime", "[9, 2]", p => EffectPresets.Load(p)["snow"].Lifetime.X, 8 },
        { "effects.json", "presets.leaves.startColor.0", "[1, 0.5, 7, 1]", "effect leaves: \"startColor[0]", "[1, 0.5, 7, 1]", p => EffectPresets.Load(p)["leaves"].StartColor[0].B, 1 },
        { "skies.json", "groups.3.light.intensity", "1e9", "group 3: \"light.intensity", "1E+09", p => GroupLooks.Load(p)[3].Light.Intensity, 1 },
        { "skies.json", "groups.0.fog.end", "-1", "group 0: \"fog.end", "-1", p => GroupLooks.Load(p)[0].Fog.End, 500 },
        { "skies.json", "groups.5.palette.road", "[2, 0, 0]", "group 5: \"palette.road", "[2, 0, 0, 1]", p => GroupLooks.Load(p)[5].Palette.Road.R, GroupLooks.Plain()[5].Palette.Road.R },
        { "props.json", "3.0.count", "99", "layout 3 runners: \"count", "99", p => LevelProps.Load(p).For(3).Count, 1 },
        { "props.json", "3.0.count", "2.5", "layout 3 runners: \"count", "2.5", p => LevelProps.Load(p).For(3).Count, 1 },
        { "props.json", "3.1.at", "-0.5", "layout 3 train: \"at", "-0.5", p => LevelProps.Load(p).For(3).Count, 1 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void AValueOutOfRange_IsWarnedOnce_AndTheDefaultIsUsed(string file, string path, string bad, string named, string shown, Func<string, float> used, float expected)
    {
        using var host = new HeadlessHost();
        var target = Path.Combine(host.DataFolder, file);
        File.WriteAllText(target, WithValue(Path.Combine(ContentPaths.Root, file), path, bad));

        Assert.Equal(expected, used(target));

        var warnings = host.Log.Entries.Where(e => e.Level >= LogLevel.Warning).ToList();
        var warning = Assert.Single(warnings);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{file}', {named}\" = {shown} is outside", warning.Message);
    }

    [Fact]
    public void TheShippedContent_NeedsNoDefaults()
    {
        using var host = new HeadlessHost();
        CarCatalog.Load(ContentPaths.Cars());
        EffectPresets.Load(ContentPaths.Effects());
        GroupLooks.Load(ContentPaths.Skies());
        LevelProps.Load(ContentPaths.Props());
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>A layout number has no default that keeps the track's shape, so the layout is refused by name and
    /// the safe built-in layout plays.</summary>
    [Theory]
    [InlineData("pieces.1.angle", "1e30", "piece 1: ramp angle 1E+30")]
    [InlineData("runOut", "-4", "run-out -4")]
    [InlineData("roadWidth", "0.5", "layout: road width 0.5")]
    public void ALayoutNumberOutOfRange_IsAnErrorNamingIt_AndTheFallbackPlays(string path, string bad, string named)
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataFolder, "content");
        Directory.CreateDirectory(ContentPaths.Levels(root));
        foreach (var f in new[] { "skies.json", "cars.json", "props.json" }) File.Copy(Path.Combine(ContentPaths.Root, f), Path.Combine(root, f));
        var file = LayoutGenerator.FileName(5);
        File.WriteAllText(Path.Combine(ContentPaths.Levels(root), file), WithValue(Path.Combine(ContentPaths.Levels(), file), path, bad));

        var library = LevelLibrary.Load(root);

        Assert.Equal("Fallback", library.Layout(5).Name);
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(file) && e.Message.Contains(named));
    }

    static string WithValue(string source, string path, string value)
    {
        var root = JsonNode.Parse(File.ReadAllText(source), documentOptions: Lenient)!;
        var parts = path.Split('.');
        var parent = root;
        foreach (var p in parts[..^1]) parent = Step(parent, p);
        var last = parts[^1];
        var replacement = JsonNode.Parse(value);
        if (parent is JsonArray array) array[int.Parse(last, CultureInfo.InvariantCulture)] = replacement;
        else parent[last] = replacement;
        return root.ToJsonString();
    }

    static JsonNode Step(JsonNode node, string part) =>
        (node is JsonArray a ? a[int.Parse(part, CultureInfo.InvariantCulture)] : node[part]) ?? throw new ArgumentException($"no '{part}' in the content file");
}
