using Engine;
using Engine.Services;


namespace Game;

/// <summary>Wires the game into a runtime: the outside services, the boot scene and the game scene.</summary>
public static class GameApp
{
    public const int BOOT_SCENE = 0;
    public const int GAME_SCENE = 1;

    public sealed record Options(string? RemoteConfigPath = null, bool Autoplay = false, int? Levels = null)
    {
        /// <summary>Plays this recording back instead of taking the devices' input (nothing is recorded then).</summary>
        public Replays.Replay? Replay { get; init; }
        /// <summary>Records every level into the data folder's replays folder (the player's setting can still
        /// switch it off).</summary>
        public bool Record { get; init; } = true;
        /// <summary>Opens the test configuration panel as the game scene starts.</summary>
        public bool TestPanel { get; init; }
        /// <summary>Where the autopilot's one line per finished level goes (the console, for the executable).</summary>
        public Action<string>? Report { get; init; }
        /// <summary>Builds the next level's content on a worker while this one is played, so its load only places
        /// objects, and from the start synthesises the sounds and draws the car pictures on workers (the executable
        /// and the benches; tests keep every load on their own thread).</summary>
        public bool PrepareNextLevel { get; init; }
        /// <summary>Seeds the progress this screen needs and walks to it (<see cref="Screens.ScreenTour"/>).</summary>
        public Screens.ScreenTour.Stop? ShowScreen { get; init; }
    }

    /// <summary>Starts reading the content every start needs on workers, first thing: the car catalogue, the level
    /// library's looks and props, the effects, texts and attribution tables the game scene's build reads, and the
    /// house ads' pictures the boot scene shows. Their first parse pays for the JSON serializers' start-up, which then runs beside
    /// the store's opening and the window's instead of before the first level's build. What a broken file logs
    /// goes to the sinks installed by then; the library's own loading reports it again to whoever asks.</summary>
    public static void StartLoadingContent()
    {
        _ = Task.Run(() => Content.CarCatalog.Shared);
        _ = Task.Run(() =>
        {
            try { _ = Content.LevelLibrary.Shared; }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or System.Text.Json.JsonException) { }
        });
        _ = Services.Ads.DesktopAdView.PaintAhead();
        _ = Task.Run(() =>
        {
            _ = Content.EffectPresets.Shared;
            _ = Content.GameTexts.Shared;
            _ = Content.AttributionMilestones.Shared;
        });
    }

    /// <summary>Builds the stored level's track, scenery and meshes on a worker while the window opens, so the first
    /// scene finds them made (content is built once per process and shared). The stored level is read on that worker
    /// too, so a caller does not wait for the store's open. A failure here is left for the scene build to meet and
    /// report. <paramref name="level"/> stands in for the stored level when the caller is about to store one (a screen
    /// tour's seed).</summary>
    public static Task PrepareFirstLevel(EngineRuntime runtime, int? level = null)
    {
        // The two music loops take the longest to synthesise; the scene's music player waits for them only if
        // they are not made by then.
        _ = Task.Run(() => Screens.SoundBank.MenuMusic);
        _ = Task.Run(() => Screens.SoundBank.DriveMusic);
        return Task.Run(() =>
        {
            int first;
            if (level is { } given) first = given;
            else
            {
                var previous = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
                EngineRuntime.Current = runtime;
                try { first = Preferences.GetInt(Level.LevelManager.CURRENT_LEVEL_KEY, 0); }
                finally
                {
                    if (previous is not null) EngineRuntime.Current = previous;
                }
            }
            // The layout is read while the catalogue may still be parsing (StartLoadingContent); its checks wait for it.
            BuildLayout(Math.Clamp(first, 0, Level.LevelManager.LEVEL_COUNT - 1));
        });
    }

    /// <summary>Builds a layout's content on a worker (once per process; a layout already made costs nothing).</summary>
    public static Task PrepareLevel(int layout) => Task.Run(() => BuildLayout(layout));

    static void BuildLayout(int layout)
    {
        try { Content.LevelLibrary.Shared.Content(layout); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException) { }
    }

    /// <summary>The library's assets of the content folder (resolved by name in the scene builders).</summary>
    public static Tavrik.Content.LibraryAssets Library
    {
        get => RuntimeSlot<Tavrik.Content.LibraryAssets>.Current ?? throw new InvalidOperationException("The game is not configured on this runtime");
        private set => RuntimeSlot<Tavrik.Content.LibraryAssets>.Current = value;
    }

    public static void Configure(EngineRuntime runtime, Options options)
    {
        var previous = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        EngineRuntime.Current = runtime;
        try
        {
            if (options.PrepareNextLevel)
            {
                _ = Screens.SoundBank.Prepare();
                _ = Garage.CarPictures.PaintAllOnWorker();
            }
            LocalServices.Install(runtime, options.RemoteConfigPath);
            Engine.UI.UiEventSystem.Install(runtime);
            // The library's assets live for the runtime; bound variables are read back from the prefs store here.
            Library = Tavrik.Content.LibraryContent.Load(Content.ContentPaths.Library());
            Tavrik.Variables.Variable.LoadAll();
            // The autopilot drives the pointer itself; the mouse must not fight it.
            if (options.Autoplay) Engine.Rendering.WindowEvents.Of(runtime).PointerFromDevices = false;
            if (options.Replay is { } replay)
            {
                var player = Replays.ReplayPlayer.Install(runtime, replay);
                player.Report = options.Report;
            }
            else if (options.Record) Replays.ReplayRecorder.Install(runtime, options);
            if (options.ShowScreen is { } stop) Screens.ScreenTour.Seed(stop, runtime.Prefs);
            runtime.RegisterScene(BOOT_SCENE, () => Scene.BootSceneBuilder.Build(options));
            runtime.RegisterScene(GAME_SCENE, () => Scene.GameSceneBuilder.Build(options));
        }
        finally
        {
            if (previous is not null) EngineRuntime.Current = previous;
        }
    }
}
