using System.Diagnostics;
using Engine;
using Engine.Caching;
using Engine.Hosting;
using Engine.Logging;
using Engine.Raylib;
using Engine.Rendering;

namespace PedalFlip;

/// <summary>Starts the engine on the data folder, lets the game register its scenes, loads build index 0 and
/// runs it in a window or headless until it quits.</summary>
public static class GameLauncher
{
    public const string LogFileName = "pedalflip.log";
    /// <summary>The log line's start that gives the first game scene's build time.</summary>
    public const string FirstLevelBuilt = "First level built in";
    const long MaxLogBytes = 2 * 1024 * 1024;

    /// <summary>Runs the game on the options' data folder. A data folder that cannot be used, or that another
    /// game holds, ends the run before anything is opened, with one line on <paramref name="error"/>.</summary>
    public static int Run(CommandLineOptions options, Action<EngineRuntime, CommandLineOptions> registerScenes, TextWriter? error = null)
    {
        error ??= Console.Error;
        if (DataFolder.Prepare(options.DataDir) is { } problem)
        {
            error.WriteLine($"pedalflip: {problem}");
            return ExitCodes.DataFolder;
        }
        // The store's first open leads to the first level's content; SQLite itself loads meanwhile.
        _ = Engine.Prefs.PrefsStore.WarmUp();
        using var held = DataFolderLock.TryTake(options.DataDir, out string? busy);
        if (held is null)
        {
            error.WriteLine($"pedalflip: {busy}");
            return ExitCodes.InUse;
        }
        // The window's font is rasterized on workers while the engine, the prefs and the first scene start up.
        if (!options.Headless) Engine.Raylib.UI.UiRenderer.Prepare();
        using var fileLog = new FileLogSink(Path.Combine(options.DataDir, LogFileName), MaxLogBytes);
        Log.AddSink(fileLog);
        // What start-up paints is read back from the data folder when content and code are as they were; the file
        // is hashed and read on a worker.
        BuildCache.OpenShared(() => OpenBuildCache(options.DataDir));
        var runtime = new EngineRuntime(options.DataDir);
        EngineRuntime.Current = runtime;
        runtime.MakeProcessDefault();
        Task? booting = null;
        try
        {
            Log.Info($"Pedal Flip starting; data folder {options.DataDir}");
            Game.GameApp.StartLoadingContent();
            // The store opens on a worker of its own (the first level's content waits for it); the wiring that needs
            // none goes on meanwhile.
            runtime.OpenPrefsAhead();
            if (options.MemoryReport) runtime.SceneLoaded += ReportMemory;
            // Once the first game scene stands, its build time is logged (the start-up bench reads it) and what it
            // painted is written on a worker (and again at the end for what came later).
            long buildStart = 0;
            bool built = false;
            runtime.SceneLoading += index =>
            {
                if (index == Game.GameApp.GAME_SCENE && !built) buildStart = Stopwatch.GetTimestamp();
            };
            runtime.SceneLoaded += index =>
            {
                if (index != Game.GameApp.GAME_SCENE || built) return;
                built = true;
                double ms = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FirstLevelBuilt} {ms:0} ms"));
                if (BuildCache.Shared is { HasChanges: true } cache) Task.Run(cache.Save);
            };
            // The scenes' owner wires its services along with them: one place, once. Then build index 0 is loaded.
            void Boot()
            {
                registerScenes(runtime, options);
                SceneManager.LoadScene(0);
            }
            // The highest graphics setting is the whole look: smooth edges and lighting per pixel.
            bool highest = false;
            if (options.Headless) Boot();
            else
            {
                // In a window both run on a worker while the window opens on this thread. The window's setting comes
                // from its copy beside the store, so the store is opened on the worker; without a readable copy it is
                // opened here first, before the worker uses it.
                highest = Game.Screens.SmoothEdgesCopy.Choice(options.DataDir);
                booting = Task.Run(() =>
                {
                    EngineRuntime.Current = runtime;
                    Boot();
                    Game.Screens.SmoothEdgesCopy.Sync(options.DataDir);
                });
            }
            using var host = CreateHost(runtime, options, booting, highest);
            int code = RunHost(host, options);
            if (code == ExitCodes.Ok && runtime.HasPrefsOpen && !runtime.Prefs.CanSave && options.Headless)
            {
                // A window has told the player on screen; a headless run has only its exit code to say it.
                error.WriteLine($"pedalflip: progress could not be saved: {runtime.Prefs.SaveProblem}");
                return ExitCodes.NotSaved;
            }
            return code;
        }
        finally
        {
            // A window that failed to open leaves the worker to finish before the runtime it builds in is shut.
            try { booting?.Wait(); }
            catch (AggregateException) { }
            BuildCache.Shared?.Save();
            BuildCache.Shared = null;
            Game.Replays.ReplayRecorder.Of(runtime)?.WaitForSaves();
            runtime.Shutdown();
            Log.RemoveSink(fileLog);
        }
    }

    /// <summary>The data folder's build cache (on a worker), stamped with the content and the code that paints; none when the
    /// content cannot be read to stamp it (the loaders then say what is missing).</summary>
    static BuildCache? OpenBuildCache(string dataDir)
    {
        byte[] stamp;
        try
        {
            stamp = BuildCache.Stamp(Game.Content.ContentPaths.Root, typeof(EngineRuntime).Assembly, typeof(DesktopHost).Assembly,
                typeof(Tavrik.Content.LibraryAssets).Assembly, typeof(Game.GameApp).Assembly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No build cache: the content could not be read to stamp it ({e.Message})");
            return null;
        }
        return BuildCache.Open(dataDir, stamp);
    }

    static int gameLoads;

    /// <summary>Every load of the game scene ends a level (or restarts one): what the process holds once the
    /// previous level's garbage is gone. A diagnostic for soak runs; the collection is a hitch.</summary>
    static void ReportMemory(int buildIndex)
    {
        if (buildIndex == 0) return;
        gameLoads++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        long rss = Environment.WorkingSet;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: game scene load {gameLoads}: rss {rss / 1048576.0:0.0} MB, managed heap {heap / 1048576.0:0.0} MB"));
    }

    static EngineHost CreateHost(EngineRuntime runtime, CommandLineOptions options, Task? booting, bool highest) => options.Headless
        ? new HeadlessHost(runtime) { QuitAfter = options.QuitAfter }
        : new DesktopHost(runtime, new DesktopOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            FullScreen = options.FullScreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.ScreenshotAfter,
            ScreenshotWhen = options.ShowScreen is null ? null : () => runtime.FindObjectOfType<Game.Screens.ScreenTour.Visitor>() is { Arrived: true },
            QuitAfter = options.QuitAfter,
            Antialiasing = highest,
            PerPixelLighting = highest,
            Icon = AppIcon.Paint(),
            Ready = booting,
            IconSize = AppIcon.Size,
        });

    static int RunHost(EngineHost host, CommandLineOptions options)
    {
        var clock = Stopwatch.StartNew();
        try { host.Run(); }
        catch (InvalidOperationException e) when (host is DesktopHost && host.Frames == 0)
        {
            Log.Error(e.Message);
            return 2;
        }
        if (host is DesktopHost desktop)
        {
            Log.Info($"Closed after {host.Frames} frames in {host.Elapsed:0.0} s");
            if (options.Screenshot is not null && !desktop.ScreenshotSaved)
            {
                Log.Error($"No screenshot was saved to {options.Screenshot} (the window closed before {options.ScreenshotAfter} s?)");
                return 1;
            }
            return WindowEvents.Of(host.Runtime).ExitCode;
        }
        // Headless frames run back to back on a fixed frame time; --quit-after counts game seconds.
        double real = clock.Elapsed.TotalSeconds;
        Log.Info($"Headless run: {host.Frames} frames, {host.Elapsed:0.0} s of game time in {real:0.00} s ({host.Elapsed / Math.Max(real, 1e-9):0}x real time)");
        return WindowEvents.Of(host.Runtime).ExitCode;
    }
}
