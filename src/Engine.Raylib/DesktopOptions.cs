namespace Engine.Raylib;

/// <summary>How the desktop window opens and when it stops.</summary>
public sealed class DesktopOptions
{
    public string Title { get; set; } = "Pedal Flip";
    /// <summary>Window size in logical pixels; the remembered or portrait default when null.</summary>
    public int? Width { get; set; }
    public int? Height { get; set; }
    public bool FullScreen { get; set; }
    /// <summary>Restores and saves "window.json" in the data folder.</summary>
    public bool RememberWindow { get; set; } = true;
    /// <summary>Saves a PNG of the window once <see cref="ScreenshotAfter"/> real seconds have passed.</summary>
    public string? ScreenshotPath { get; set; }
    public double ScreenshotAfter { get; set; } = 3;
    /// <summary>When set, the screenshot also waits for this to hold, and the window closes once it is saved.</summary>
    public Func<bool>? ScreenshotWhen { get; set; }
    /// <summary>Closes the window after this many real seconds.</summary>
    public double? QuitAfter { get; set; }
    /// <summary>Ignores the engine's target frame rate and draws as fast as possible (benchmarks).</summary>
    public bool Unthrottled { get; set; }
    /// <summary>4× multisampled edges. A software renderer spends up to twice as long on a frame with it, so it is
    /// a player's setting (off unless chosen) and only takes effect when the window opens.</summary>
    public bool Antialiasing { get; set; }
    /// <summary>Lighting for every pixel instead of at each vertex: the highest setting's look, at several times a
    /// software renderer's cost for the 3D pass.</summary>
    public bool PerPixelLighting { get; set; }
    /// <summary>Work that runs on another thread while the window opens (the scenes' registration, the first scene's
    /// build): the window opens its GL context and compiles its shaders meanwhile, and waits for it before it touches
    /// the engine (the font's metrics, audio, the screen). Its failure is thrown from the host's opening.</summary>
    public Task? Ready { get; set; }
    /// <summary>The window's icon as RGBA bytes, row by row from the top (<see cref="IconSize"/> square), or none.</summary>
    public byte[]? Icon { get; set; }
    public int IconSize { get; set; }
    /// <summary>Opens the audio device (off for benchmarks).</summary>
    public bool Audio { get; set; } = true;
}
