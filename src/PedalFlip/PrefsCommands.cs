using Engine.Prefs;

namespace PedalFlip;

/// <summary>The prefs subcommands: read or reset the prefs store of a data folder without starting the game.
/// list and get only read the file (they never repair, move or write anything, so they are safe while a game
/// runs); reset refuses while a game holds the folder.</summary>
public static class PrefsCommands
{
    public static int List(string dataFolder, TextWriter output, TextWriter error)
    {
        if (Read(dataFolder, error) is not { } entries) return ExitCodes.DataFolder;
        foreach (var e in entries) output.WriteLine($"{e.Key} ({TypeName(e.Type)}) = {e.Value}");
        if (entries.Count == 0) output.WriteLine($"No prefs in {Path.Combine(dataFolder, PrefsStore.FileName)}");
        return ExitCodes.Ok;
    }

    public static int Get(string dataFolder, string key, TextWriter output, TextWriter error)
    {
        if (Read(dataFolder, error) is not { } entries) return ExitCodes.DataFolder;
        foreach (var e in entries)
            if (e.Key == key)
            {
                output.WriteLine(e.Value);
                return ExitCodes.Ok;
            }
        error.WriteLine($"No prefs key '{key}' in {Path.Combine(dataFolder, PrefsStore.FileName)}");
        return ExitCodes.Failed;
    }

    public static int Reset(string dataFolder, TextWriter output, TextWriter error)
    {
        if (DataFolder.Prepare(dataFolder) is { } problem)
        {
            error.WriteLine($"pedalflip: {problem}");
            return ExitCodes.DataFolder;
        }
        using var held = DataFolderLock.TryTake(dataFolder, out string? busy);
        if (held is null)
        {
            error.WriteLine($"pedalflip: {busy}; close it before resetting its prefs");
            return ExitCodes.InUse;
        }
        using var store = new PrefsStore(dataFolder);
        int count = store.Count;
        store.DeleteAll();
        Game.Screens.SmoothEdgesCopy.Remove(dataFolder);
        if (!store.CanSave)
        {
            error.WriteLine($"pedalflip: the prefs could not be reset: {store.SaveProblem}");
            return ExitCodes.NotSaved;
        }
        output.WriteLine($"Removed {count} prefs from {store.DatabasePath}");
        return ExitCodes.Ok;
    }

    static IReadOnlyList<PrefsEntry>? Read(string dataFolder, TextWriter error)
    {
        if (File.Exists(dataFolder))
        {
            error.WriteLine($"pedalflip: the data folder '{dataFolder}' is a file, not a folder");
            return null;
        }
        var entries = PrefsStore.ReadEntries(dataFolder, out string? problem);
        if (entries is null) error.WriteLine($"pedalflip: the prefs file {problem}");
        return entries;
    }

    static string TypeName(PrefsType type) => type switch
    {
        PrefsType.Int => "int",
        PrefsType.Float => "float",
        _ => "string",
    };
}
