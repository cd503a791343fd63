namespace Game.Content;

/// <summary>Finds the content folder: next to the executable (where the build copies it) or, when running from
/// a build folder inside the repository, the repository's own content/ found by walking up.</summary>
public static class ContentPaths
{
    static string? root;

    /// <summary>The content folder. Resolved once; the first match wins.</summary>
    public static string Root => root ??= Resolve(AppContext.BaseDirectory);

    public static string Levels(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "levels");
    public static string Skies(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "skies.json");
    public static string Cars(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "cars.json");
    /// <summary>The library's data assets (variables, events, collections) that the scene builders wire by name.</summary>
    public static string Library(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "library.json");
    public static string Props(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "props.json");
    public static string Effects(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "effects.json");
    public static string Attribution(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "attribution.json");
    public static string Texts(string? contentRoot = null) => Path.Combine(contentRoot ?? Root, "texts.json");

    /// <summary>The content folder seen from <paramref name="start"/>: start/content when it holds levels, else the
    /// nearest ancestor's content/ that does; start/content when none is found (the loaders then log what is missing).</summary>
    public static string Resolve(string start)
    {
        var near = Path.Combine(start, "content");
        if (Directory.Exists(Path.Combine(near, "levels"))) return near;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return near;
    }
}
