using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Raylib;
using Engine.Rendering;
using Sandbox;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks;

/// <summary>Frames per second of the demo scene in a real window, unthrottled, and of an empty raylib window of
/// the same size in the same run; the ratio says what the scene costs over raylib's own frame.
/// Arguments: [--seconds S] (measured, after one second of warm-up) [--window WxH].</summary>
public static class FpsBench
{
    public static void Run(string[] args)
    {
        double seconds = 5;
        int? width = null, height = null;
        // --game measures the game scene driven by the autopilot instead of the demo scene.
        bool game = args.Contains("--game");
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--window" && args[i + 1].Split('x') is [var w, var h])
            {
                width = int.Parse(w, CultureInfo.InvariantCulture);
                height = int.Parse(h, CultureInfo.InvariantCulture);
            }
        }

        var (sceneFps, w0, h0, drawCalls, bytesPerFrame) = MeasureScene(seconds, width, height, game);
        double emptyFps = MeasureEmptyWindow(seconds, w0, h0);
        Console.WriteLine($"window {w0}x{h0}, {seconds:0.#} s measured after 1 s of warm-up");
        Console.WriteLine($"{(game ? "game scene" : "demo scene")}:   {sceneFps,8:0.0} fps  ({1000 / sceneFps:0.00} ms a frame, {drawCalls} 3D draw calls, {bytesPerFrame:0} bytes allocated a frame)");
        Console.WriteLine($"empty window: {emptyFps,8:0.0} fps  ({1000 / emptyFps:0.00} ms a frame)");
        Console.WriteLine($"ratio (scene / empty): {sceneFps / emptyFps:0.000}");
    }

    static (double fps, int width, int height, int drawCalls, double bytesPerFrame) MeasureScene(double seconds, int? width, int? height, bool game)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var runtime = new EngineRuntime(folder);
            EngineRuntime.Current = runtime;
            if (game)
            {
                Game.GameApp.Configure(runtime, new Game.GameApp.Options(Autoplay: true));
                SceneManager.LoadScene(Game.GameApp.BOOT_SCENE);
            }
            else
            {
                DemoScene.Register(runtime, autoplay: true);
                SceneManager.LoadScene(DemoScene.BuildIndex);
            }
            using var host = new DesktopHost(runtime, new DesktopOptions
            {
                Width = width,
                Height = height,
                RememberWindow = false,
                Unthrottled = true,
                Audio = false,
                Title = "Pedal Flip (fps)",
            });
            host.Open();
            long frames0 = 0, bytes0 = 0;
            var fps = Measure(seconds, () => host.RunFrame(), () => { frames0 = host.Frames; bytes0 = GC.GetAllocatedBytesForCurrentThread(); });
            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)Math.Max(1, host.Frames - frames0);
            var result = (fps, runtime.Screen.Width, runtime.Screen.Height, host.Renderer.DrawCalls, bytesPerFrame);
            host.Close();
            runtime.Shutdown();
            return result;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static double MeasureEmptyWindow(double seconds, int width, int height)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        RL.InitWindow(width, height, "empty (fps)");
        RL.SetTargetFPS(0);
        var fps = Measure(seconds, () =>
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(30, 30, 36, 255));
            RL.EndDrawing();
            return true;
        });
        RL.CloseWindow();
        return fps;
    }

    /// <summary>Frames per second over the measured span, after one second of warm-up.</summary>
    static double Measure(double seconds, Func<bool> frame, Action? afterWarmUp = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1) frame();
        afterWarmUp?.Invoke();
        long frames = 0;
        var start = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - start < seconds)
        {
            frame();
            frames++;
        }
        return frames / (clock.Elapsed.TotalSeconds - start);
    }
}
