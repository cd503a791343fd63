using Game.Content;

namespace Game.Tests.Content;

public class CarCatalogFallbackTests
{
    [Theory]
    [InlineData(null)]                       // no file at all
    [InlineData("{ not json")]
    [InlineData("""{ "cars": [] }""")]       // parses, but holds no roster
    public void MissingOrBrokenCatalogue_FallsBackToTheBuiltInCars_WithAnError(string? content)
    {
        using var host = new Engine.Hosting.HeadlessHost();
        string path = Path.Combine(host.DataFolder, "cars.json");
        if (content is not null) File.WriteAllText(path, content);
        var catalog = CarCatalog.Load(path);
        Assert.Equal(CarCatalog.RosterNames.Length, catalog.Cars.Count);
        Assert.Contains(host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains(path));
    }
}
