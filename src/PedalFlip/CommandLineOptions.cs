namespace PedalFlip;

/// <summary>What the command line asked the game to do.</summary>
public sealed record CommandLineOptions
{
    /// <summary>The data folder (prefs, logs, local service files), absolute.</summary>
    public required string DataDir { get; init; }
    /// <summary>Remote tunables file to use instead of the data folder's remote-config.json.</summary>
    public string? RemoteConfig { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool FullScreen { get; init; }
    /// <summary>No window: the engine runs as fast as it can on a fixed frame time.</summary>
    public bool Headless { get; init; }
    /// <summary>The game drives itself (demos, smoke runs, benchmarks).</summary>
    public bool Autoplay { get; init; }
    /// <summary>Open the test configuration panel as the game scene starts.</summary>
    public bool TestPanel { get; init; }
    /// <summary>How many levels to play before stopping (autoplay and benchmarks).</summary>
    public int? Levels { get; init; }
    /// <summary>Quit after this many seconds (real time in a window, game time headless).</summary>
    public double? QuitAfter { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>A recorded level to play back, absolute.</summary>
    public string? Replay { get; init; }
    public double ScreenshotAfter { get; init; } = 3;
    /// <summary>A screen of the game to walk to at the start (its progress is written to the data folder).</summary>
    public string? ShowScreen { get; init; }
    /// <summary>After every level a full collection and a "memory:" line (resident set and managed heap).</summary>
    public bool MemoryReport { get; init; }
}
