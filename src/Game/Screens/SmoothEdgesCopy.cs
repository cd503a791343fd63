using Engine.Logging;

namespace Game.Screens;

/// <summary>A copy of the stored smooth-edges choice in "graphics.json" beside the prefs store, so a window can pick
/// its multisampling before the store is opened (its first open and check cost a start about 100 ms). The store stays
/// the truth: a missing or unreadable copy means the store is asked, and a copy that disagrees with the store is
/// rewritten once the store is open.</summary>
public static class SmoothEdgesCopy
{
    public const string FileName = "graphics.json";
    const string On = "{\"SmoothEdges\":true}", Off = "{\"SmoothEdges\":false}";

    /// <summary>The copied choice; null when there is no copy or it is not exactly one of the two forms written.</summary>
    public static bool? Read(string dataFolder)
    {
        try
        {
            string text = File.ReadAllText(Path.Combine(dataFolder, FileName)).Trim();
            return text == On ? true : text == Off ? false : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The window's choice: the copy when it can be read, else the store's.</summary>
    public static bool Choice(string dataFolder) => Read(dataFolder) ?? SettingsManager.StoredAntialiasing();

    /// <summary>Makes the copy say <paramref name="smoothEdges"/> (a whole new file moved over the old one, so a
    /// reader sees one form or the other). A copy that cannot be written is removed, so the store is asked instead.</summary>
    public static void Write(string dataFolder, bool smoothEdges)
    {
        string path = Path.Combine(dataFolder, FileName), temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, smoothEdges ? On : Off);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The graphics choice could not be copied to {path} ({e.Message}); the prefs store is read at start instead");
            Remove(dataFolder);
        }
    }

    /// <summary>Removes the copy (and a leftover temporary file): the next start reads the store.</summary>
    public static void Remove(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        foreach (var p in (ReadOnlySpan<string>)[path, path + ".tmp"])
        {
            try { File.Delete(p); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Brings the copy in line with the open store (after a change the copy missed, a store restored from its
    /// last-good copy, or a store that could not save the change).</summary>
    public static void Sync(string dataFolder)
    {
        bool stored = SettingsManager.StoredAntialiasing();
        if (Read(dataFolder) != stored) Write(dataFolder, stored);
    }
}
