using Engine.Hosting;
using Tavrik.Content;
using Tavrik.Events;
using Tavrik.RuntimeCollections;
using Tavrik.Variables;

namespace Tavrik.Tests.Content;

public class LibraryContentTests
{
    const string File = "content/library.json";

    [Theory]
    [InlineData("""{ "variables": [ { "name": "A", "type": "IntVariable", "value": "x" } ] }""", "content/library.json: entry 'A' value \"x\" is not a Int32")]
    [InlineData("""{ "variables": [ { "name": "A", "type": "Integer" } ] }""", "content/library.json: entry 'A' has unknown variable type 'Integer'")]
    [InlineData("""{ "variables": [ { "name": "A", "type": "SpriteVariable", "bindToPrefs": true } ] }""", "content/library.json: entry 'A' is a SpriteVariable, which cannot be bound to the prefs store")]
    [InlineData("""{ "events": [ { "name": "E" }, { "name": "E" } ] }""", "content/library.json: entry 'E' is declared twice")]
    [InlineData("""{ "providers": [ { "name": "P", "collection": "Nope" } ] }""", "content/library.json: no entry 'Nope' (a RuntimeCollection was asked for)")]
    [InlineData("""{ "events": [ { "name": "E" } ], "providers": [ { "name": "P", "collection": "E" } ] }""", "content/library.json: entry 'E' is a GameEvent, not a RuntimeCollection")]
    [InlineData("""{ "variables": [ { "name": "C", "type": "ColorVariable", "value": [1, 2] } ] }""", "content/library.json: entry 'C' value [1, 2] is not a colour")]
    public void Faults_NameTheFileAndTheEntry(string json, string message)
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<LibraryContentException>(() => LibraryContent.Parse(File, json));
        Assert.StartsWith(message, e.Message);
        Assert.Empty(host.Runtime.Assets.All); // a faulty file registers nothing
    }

    [Fact]
    public void Entries_AreRegisteredInTheirFolders_AndResolvedByNameAndType()
    {
        using var host = new HeadlessHost();
        var lib = LibraryContent.Parse(File, """
            { "variables": [ { "name": "Speed", "type": "FloatVariable", "value": 2.5 },
                             { "name": "Tint", "type": "ColorVariable", "value": "#FF8000" } ],
              "events": [ { "name": "Finished" } ],
              "collections": [ { "name": "Praise", "type": "StringCollection", "items": ["NICE", "NICE"], "allowDuplicates": true } ],
              "providers": [ { "name": "PraiseDeck", "collection": "Praise" } ] }
            """);
        Assert.Equal(2.5f, lib.Get<FloatVariable>("Speed").Value);
        Assert.Equal(0.5f, lib.Get<ColorVariable>("Tint").Value.G, 2);
        Assert.Equal(2, lib.Get<StringCollection>("Praise").Count);
        Assert.Equal("NICE", lib.Get<Tavrik.Runtime.RuntimeCollections.RandomCollectionItemProvider>("PraiseDeck").Get<string>());
        Assert.Equal(["Speed", "Tint"], host.Runtime.Assets.InFolder<Variable>(Variable.ContentFolder).Select(v => v.Name));
        Assert.Single(host.Runtime.Assets.InFolder<GameEvent>(LibraryContent.EventsFolder));
        var wrong = Assert.Throws<LibraryContentException>(() => lib.Get<IntVariable>("Speed"));
        Assert.Equal("content/library.json: entry 'Speed' is a FloatVariable, not a IntVariable", wrong.Message);
    }
}
