using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;

namespace Game.Content;

/// <summary>Range checks for the numbers of one content file. A value outside its range, or not finite, is
/// logged once as a warning naming the file, the entry, the key and the value, and the default stands in: a
/// hand-edited file must never crash the game or feed the physics a value it cannot integrate.</summary>
public sealed class ContentNumbers(string file)
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public string File { get; } = Path.GetFileName(file);

    /// <summary>How many values were replaced by their defaults.</summary>
    public int Replaced { get; private set; }

    public float Number(string entry, string key, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        Warn(entry, key, Text(value), $"{Text(min)} to {Text(max)}", Text(fallback));
        return fallback;
    }

    public int Whole(string entry, string key, int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max) return value;
        Warn(entry, key, value.ToString(Invariant), $"{min.ToString(Invariant)} to {max.ToString(Invariant)}", fallback.ToString(Invariant));
        return fallback;
    }

    /// <summary>A vector whose every component lies in its range; one bad component replaces the whole vector.</summary>
    public Vector3 Vector(string entry, string key, Vector3 value, Vector3 min, Vector3 max, Vector3 fallback)
    {
        if (Inside(value.X, min.X, max.X) && Inside(value.Y, min.Y, max.Y) && Inside(value.Z, min.Z, max.Z)) return value;
        Warn(entry, key, Text(value), $"{Text(min)} to {Text(max)}", Text(fallback));
        return fallback;
    }

    public Vector3 Vector(string entry, string key, Vector3 value, float min, float max, Vector3 fallback) =>
        Vector(entry, key, value, new Vector3(min), new Vector3(max), fallback);

    public Vector2 Pair(string entry, string key, Vector2 value, float min, float max, Vector2 fallback)
    {
        if (Inside(value.X, min, max) && Inside(value.Y, min, max)) return value;
        Warn(entry, key, Text(value), $"{Text(min)} to {Text(max)}", Text(fallback));
        return fallback;
    }

    /// <summary>A [low, high] range: both ends in range and low not above high.</summary>
    public Vector2 Span(string entry, string key, Vector2 value, float min, float max, Vector2 fallback)
    {
        if (Inside(value.X, min, max) && Inside(value.Y, min, max) && value.X <= value.Y) return value;
        Warn(entry, key, Text(value), $"{Text(min)} to {Text(max)}, low end first", Text(fallback));
        return fallback;
    }

    /// <summary>A colour whose channels each lie in 0 to 1.</summary>
    public Color Colour(string entry, string key, Color value, Color fallback)
    {
        if (Inside(value.R, 0, 1) && Inside(value.G, 0, 1) && Inside(value.B, 0, 1) && Inside(value.A, 0, 1)) return value;
        Warn(entry, key, Text(value), "0 to 1 in each channel", Text(fallback));
        return fallback;
    }

    /// <summary>A colour that may be absent: a bad one is dropped, which is what an absent one means.</summary>
    public Color? OptionalColour(string entry, string key, Color? value)
    {
        if (value is not { } c || (Inside(c.R, 0, 1) && Inside(c.G, 0, 1) && Inside(c.B, 0, 1) && Inside(c.A, 0, 1))) return value;
        Warn(entry, key, Text(c), "0 to 1 in each channel", "none");
        return null;
    }

    public void Colours(string entry, string key, IList<Color> values, Color fallback)
    {
        for (int i = 0; i < values.Count; i++) values[i] = Colour(entry, $"{key}[{i}]", values[i], fallback);
    }

    static bool Inside(float v, float min, float max) => v >= min && v <= max;

    /// <summary>Logs a value for which no default makes sense: <paramref name="what"/> is left out instead.</summary>
    public void Skip(string entry, string key, string value, string range, string what)
    {
        Replaced++;
        Log.Warning($"Content '{File}', {entry}: \"{key}\" = {value} is outside {range}; {what} is skipped");
    }

    void Warn(string entry, string key, string value, string range, string fallback)
    {
        Replaced++;
        Log.Warning($"Content '{File}', {entry}: \"{key}\" = {value} is outside {range}; using the default {fallback}");
    }

    internal static string Text(float v) => v.ToString("R", Invariant);
    static string Text(Vector2 v) => $"[{Text(v.X)}, {Text(v.Y)}]";
    static string Text(Vector3 v) => $"[{Text(v.X)}, {Text(v.Y)}, {Text(v.Z)}]";
    static string Text(Color c) => $"[{Text(c.R)}, {Text(c.G)}, {Text(c.B)}, {Text(c.A)}]";
}
