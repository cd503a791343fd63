using System.Text.Json;
using Engine.Logging;

namespace Game.Content;

/// <summary>Every content file is read and written through <see cref="ContentJsonContext"/>: one set of options,
/// serializers generated at build time (no reflection on the first load).</summary>
static class ContentJson
{
    public static JsonSerializerOptions Options => ContentJsonContext.Default.Options;

    /// <summary>Reads a content file's text; throws <see cref="JsonException"/> when it is malformed or null.</summary>
    public static T Parse<T>(string json, string what) where T : class =>
        JsonSerializer.Deserialize(json, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ContentJsonContext.Default.GetTypeInfo(typeof(T))!)
        ?? throw new JsonException($"the file holds no {what} (null)");

    public static string Write<T>(T value) where T : class =>
        JsonSerializer.Serialize(value, (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ContentJsonContext.Default.GetTypeInfo(typeof(T))!);

    /// <summary>Reads and checks a content file; a missing, broken or failing one is logged as an error naming
    /// <paramref name="label"/> and the file, and the fallback stands in so the game still runs.</summary>
    public static T Load<T>(string path, string label, Action<T> check, Func<T> fallback, string fallbackNote) where T : class
    {
        try
        {
            var value = Parse<T>(File.ReadAllText(path), label.ToLowerInvariant());
            check(value);
            return value;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"{label} '{path}' could not be loaded ({e.Message}); {fallbackNote}");
            return fallback();
        }
    }
}
