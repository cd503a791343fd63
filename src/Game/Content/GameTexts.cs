namespace Game.Content;

/// <summary>The texts of content/texts.json: flip praise and bot names.</summary>
public sealed class GameTexts
{
    public string[] FlipTexts { get; set; } = [];
    public string[] BotNames { get; set; } = [];

    static readonly Lazy<GameTexts> shared = new(() => Load(ContentPaths.Texts()));
    public static GameTexts Shared => shared.Value;

    /// <summary>Reads the texts; a missing or broken file is logged as an error and a single plain praise and
    /// name stand in, so nothing shows empty.</summary>
    public static GameTexts Load(string path) => ContentJson.Load<GameTexts>(path, "Texts", texts =>
    {
        if (texts.FlipTexts.Length == 0 || texts.BotNames.Length == 0)
            throw new InvalidDataException("flipTexts and botNames each need at least one entry");
    }, () => new GameTexts { FlipTexts = ["FLIP!"], BotNames = ["Bot"] }, "using plain ones");
}
