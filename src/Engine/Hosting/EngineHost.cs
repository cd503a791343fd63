using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>What every host shares: it owns the frame loop around a runtime. One frame is: the host's
/// preparation (input, window), the engine frame on the host's frame time, the host's finishing (audio,
/// drawing). The loop ends on a quit request, Ctrl+C, or once <see cref="QuitAfter"/> seconds of frame time
/// have run; frames and frame time are counted here and nowhere else.</summary>
public abstract class EngineHost : IDisposable
{
    /// <summary>The frame time of a host that does not measure one (headless runs, a window's first frame).</summary>
    public const double DefaultFrameTime = 1.0 / 60.0;

    protected EngineHost(EngineRuntime runtime) => Runtime = runtime;

    public EngineRuntime Runtime { get; }
    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }
    /// <summary>Seconds of frame time run so far: game seconds headless, real seconds in a window.</summary>
    public double Elapsed { get; private set; }
    /// <summary>Ends <see cref="Run"/> once this many seconds of frame time have run.</summary>
    public double? QuitAfter { get; set; }

    /// <summary>Opens what the host needs, runs frames until the game quits, then closes it again.</summary>
    public void Run()
    {
        Open();
        using var cancel = new CancelOnCtrlC();
        ctrlC = cancel;
        try
        {
            while (RunFrame()) { }
        }
        finally
        {
            ctrlC = null;
            Close();
        }
    }

    CancelOnCtrlC? ctrlC;

    /// <summary>One frame of the loop (the host open). False once the loop should end.</summary>
    public bool RunFrame()
    {
        var events = WindowEvents.Of(Runtime);
        if (ctrlC is { Requested: true }) events.RequestQuit();
        BeforeFrame(events);
        if (events.QuitPending) return false;
        StepFrame(NextFrameTime());
        if (QuitAfter is { } quit && Elapsed >= quit - 1e-9 && FrameShown) events.RequestQuit();
        return !events.QuitPending;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds with the host's preparation and finishing.</summary>
    protected void StepFrame(double dt)
    {
        Elapsed += dt;
        PrepareFrame();
        Runtime.Frame(dt);
        Frames++;
        FinishFrame();
    }

    /// <summary>Whether the last frame reached the screen. <see cref="QuitAfter"/> ends a run only after one that did,
    /// so the last frame of a timed run is always seen; headless, every frame counts.</summary>
    protected virtual bool FrameShown => true;

    /// <summary>Opens what the host needs before its first frame (a window, audio).</summary>
    public virtual void Open() { }
    /// <summary>Closes what <see cref="Open"/> opened.</summary>
    public virtual void Close() { }
    /// <summary>Before anything of the frame: a host may ask to quit here (the window's close button).</summary>
    protected virtual void BeforeFrame(WindowEvents events) { }
    /// <summary>The next frame's time step.</summary>
    protected abstract double NextFrameTime();
    /// <summary>Before the engine frame: screen size, input.</summary>
    protected virtual void PrepareFrame() { }
    /// <summary>After the engine frame: audio, drawing.</summary>
    protected virtual void FinishFrame() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Ctrl+C ends a run like a quit request, so it shuts down cleanly.</summary>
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
