using System.Text.Json;
using System.Text.Json.Serialization;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>The content files' enum reader takes exact names itself and leaves the rest to the serializer's own
/// string-enum converter: every input reads to the same value, or fails with the same message, as with that one.</summary>
public class EnumNameConverterTests
{
    /// <summary>The same property read by the serializer's own converter, with the content files' options.</summary>
    sealed class Mirror
    {
        [JsonConverter(typeof(JsonStringEnumConverter<ObstacleKind>))]
        public ObstacleKind Kind { get; set; }
    }

    static readonly JsonSerializerOptions MirrorOptions = new(ContentJson.Options)
    {
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
    };

    static string Outcome(Func<ObstacleKind> read)
    {
        try { return "value " + read(); }
        catch (JsonException e) { return "error " + e.Message; }
    }

    [Theory]
    [InlineData("\"Crate\"")]
    [InlineData("\"Log\"")]
    [InlineData("\"barrel\"")]
    [InlineData("\"LOG\"")]
    [InlineData("\"Rock\"")]
    [InlineData("\"\"")]
    [InlineData("\" Crate\"")]
    [InlineData("\"Crate, Log\"")]
    [InlineData("\"1\"")]
    [InlineData("\"\\u0043rate\"")]
    [InlineData("2")]
    [InlineData("7")]
    [InlineData("-1")]
    [InlineData("1.5")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("[\"Crate\"]")]
    public void EveryInput_ReadsAsTheSerializersOwnConverterReadsIt(string raw)
    {
        string json = $"{{ \"kind\": {raw}, \"x\": 1 }}";
        string ours = Outcome(() => ContentJson.Parse<ObstacleData>(json, "obstacle").Kind);
        string theirs = Outcome(() => JsonSerializer.Deserialize<Mirror>(json, MirrorOptions)!.Kind);
        Assert.Equal(theirs, ours.Replace(nameof(ObstacleData), nameof(Mirror)));
    }

    [Fact]
    public void Writes_AreTheSerializersOwn()
    {
        var value = new ObstacleData { Kind = ObstacleKind.Barrel, X = 1 };
        using var doc = JsonDocument.Parse(ContentJson.Write(value));
        Assert.Equal("Barrel", doc.RootElement.GetProperty("kind").GetString());
    }
}
