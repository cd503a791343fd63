using Engine.Prefs;

namespace PedalFlip;

/// <summary>The prefs subcommands: read or reset the prefs store of a data folder without starting the game.</summary>
public static class PrefsCommands
{
    public static int List(string dataFolder, TextWriter output)
    {
        using var store = new PrefsStore(dataFolder);
        var entries = store.Entries();
        foreach (var e in entries) output.WriteLine($"{e.Key} ({TypeName(e.Type)}) = {e.Value}");
        if (entries.Count == 0) output.WriteLine($"No prefs in {store.DatabasePath}");
        return 0;
    }

    public static int Get(string dataFolder, string key, TextWriter output, TextWriter error)
    {
        using var store = new PrefsStore(dataFolder);
        foreach (var e in store.Entries())
            if (e.Key == key)
            {
                output.WriteLine(e.Value);
                return 0;
            }
        error.WriteLine($"No prefs key '{key}' in {store.DatabasePath}");
        return 1;
    }

    public static int Reset(string dataFolder, TextWriter output)
    {
        using var store = new PrefsStore(dataFolder);
        int count = store.Count;
        store.DeleteAll();
        output.WriteLine($"Removed {count} prefs from {store.DatabasePath}");
        return 0;
    }

    static string TypeName(PrefsType type) => type switch
    {
        PrefsType.Int => "int",
        PrefsType.Float => "float",
        _ => "string",
    };
}
