using Engine;
using Engine.Prefs;
using Engine.Services;
using Game;
using Game.Replays;

namespace PedalFlip;

/// <summary><c>--replay FILE</c>: refuses a damaged or foreign replay with the reason, else plays it on a
/// temporary data folder seeded with the recorded prefs and tunables (the player's own folder is never
/// touched) and reports whether it arrived where the recording did. Exit codes: 0 the same, 4 different,
/// 2 refused.</summary>
public static class ReplayLauncher
{
    public const int Differs = 4, Refused = 2;

    public static int Run(CommandLineOptions options, TextWriter error)
    {
        Replay replay;
        try { replay = Replay.Load(options.Replay!); }
        catch (ReplayRefusedException e)
        {
            error.WriteLine("Cannot play the replay: " + e.Message);
            return Refused;
        }
        Console.WriteLine("Playing " + replay.Describe());

        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using (var prefs = new PrefsStore(folder)) replay.RestorePrefs(prefs);
            if (replay.RemoteConfig is not null) File.WriteAllText(Path.Combine(folder, LocalRemoteConfig.FileName), replay.RemoteConfig);
            if (replay.AdSettings is not null) File.WriteAllText(Path.Combine(folder, Game.Services.Ads.AdSettings.FileName), replay.AdSettings);
            var first = replay.FrameCount > 0 ? replay.Frames[0] : default;
            var run = options with
            {
                DataDir = folder,
                RemoteConfig = null,
                Autoplay = false,
                WindowWidth = options.WindowWidth ?? (first.Width > 0 ? first.Width : null),
                WindowHeight = options.WindowHeight ?? (first.Height > 0 ? first.Height : null),
            };
            ReplayPlayer? player = null;
            int code = GameLauncher.Run(run, (runtime, o) =>
            {
                if (o.Headless)
                {
                    runtime.Screen.Width = run.WindowWidth ?? runtime.Screen.Width;
                    runtime.Screen.Height = run.WindowHeight ?? runtime.Screen.Height;
                }
                GameApp.Configure(runtime, new GameApp.Options(Autoplay: false) { Replay = replay, Report = Console.WriteLine });
                player = ReplayPlayer.Of(runtime);
                if (player is not null && !o.Headless) player.LingerFrames = 240;
            }, error);
            if (code != 0) return code;
            return player?.Differences is { Count: 0 } ? 0 : Differs;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
