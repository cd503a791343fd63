using System.Text.Json;
using Engine;
using Engine.Logging;

namespace Game.Services.Ads;

/// <summary>The deployed game's ad configuration, from <c>ads.json</c> in the data folder: the app key and ad
/// units (secrets: they are never logged, only counted) and the desktop service's knobs.
/// <para>An absent file means no key and no units, so the desktop service runs house ads only. A malformed
/// file means the same defaults and one warning naming the file.</para></summary>
public sealed class AdSettings
{
    public const string FileName = "ads.json";

    public string AppKey { get; init; } = "";
    public string[] BannerAdUnits { get; init; } = [];
    public string[] InterstitialAdUnits { get; init; } = [];
    public string[] RewardedVideoAdUnits { get; init; } = [];

    /// <summary>False: the desktop service never has a rewarded video, so every failure path can be played.</summary>
    public bool RewardedAvailable { get; init; } = true;

    /// <summary>True: the device reports no network reachability, banners fail and no ad is ever ready.</summary>
    public bool Offline { get; init; }

    /// <summary>Real seconds after start-up, and after each interstitial closes, until the next one is ready.</summary>
    public float InterstitialDelaySeconds { get; init; } = 5;

    /// <summary>Real seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedSeconds { get; init; } = 5;

    /// <summary>The runtime's settings: registered ones (a test's or the host's), else read from the data folder
    /// once and registered.</summary>
    public static AdSettings For(EngineRuntime runtime)
    {
        var settings = runtime.Services.TryGet<AdSettings>();
        if (settings is null)
        {
            settings = Load(Path.Combine(runtime.DataFolder, FileName));
            runtime.Services.Set(settings);
        }
        return settings;
    }

    public static AdSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Info($"No ad settings at {path}; house ads only");
            return new AdSettings();
        }
        try
        {
            var settings = Parse(File.ReadAllText(path));
            Log.Info($"Ad settings from {path}: {settings.Describe()}");
            return settings;
        }
        catch (JsonException e)
        {
            // The parser's own message can quote the file's text, and the file holds the key: say where, not what.
            string where = e.LineNumber is long line ? $" at line {line + 1}" : "";
            string why = e.Data["problem"] as string ?? "not valid JSON";
            Log.Warning($"Ad settings file {path} is malformed ({why}{where}); using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Ad settings file {path} could not be read ({e.GetType().Name}); using defaults");
        }
        return new AdSettings();
    }

    /// <summary>Reads the settings object; anything that does not fit throws a <see cref="JsonException"/>.</summary>
    public static AdSettings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw Problem("the top level is not an object");
        var defaults = new AdSettings();
        return new AdSettings
        {
            AppKey = Text(root, "appKey") ?? defaults.AppKey,
            BannerAdUnits = Texts(root, "bannerAdUnits") ?? defaults.BannerAdUnits,
            InterstitialAdUnits = Texts(root, "interstitialAdUnits") ?? defaults.InterstitialAdUnits,
            RewardedVideoAdUnits = Texts(root, "rewardedVideoAdUnits") ?? defaults.RewardedVideoAdUnits,
            RewardedAvailable = Flag(root, "rewardedAvailable") ?? defaults.RewardedAvailable,
            Offline = Flag(root, "offline") ?? defaults.Offline,
            InterstitialDelaySeconds = Seconds(root, "interstitialDelaySeconds") ?? defaults.InterstitialDelaySeconds,
            RewardedSeconds = Seconds(root, "rewardedSeconds") ?? defaults.RewardedSeconds,
        };
    }

    /// <summary>What may be logged: lengths and counts, never the values.</summary>
    public string Describe() =>
        (AppKey.Length == 0 ? "no app key" : $"app key of {AppKey.Length} characters")
        + $", ad units: {BannerAdUnits.Length} banner, {InterstitialAdUnits.Length} interstitial, {RewardedVideoAdUnits.Length} rewarded"
        + $", rewarded {(RewardedAvailable ? "available" : "unavailable")}{(Offline ? ", offline" : "")}";

    public override string ToString() => Describe();

    static JsonException Problem(string what)
    {
        var e = new JsonException(what);
        e.Data["problem"] = what;
        return e;
    }

    static string? Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Problem($"\"{name}\" is not a string");
    }

    static string[]? Texts(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Problem($"\"{name}\" is not a list of strings");
        var list = new string[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
            list[i++] = item.ValueKind == JsonValueKind.String ? item.GetString()! : throw Problem($"\"{name}\" is not a list of strings");
        return list;
    }

    static bool? Flag(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Problem($"\"{name}\" is not true or false"),
        };
    }

    static float? Seconds(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double s) && s >= 0 && s <= 3600) return (float)s;
        throw Problem($"\"{name}\" is not a number of seconds from 0 to 3600");
    }
}
