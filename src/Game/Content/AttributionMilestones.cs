using System.Text.Json;
using Engine.Logging;

namespace Game.Content;

/// <summary>One attribution milestone: finishing the level with this event index sends the token.</summary>
public sealed class AttributionMilestone
{
    public int Level { get; set; }
    public string Token { get; set; } = "";
}

/// <summary>The attribution milestones of content/attribution.json, in file order.</summary>
public sealed class AttributionMilestones
{
    public List<AttributionMilestone> Milestones { get; set; } = [];

    static AttributionMilestones? shared;
    public static AttributionMilestones Shared => shared ??= Load(ContentPaths.Attribution());

    /// <summary>Reads the milestones; a missing or broken file is logged as an error and none are sent.</summary>
    public static AttributionMilestones Load(string path)
    {
        try
        {
            var milestones = ContentJson.Parse<AttributionMilestones>(File.ReadAllText(path), "milestones");
            foreach (var m in milestones.Milestones)
                if (m.Level < 0 || string.IsNullOrWhiteSpace(m.Token))
                    throw new InvalidDataException($"a milestone needs a level of 0 or more and a token (level {m.Level}, token '{m.Token}')");
            return milestones;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Attribution milestones '{path}' could not be loaded ({e.Message}); no milestone events will be sent");
            return new AttributionMilestones();
        }
    }
}
