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
        /// <summary>Where the autopilot's one line per finished level goes (the console, for the executable).</summary>
        public Action<string>? Report { get; init; }
    }

    public static void Configure(EngineRuntime runtime, Options options)
    {
        var previous = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        EngineRuntime.Current = runtime;
        try
        {
            LocalServices.Install(runtime, options.RemoteConfigPath);
            Engine.UI.UiEventSystem.Install(runtime);
            // The autopilot drives the pointer itself; the mouse must not fight it.
            if (options.Autoplay) Engine.Rendering.WindowEvents.Of(runtime).PointerFromDevices = false;
            if (options.Replay is { } replay)
            {
                var player = Replays.ReplayPlayer.Install(runtime, replay);
                player.Report = options.Report;
            }
            else if (options.Record) Replays.ReplayRecorder.Install(runtime, options);
            runtime.RegisterScene(BOOT_SCENE, () => Scene.BootSceneBuilder.Build(options));
            runtime.RegisterScene(GAME_SCENE, () => Scene.GameSceneBuilder.Build(options));
        }
        finally
        {
            if (previous is not null) EngineRuntime.Current = previous;
        }
    }
}
