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

    /// <summary>Makes sure <paramref name="folder"/> can be the game's data folder: created if missing, a folder
    /// and not a file, and writable. Returns null, or what is wrong in one line.</summary>
    public static string? Prepare(string folder)
    {
        if (File.Exists(folder)) return $"the data folder '{folder}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"the data folder '{folder}' cannot be created: {e.Message}";
        }
        // Permissions alone do not tell (a read-only mount, a full disk, an administrator): try a small file.
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                stream.WriteByte(0);
            return null;
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            // A full disk is not the folder's fault and may clear; the game plays and says it cannot save.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder '{folder}' is not writable: {e.Message}";
        }
    }

    /// <summary>ENOSPC or EDQUOT on Unix (the errno is the HResult there); ERROR_DISK_FULL or
    /// ERROR_HANDLE_DISK_FULL on Windows.</summary>
    static bool IsDiskFull(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 112 or 39 : e.HResult is 28 or 122 || e.Message.Contains("No space left", StringComparison.Ordinal);

    static string? Clean(string? value, char separator)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var trimmed = value.Trim().TrimEnd(separator);
        return trimmed.Length == 0 ? null : trimmed;
    }
}
