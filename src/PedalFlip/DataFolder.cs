namespace PedalFlip;

public enum HostOs { Linux, Windows, MacOS }

/// <summary>Where the game keeps its data when no --data-dir is given: the platform's own place for it.</summary>
public static class DataFolder
{
    public const string AppName = "PedalFlip";

    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    public static string Default() => Default(CurrentOs, Environment.GetEnvironmentVariable);

    /// <summary>The default data folder for an OS, given its environment: $XDG_DATA_HOME/PedalFlip (or
    /// ~/.local/share/PedalFlip) on Linux, %APPDATA%\PedalFlip on Windows, ~/Library/Application Support/PedalFlip
    /// on macOS. Falls back to a folder beside the working directory when the environment says nothing.</summary>
    public static string Default(HostOs os, Func<string, string?> env)
    {
        switch (os)
        {
            case HostOs.Windows:
            {
                var appData = Clean(env("APPDATA"), '\\');
                if (appData is not null) return appData + "\\" + AppName;
                var profile = Clean(env("USERPROFILE"), '\\');
                return profile is not null ? profile + "\\AppData\\Roaming\\" + AppName : AppName;
            }
            case HostOs.MacOS:
            {
                var home = Clean(env("HOME"), '/');
                return home is not null ? home + "/Library/Application Support/" + AppName : AppName;
            }
            default:
            {
                // XDG base directories ignore relative values.
                var xdg = Clean(env("XDG_DATA_HOME"), '/');
                if (xdg is not null && xdg.StartsWith('/')) return xdg + "/" + AppName;
                var home = Clean(env("HOME"), '/');
                return home is not null ? home + "/.local/share/" + AppName : AppName;
            }
        }
    }

    static string? Clean(string? value, char separator)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var trimmed = value.Trim().TrimEnd(separator);
        return trimmed.Length == 0 ? null : trimmed;
    }
}
