using System.Text.Json;

namespace Game.Content;

/// <summary>The one set of JSON options every content file is read with.</summary>
static class ContentJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3ArrayConverter(), new Vector2ArrayConverter(), new HexColorConverter() },
    };
}
