using System.Text.Json;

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
}
