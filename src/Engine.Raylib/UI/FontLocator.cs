using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Raylib.UI;

public enum FontPlatform { Linux, Windows, MacOS }

/// <summary>The font files found for the UI: a bold and a regular sans-serif face. Either may be missing; when
/// only one is found it serves both.</summary>
public readonly record struct FontFiles(string? Bold, string? Regular)
{
    public bool Any => Bold is not null || Regular is not null;
}

/// <summary>Finds a system sans-serif font: fontconfig on Linux, then well-known paths; the Fonts folder on
/// Windows; the system library on macOS. Only TrueType and OpenType files qualify (collections and bitmap
/// fonts cannot be loaded). Touches no window, so it is tested headless.</summary>
public static class FontLocator
{
    static readonly string[] LinuxBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-B.ttf",
    ];

    static readonly string[] LinuxRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/ubuntu/Ubuntu-R.ttf",
    ];

    static readonly string[] WindowsBold = ["segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "tahomabd.ttf"];
    static readonly string[] WindowsRegular = ["segoeui.ttf", "arial.ttf", "verdana.ttf", "tahoma.ttf"];

    static readonly string[] MacBold =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
    ];

    static readonly string[] MacRegular =
    [
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Verdana.ttf",
        "/System/Library/Fonts/SFNS.ttf",
    ];

    /// <summary>Looks on this machine.</summary>
    public static FontFiles Find() =>
        Find(CurrentPlatform, RunFcMatch, File.Exists, Environment.GetFolderPath(Environment.SpecialFolder.Fonts));

    /// <param name="fcMatch">Answers a fontconfig pattern with a file path, or null (Linux only).</param>
    /// <param name="exists">Whether a file exists.</param>
    /// <param name="windowsFonts">The Windows Fonts folder.</param>
    public static FontFiles Find(FontPlatform platform, Func<string, string?> fcMatch, Func<string, bool> exists, string? windowsFonts)
    {
        string? bold, regular;
        switch (platform)
        {
            case FontPlatform.Linux:
                bold = First(Prepend(fcMatch("sans-serif:bold"), LinuxBold), exists);
                regular = First(Prepend(fcMatch("sans-serif"), LinuxRegular), exists);
                break;
            case FontPlatform.Windows:
                var folder = string.IsNullOrEmpty(windowsFonts) ? @"C:\Windows\Fonts" : windowsFonts;
                bold = First(WindowsBold.Select(f => Path.Combine(folder, f)), exists);
                regular = First(WindowsRegular.Select(f => Path.Combine(folder, f)), exists);
                break;
            default:
                bold = First(MacBold, exists);
                regular = First(MacRegular, exists);
                break;
        }
        return new FontFiles(bold ?? regular, regular ?? bold);
    }

    public static FontPlatform CurrentPlatform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? FontPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? FontPlatform.MacOS
        : FontPlatform.Linux;

    static IEnumerable<string> Prepend(string? first, IEnumerable<string> rest) =>
        string.IsNullOrWhiteSpace(first) ? rest : rest.Prepend(first.Trim());

    static string? First(IEnumerable<string> candidates, Func<string, bool> exists)
    {
        foreach (var path in candidates)
        {
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if ((ext == ".ttf" || ext == ".otf") && exists(path)) return path;
        }
        return null;
    }

    /// <summary>Asks fontconfig for the file of a pattern; null when fontconfig is missing or says nothing.</summary>
    static string? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
