using Engine.Hosting;
using Game.Content;

namespace Game.Tests.Content;

/// <summary>Tables that live in content/ files: attribution milestones sent at the right levels, every effect a
/// group look names has a preset, and a broken file never leaves the game without one.</summary>
public class ContentTablesTests
{
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(2, new[] { "level_3" })]
    [InlineData(3, new string[0])]
    [InlineData(9, new[] { "level_10" })]
    [InlineData(49, new[] { "level_50" })]
    [InlineData(50, new string[0])]
    public void CompletingALevel_SendsItsMilestoneToken(int eventLevel, string[] tokens)
    {
        using var game = GameHost.Start(prefs: prefs => prefs.SetInt("CurrentEventLevel", eventLevel));
        game.Level.LevelComplete();
        Assert.Equal(tokens, game.Services.Attribution.Calls.Where(c => c.Kind == "TrackEvent").Select(c => c.Name!).ToArray());
    }

    [Fact]
    public void EveryEffectAGroupNames_HasAPreset()
    {
        var presets = EffectPresets.Load(ContentPaths.Effects());
        foreach (var look in GroupLooks.Load(ContentPaths.Skies()).Groups)
            if (look.Effect != "none")
                Assert.True(presets.Presets.ContainsKey(look.Effect), $"group {look.Group} names effect '{look.Effect}', which effects.json lacks");
        Assert.Equal(1800, presets["snow"].MaxParticles);
        Assert.Same(presets[EffectPresets.FallbackName], presets["none"]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ \"presets\": { \"dust\": { \"startColor\": [\"#12\"] } } }")]
    [InlineData("{ \"presets\": { \"dust\": { \"startColor\": [] } } }")]
    public void ABrokenEffectsFile_IsLogged_AndEveryGroupGetsDust(string? json)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "effects.json");
        if (json is not null) File.WriteAllText(path, json);
        var presets = EffectPresets.Load(path);
        Assert.Equal((120, 12f), (presets["snow"].MaxParticles, presets["snow"].RateOverTime));
        Assert.Contains(host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("effects.json"));
    }

    [Fact]
    public void ABrokenMilestoneFile_IsLogged_AndSendsNothing()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.DataFolder, "attribution.json");
        File.WriteAllText(path, "{ \"milestones\": [ { \"level\": 2 } ] }");
        Assert.Empty(AttributionMilestones.Load(path).Milestones);
        Assert.Contains(host.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("attribution.json"));
    }
}
