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

    static readonly Lazy<AttributionMilestones> shared = new(() => Load(ContentPaths.Attribution()));
    public static AttributionMilestones Shared => shared.Value;

    /// <summary>Reads the milestones; a missing or broken file is logged as an error and none are sent.</summary>
    public static AttributionMilestones Load(string path) => ContentJson.Load<AttributionMilestones>(path, "Attribution milestones", milestones =>
    {
        foreach (var m in milestones.Milestones)
            if (m.Level < 0 || string.IsNullOrWhiteSpace(m.Token))
                throw new InvalidDataException($"a milestone needs a level of 0 or more and a token (level {m.Level}, token '{m.Token}')");
    }, () => new AttributionMilestones(), "no milestone events will be sent");
}
