using System.Text.Json;
using Engine.Logging;

namespace Game.Content;

/// <summary>The moving things a layout carries beside its road: a level crossing with its train, a pair of rising
/// bridge leaves, a group of runners.</summary>
public enum LevelPropKind { Train, Bridges, Runners }

/// <summary>One prop of a layout: its kind and roughly where along the race it stands (0 the start line, 1 the
/// finish); the builder moves it to the nearest stretch of road that suits it.</summary>
public sealed record LevelPropSpot(LevelPropKind Kind, float At, int Count = 4);

/// <summary>The props of every layout, from content/props.json: an object keyed by layout index whose values are
/// lists of { "kind": "train" | "bridges" | "runners", "at": 0..1, "count": runners }. A missing or broken file
/// is logged and leaves the levels without props; a bad entry is logged and skipped.</summary>
public sealed class LevelProps
{
    readonly Dictionary<int, LevelPropSpot[]> byLayout = [];

    public static LevelProps Empty { get; } = new();

    public IReadOnlyList<LevelPropSpot> For(int layoutIndex) => byLayout.TryGetValue(layoutIndex, out var spots) ? spots : [];

    public int LayoutCount => byLayout.Count;

    public static LevelProps Load(string path)
    {
        string text;
        if (!File.Exists(path))
        {
            Log.Info($"No level props file '{path}'; levels have no props");
            return new LevelProps();
        }
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Level props '{path}' could not be read ({e.Message}); levels have no props");
            return new LevelProps();
        }
        try { return Parse(text, path); }
        catch (JsonException e)
        {
            Log.Warning($"Level props '{path}' is not valid JSON ({e.Message}); levels have no props");
            return new LevelProps();
        }
    }

    public static LevelProps Parse(string text, string source = "props")
    {
        var props = new LevelProps();
        var numbers = new ContentNumbers(source);
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the root is not an object");
        foreach (var layout in doc.RootElement.EnumerateObject())
        {
            if (!int.TryParse(layout.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
                || index < 0 || index >= LayoutGenerator.LayoutCount || layout.Value.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"Level props '{source}': '{layout.Name}' is not a layout index 0-{LayoutGenerator.LayoutCount - 1} with a list; skipped");
                continue;
            }
            var spots = new List<LevelPropSpot>();
            foreach (var entry in layout.Value.EnumerateArray())
            {
                if (TryRead(entry, numbers, $"layout {index}", out var spot)) { if (spot is not null) spots.Add(spot); }
                else Log.Warning($"Level props '{source}', layout {index}: entry {entry.GetRawText()} is not a prop; skipped");
            }
            props.byLayout[index] = [.. spots];
        }
        return props;
    }

    /// <summary>A prop's place and size are what make it that prop, so a number out of range skips the prop
    /// (with a warning naming it) rather than putting a different one on the road.</summary>
    static bool TryRead(JsonElement e, ContentNumbers numbers, string layout, out LevelPropSpot spot)
    {
        spot = default!;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String) return false;
        if (!Enum.TryParse<LevelPropKind>(k.GetString(), ignoreCase: true, out var kind) || !Enum.IsDefined(kind)) return false;
        string entry = $"{layout} {kind.ToString().ToLowerInvariant()}";
        if (!e.TryGetProperty("at", out var a)) return false;
        if (!a.TryGetSingle(out float at) || !(at >= 0 && at <= 1))
        {
            numbers.Skip(entry, "at", a.GetRawText(), "0 to 1", "the prop");
            return true;
        }
        int count = 4;
        if (e.TryGetProperty("count", out var c) && (!c.TryGetInt32(out count) || count < 1 || count > 6))
        {
            numbers.Skip(entry, "count", c.GetRawText(), "whole numbers 1 to 6", "the prop");
            return true;
        }
        spot = new LevelPropSpot(kind, at, count);
        return true;
    }
}
