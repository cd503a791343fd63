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

    static readonly JsonSerializerOptions json = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static WindowPlacement? Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), json);
            if (p is null || p.Width <= 0 || p.Height <= 0) throw new JsonException("no usable size");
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
            File.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this, json));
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
