using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Services;
using Game.Replays;

namespace Game.Tests.Replays;

/// <summary>Records levels with the autopilot, and plays replays back in this process or in a fresh one.</summary>
public static class ReplayHarness
{
    /// <summary>Plays the autopilot until <paramref name="levels"/> levels have an outcome and copies the replays it
    /// kept into <paramref name="into"/>, oldest first.</summary>
    public static string[] Record(string into, int levels, string? remoteConfig = null)
    {
        using var game = GameHost.Start(remoteConfig, options: new GameApp.Options(Autoplay: true));
        var recorder = ReplayRecorder.Of(game.Runtime)!;
        var folder = ReplayRecorder.Folder(game.DataFolder);
        game.StepUntil(() =>
        {
            recorder.WaitForSaves();
            return Directory.Exists(folder) && Directory.GetFiles(folder, "*" + Replay.Extension).Length >= levels;
        }, 60 * levels, $"{levels} replays to be written");
        var files = Directory.GetFiles(folder, "*" + Replay.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        Directory.CreateDirectory(into);
        var copies = new string[files.Length];
        for (int i = 0; i < files.Length; i++) File.Copy(files[i], copies[i] = Path.Combine(into, Path.GetFileName(files[i])));
        return copies;
    }

    /// <summary>Plays a replay back headless in this process and returns the player once it has a verdict.</summary>
    public static ReplayPlayer PlayHere(Replay replay)
    {
        using var host = new HeadlessHost();
        replay.RestorePrefs(host.Runtime.Prefs);
        if (replay.RemoteConfig is not null) File.WriteAllText(Path.Combine(host.DataFolder, LocalRemoteConfig.FileName), replay.RemoteConfig);
        if (replay.AdSettings is not null) File.WriteAllText(Path.Combine(host.DataFolder, Game.Services.Ads.AdSettings.FileName), replay.AdSettings);
        GameApp.Configure(host.Runtime, new GameApp.Options { Replay = replay });
        var player = ReplayPlayer.Of(host.Runtime)!;
        host.LoadScene(GameApp.BOOT_SCENE);
        host.StepUntil(() => player.Differences is not null, 120, "the replay's verdict");
        return player;
    }

    /// <summary>Runs the game's executable on a replay in a new process: its exit code and what it printed.</summary>
    public static (int Code, string Output) PlayInNewProcess(string file)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "PedalFlip.dll");
        var data = Path.Combine(Path.GetTempPath(), "pedalflip-replay-test-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { exe, "--replay", file, "--headless", "--data-dir", data }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the replay process ran past two minutes"); }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
