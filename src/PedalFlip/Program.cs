using Engine;

namespace PedalFlip;

public static class Program
{
    public static int Main(string[] args) => new Cli(Run).Invoke(args);

    static int Run(CommandLineOptions options, TextWriter error) =>
        options.Replay is not null ? ReplayLauncher.Run(options, error) : GameLauncher.Run(options, RegisterScenes, error);

    /// <summary>The one seam between the executable and what it runs: register the scenes (build index 0 is
    /// loaded first).</summary>
    static void RegisterScenes(EngineRuntime runtime, CommandLineOptions options)
    {
        Action<string> report = Console.WriteLine;
        if (options.Autoplay && options.Levels is not null) report = AutoplayWatchdog.Start(report, () => runtime.Clock.FrameCount,
            options.Headless ? AutoplayWatchdog.SilentSeconds : AutoplayWatchdog.WindowSilentSeconds);
        // The first level's content starts building on a worker as soon as the store (opening on its own worker) says
        // which level it is; the rest is wired meanwhile.
        var stop = options.ShowScreen is { } screen ? Game.Screens.ScreenTour.Find(screen) : null;
        Game.GameApp.PrepareFirstLevel(runtime, stop?.EventLevel);
        Game.GameApp.Configure(runtime, new Game.GameApp.Options(options.RemoteConfig, options.Autoplay, options.Levels) { Report = report, PrepareNextLevel = true, TestPanel = options.TestPanel,
            ShowScreen = stop });
    }
}
