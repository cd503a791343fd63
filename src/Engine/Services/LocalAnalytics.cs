namespace Engine.Services;

/// <summary>Analytics written as JSON lines (<c>analytics.jsonl</c>: timestamp, kind, name, level).</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    readonly JsonLinesLog log;

    public LocalAnalytics(string path) => log = new JsonLinesLog(path);

    public static LocalAnalytics InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public string FilePath => log.Path;

    /// <summary>Every call since start-up, in order.</summary>
    public IReadOnlyList<ServiceCall> Calls => log.Calls;

    public void LevelStarted(int level) => log.Append(new ServiceCall(nameof(LevelStarted), null, level));
    public void LevelCompleted(int level) => log.Append(new ServiceCall(nameof(LevelCompleted), null, level));
    public void LevelFailed(int level) => log.Append(new ServiceCall(nameof(LevelFailed), null, level));
    public void CustomEvent(string name, int level) => log.Append(new ServiceCall(nameof(CustomEvent), name, level));
}
