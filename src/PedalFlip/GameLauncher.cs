using System.Diagnostics;
using Engine;
using Engine.Logging;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Services;

namespace PedalFlip;

/// <summary>Starts the engine on the data folder, lets the game register its scenes, loads build index 0 and
/// runs it in a window or headless until it quits.</summary>
public static class GameLauncher
{
    public const string LogFileName = "pedalflip.log";
    const long MaxLogBytes = 2 * 1024 * 1024;
    const double HeadlessFrameTime = 1.0 / 60.0;

    public static int Run(CommandLineOptions options, Action<EngineRuntime, CommandLineOptions> registerScenes)
    {
        Directory.CreateDirectory(options.DataDir);
        using var fileLog = OpenLog(options.DataDir);
        Log.AddSink(fileLog);
        var runtime = new EngineRuntime(options.DataDir);
        EngineRuntime.Current = runtime;
        runtime.MakeProcessDefault();
        try
        {
            Log.Info($"Pedal Flip starting; data folder {options.DataDir}");
            LocalServices.Install(runtime, options.RemoteConfig);
            registerScenes(runtime, options);
            SceneManager.LoadScene(0);
            return options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
        }
        finally
        {
            runtime.Shutdown();
            Log.RemoveSink(fileLog);
        }
    }

    static int RunWindow(EngineRuntime runtime, CommandLineOptions options)
    {
        using var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FullScreen = options.FullScreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
            QuitAfter = options.QuitAfter,
        });
        try { host.Run(); }
        catch (InvalidOperationException e) when (host.FramesDrawn == 0)
        {
            Log.Error(e.Message);
            return 2;
        }
        Log.Info($"Closed after {host.FramesDrawn} frames in {host.Elapsed:0.0} s");
        if (options.Screenshot is not null && !host.ScreenshotSaved)
        {
            Log.Error($"No screenshot was saved to {options.Screenshot} (the window closed before {options.ScreenshotAfter} s?)");
            return 1;
        }
        return WindowEvents.Of(runtime).ExitCode;
    }

    /// <summary>No window: fixed frames back to back; --quit-after counts game seconds.</summary>
    static int RunHeadless(EngineRuntime runtime, CommandLineOptions options)
    {
        var events = WindowEvents.Of(runtime);
        using var cancel = new CancelOnCtrlC();
        var clock = Stopwatch.StartNew();
        long frames = 0;
        double simulated = 0;
        while (!events.QuitPending)
        {
            if (cancel.Requested) events.RequestQuit();
            runtime.Frame(HeadlessFrameTime);
            frames++;
            simulated += HeadlessFrameTime;
            if (options.QuitAfter is { } q && simulated >= q - 1e-9) events.RequestQuit();
        }
        double real = clock.Elapsed.TotalSeconds;
        Log.Info($"Headless run: {frames} frames, {simulated:0.0} s of game time in {real:0.00} s ({simulated / Math.Max(real, 1e-9):0}x real time)");
        return events.ExitCode;
    }

    static FileLogSink OpenLog(string dataFolder)
    {
        var path = Path.Combine(dataFolder, LogFileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MaxLogBytes) File.Move(path, path + ".old", overwrite: true);
        }
        catch (IOException) { }
        return new FileLogSink(path);
    }

    /// <summary>Ctrl+C ends a headless run like a quit request, so it shuts down cleanly.</summary>
    sealed class CancelOnCtrlC : IDisposable
    {
        volatile bool requested;

        public CancelOnCtrlC() => Console.CancelKeyPress += OnCancel;

        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            requested = true;
        }

        public bool Requested => requested;

        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
