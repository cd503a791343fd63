using System.Numerics;
using Engine.Logging;

namespace Engine.Hosting;

/// <summary>Runs a runtime without a window: a fixed frame time, so runs are exact and as fast as the CPU allows.
/// Tests drive it as a script: step, press, hold, wait until something holds; the executable runs it with
/// <see cref="EngineHost.Run"/>.</summary>
public class HeadlessHost : EngineHost
{
    readonly bool ownsFolder, ownsRuntime;
    readonly ILogSink? previousThreadSink;

    /// <summary>What this host's thread logged (empty for a host over a runtime it does not own).</summary>
    public MemoryLogSink Log { get; } = new();
    public double FrameTime { get; set; } = DefaultFrameTime;
    public string DataFolder => Runtime.DataFolder;

    /// <summary>A host with its own runtime and log, for tests and benches.</summary>
    /// <param name="dataFolder">The data folder; a fresh temporary one when null (deleted on dispose).</param>
    public HeadlessHost(string? dataFolder = null, int width = 540, int height = 1170)
        : base(new EngineRuntime(CreateFolder(dataFolder)))
    {
        ownsFolder = dataFolder is null;
        ownsRuntime = true;
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
        previousThreadSink = Logging.Log.ThreadSink;
        Activate();
    }

    /// <summary>A host over a runtime its caller owns and shuts down (the executable's headless run); its log
    /// lines go to the process's sinks only.</summary>
    public HeadlessHost(EngineRuntime runtime) : base(runtime)
    {
        previousThreadSink = Logging.Log.ThreadSink;
        EngineRuntime.Current = Runtime;
    }

    static string CreateFolder(string? dataFolder)
    {
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pedalflip-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>Makes this host's runtime and log the current ones on the calling thread.</summary>
    public void Activate()
    {
        EngineRuntime.Current = Runtime;
        if (ownsRuntime) Logging.Log.ThreadSink = Log;
    }

    protected override double NextFrameTime() => FrameTime;

    public void LoadScene(int buildIndex)
    {
        Activate();
        SceneManager.LoadScene(buildIndex);
    }

    public void Step(int frames = 1)
    {
        Activate();
        for (int i = 0; i < frames; i++) StepFrame(FrameTime);
    }

    public void StepSeconds(double seconds) => Step(Math.Max(1, (int)Math.Round(seconds / FrameTime)));

    /// <summary>Steps until the condition holds; fails naming what it waited for after the budget.</summary>
    public int StepUntil(Func<bool> condition, double seconds = 10, string? what = null)
    {
        Activate();
        int budget = (int)Math.Ceiling(seconds / FrameTime);
        for (int i = 0; i < budget; i++)
        {
            if (condition()) return i;
            StepFrame(FrameTime);
        }
        if (condition()) return budget;
        throw new TimeoutException($"Gave up after {seconds} s waiting for {what ?? "the condition"}");
    }

    // ---- pointer and keys, in window pixels ----

    public Vector2 RightHalf => new(Runtime.Screen.Width * 0.75f, Runtime.Screen.Height * 0.6f);
    public Vector2 LeftHalf => new(Runtime.Screen.Width * 0.25f, Runtime.Screen.Height * 0.6f);

    public void PointerDown(Vector2 position) => Runtime.Input.SetPointer(true, position);
    public void PointerUp() => Runtime.Input.SetPointer(false);
    public void MovePointer(Vector2 position) => Runtime.Input.PointerPosition = position;

    /// <summary>Press and release at a position over two frames (a tap).</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>Holds the pointer at a position for some seconds, then releases it.</summary>
    public void Hold(Vector2 position, double seconds)
    {
        PointerDown(position);
        StepSeconds(seconds);
        PointerUp();
        Step();
    }

    public void HoldRight(double seconds) => Hold(RightHalf, seconds);
    public void HoldLeft(double seconds) => Hold(LeftHalf, seconds);

    public void KeyDown(Key key) => Runtime.Input.SetKey(key, true);

    /// <summary>Types text: its characters arrive together in the next frame.</summary>
    public void Type(string text)
    {
        foreach (char c in text) Runtime.Input.AddTyped(c);
        Step();
    }
    public void KeyUp(Key key) => Runtime.Input.SetKey(key, false);

    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    public override void Dispose()
    {
        if (!ownsRuntime)
        {
            base.Dispose();
            return;
        }
        Activate();
        foreach (var go in Runtime.Objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null) Runtime.DestroyImmediate(go);
        OnDispose();
        Runtime.Shutdown();
        Logging.Log.ThreadSink = previousThreadSink;
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        base.Dispose();
    }

    /// <summary>Closes what the runtime opened in the data folder (prefs) before the folder is removed.</summary>
    protected virtual void OnDispose() { }
}
