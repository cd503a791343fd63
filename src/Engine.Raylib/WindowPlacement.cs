using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Logging;

namespace Engine.Raylib;

/// <summary>The window's size and position, kept in "window.json" in the data folder between runs (not in the
/// prefs store: it is the desktop's business, not the game's).</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen = false)
{
    public const string FileName = "window.json";
    public const int DefaultWidth = 540, DefaultHeight = 1170;
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>No display gives more; a window asked for beyond it fails in the window system, not here.</summary>
    public const int MaxSide = 16384;


    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (p is null || p.Width < 100 || p.Height < 100 || p.Width > MaxSide || p.Height > MaxSide)
                throw new JsonException(p is null ? "no placement" : $"{p.Width}x{p.Height} is not a size a window can have; using the default");
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Ignoring {path}: {e.Message}");
            return null;
        }
    }

    public void Save(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not save the window placement: {e.Message}");
        }
    }

    /// <summary>The first-run size: the portrait default, shrunk (keeping its shape) to fit a monitor's height
    /// with room for the task bar and title bar.</summary>
    public static (int Width, int Height) DefaultSize(int monitorWidth, int monitorHeight)
    {
        float scale = 1f;
        if (monitorHeight > 0) scale = Math.Min(scale, (monitorHeight - 80) / (float)DefaultHeight);
        if (monitorWidth > 0) scale = Math.Min(scale, (monitorWidth - 40) / (float)DefaultWidth);
        scale = Math.Max(scale, 0.1f);
        return ((int)MathF.Round(DefaultWidth * scale), (int)MathF.Round(DefaultHeight * scale));
    }

    /// <summary>The placement to open with on a monitor (x, y, width, height): this one with its position kept
    /// on the monitor, or, when the monitor cannot show its size, the default size centred on it.</summary>
    public WindowPlacement OnMonitor(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth > 0 && monitorHeight > 0 && (Width > monitorWidth || Height > monitorHeight))
        {
            var (w, h) = DefaultSize(monitorWidth, monitorHeight);
            return new WindowPlacement(monitorX + Math.Max(0, (monitorWidth - w) / 2), monitorY + Math.Max(0, (monitorHeight - h) / 2), w, h, FullScreen);
        }
        return FitTo(monitorX, monitorY, monitorWidth, monitorHeight);
    }

    /// <summary>This placement kept on a monitor (x, y, width, height): no larger than it, and with at least a
    /// corner of the title bar on it so the window can always be grabbed.</summary>
    public WindowPlacement FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        int w = monitorWidth > 0 ? Math.Min(Width, monitorWidth) : Width;
        int h = monitorHeight > 0 ? Math.Min(Height, monitorHeight) : Height;
        const int grab = 80;
        int x = Math.Clamp(X, monitorX - w + grab, monitorX + Math.Max(0, monitorWidth - grab));
        int y = Math.Clamp(Y, monitorY, monitorY + Math.Max(0, monitorHeight - grab));
        return this with { X = x, Y = y, Width = w, Height = h };
    }
}

/// <summary>Generated at build time: reading and writing the placement costs no reflection at start-up and close.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
