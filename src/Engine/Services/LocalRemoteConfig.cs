using System.Text.Json;
using Engine.Logging;

namespace Engine.Services;

/// <summary>Remote tunables read from a flat JSON object of key → number (<c>remote-config.json</c> in the
/// data folder). The file is parsed once into lookups, so reads cost a dictionary probe and allocate nothing.
/// <para>An absent file means defaults. A file that is not a JSON object means defaults and one warning
/// naming the file. A value that cannot answer the read (not a number, an integer read beyond 32 bits,
/// a float read beyond float range) means the default and one warning naming the file and key.</para>
/// <para>Integer reads of a fractional number truncate toward zero (2.9 → 2, −2.9 → −2) and warn once:
/// the value is honoured only as far as the integer conversion goes.</para></summary>
public sealed class LocalRemoteConfig : IRemoteConfig
{
    public const string FileName = "remote-config.json";

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    Dictionary<string, double> numbers = new(StringComparer.Ordinal);
    HashSet<string> nonNumbers = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public string Path { get; }

    /// <summary>True when the file was present and parsed.</summary>
    public bool IsLoaded { get; private set; }

    public LocalRemoteConfig(string path)
    {
        Path = path;
        Reload();
    }

    public static LocalRemoteConfig InDataFolder(string dataFolder) => new(System.IO.Path.Combine(dataFolder, FileName));

    /// <summary>Reads the file again; the next reads see its current values.</summary>
    public void Reload()
    {
        var parsedNumbers = new Dictionary<string, double>(StringComparer.Ordinal);
        var parsedOthers = new HashSet<string>(StringComparer.Ordinal);
        warned.Clear();
        IsLoaded = false;
        try
        {
            if (!File.Exists(Path))
            {
                Log.Info($"No remote tunables at {Path}; using defaults");
            }
            else
            {
                byte[] bytes = File.ReadAllBytes(Path);
                // Editors on some systems start UTF-8 files with a byte-order mark; it is not part of the JSON.
                int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
                if (!System.Text.Unicode.Utf8.IsValid(bytes.AsSpan(start)))
                    throw new JsonException("it is not UTF-8 text");
                using var doc = JsonDocument.Parse(bytes.AsMemory(start), new JsonDocumentOptions
                {
                    AllowTrailingCommas = true,
                    CommentHandling = JsonCommentHandling.Skip,
                });
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new JsonException("the top level is not an object");
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetDouble(out double value))
                    {
                        parsedNumbers[property.Name] = value;
                        parsedOthers.Remove(property.Name);
                    }
                    else
                    {
                        parsedOthers.Add(property.Name);
                        parsedNumbers.Remove(property.Name);
                    }
                }
                IsLoaded = true;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            parsedNumbers.Clear();
            parsedOthers.Clear();
            Log.Warning($"Remote tunables file {Path} could not be read ({e.Message}); using defaults");
        }
        numbers = parsedNumbers;
        nonNumbers = parsedOthers;
    }

    public int GetInt(string key, int defaultValue)
    {
        if (numbers.TryGetValue(key, out double value))
        {
            double truncated = Math.Truncate(value);
            if (truncated < int.MinValue || truncated > int.MaxValue)
            {
                WarnOnce(key, "is outside the 32-bit integer range");
                return defaultValue;
            }
            if (truncated != value) WarnOnce(key, $"is fractional; read as the integer {(int)truncated}");
            return (int)truncated;
        }
        if (nonNumbers.Contains(key)) WarnOnce(key, "is not a number");
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        if (numbers.TryGetValue(key, out double value))
        {
            float f = (float)value;
            if (float.IsFinite(f)) return f;
            WarnOnce(key, "is outside the float range");
            return defaultValue;
        }
        if (nonNumbers.Contains(key)) WarnOnce(key, "is not a number");
        return defaultValue;
    }

    void WarnOnce(string key, string problem)
    {
        if (warned.Add(key)) Log.Warning($"Remote tunable \"{key}\" in {Path} {problem}");
    }
}
