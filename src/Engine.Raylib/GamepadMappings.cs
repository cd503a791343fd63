using Engine.Logging;

namespace Engine.Raylib;

/// <summary>Game controller mappings in the community SDL format. raylib's GLFW carries a built-in copy of the
/// community database; a newer "gamecontrollerdb.txt" (in the data folder or beside the executable) and the
/// SDL_GAMECONTROLLERCONFIG variable are added on top, so new pads work without a rebuild.</summary>
internal static class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    public static void Load(string dataFolder)
    {
        int count = 0;
        foreach (var path in new[] { Path.Combine(dataFolder, FileName), Path.Combine(AppContext.BaseDirectory, FileName) })
        {
            if (!File.Exists(path)) continue;
            try { count += Apply(File.ReadAllText(path)); }
            catch (IOException e) { Log.Warning($"Could not read {path}: {e.Message}"); }
        }
        if (Environment.GetEnvironmentVariable("SDL_GAMECONTROLLERCONFIG") is { Length: > 0 } env) count += Apply(env);
        if (count > 0) Log.Info($"Loaded {count} game controller mappings");
    }

    /// <summary>The mapping lines of a text (comments and blank lines dropped).</summary>
    public static string Filter(string text, out int count)
    {
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith('#') && l.Count(c => c == ',') >= 2)
            .ToArray();
        count = lines.Length;
        return string.Join('\n', lines);
    }

    static int Apply(string text)
    {
        var mappings = Filter(text, out int count);
        if (count == 0) return 0;
        return Raylib_cs.Raylib.SetGamepadMappings(mappings) > 0 ? count : 0;
    }
}
