namespace Engine.Services;

/// <summary>Attribution events written as JSON lines (<c>attribution.jsonl</c>: timestamp, kind, name = token).</summary>
public sealed class LocalAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";

    readonly JsonLinesLog log;

    public LocalAttribution(string path) => log = new JsonLinesLog(path);

    public static LocalAttribution InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    public string FilePath => log.Path;

    public IReadOnlyList<ServiceCall> Calls => log.Calls;

    public void TrackEvent(string token) => log.Append(new ServiceCall(nameof(TrackEvent), token, null));
}
