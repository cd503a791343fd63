using Engine;
using Engine.Raylib;

namespace Sandbox;

/// <summary>Opens the demo scene in a window: `dotnet run --project sandbox/Sandbox [-- --autoplay]`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-sandbox");
        Directory.CreateDirectory(folder);
        var runtime = new EngineRuntime(folder);
        EngineRuntime.Current = runtime;
        DemoScene.Register(runtime, autoplay: args.Contains("--autoplay"));
        SceneManager.LoadScene(DemoScene.BuildIndex);
        try
        {
            using var host = new DesktopHost(runtime, new DesktopOptions { RememberWindow = false, Title = "Pedal Flip sandbox" });
            host.Run();
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        finally { runtime.Shutdown(); }
    }
}
