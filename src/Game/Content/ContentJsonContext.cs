using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Content;

/// <summary>The content files' types and their one set of options: camel-case names, comments and trailing
/// commas allowed, numbers also read from strings, vectors as short arrays and colours as hex strings.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    AllowOutOfOrderMetadataProperties = true,
    NumberHandling = JsonNumberHandling.AllowReadingFromString,
    Converters = [typeof(Vector3ArrayConverter), typeof(Vector2ArrayConverter), typeof(HexColorConverter)])]
[JsonSerializable(typeof(CarCatalog))]
[JsonSerializable(typeof(GroupLooks))]
[JsonSerializable(typeof(LevelLayout))]
[JsonSerializable(typeof(EffectPresets))]
[JsonSerializable(typeof(AttributionMilestones))]
[JsonSerializable(typeof(GameTexts))]
sealed partial class ContentJsonContext : JsonSerializerContext
{
}
