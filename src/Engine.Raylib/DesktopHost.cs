using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Runs a runtime in a native window: opens it (resizable, portrait by default, 4× multisampling when
/// chosen, high-DPI aware, size and position remembered), then each frame reads the input, runs the engine frame on
/// the real frame time, plays audio and draws the 3D scene, the UI and any overlay.
/// <para>Desktop habits: Esc never closes the window but asks for a pause, as do a gamepad's start button and
/// losing the focus (which also clears <see cref="ScreenState.HasFocus"/>); F11 and Alt+Enter toggle borderless
/// full screen; the close button quits cleanly. The requests go out through <see cref="WindowEvents"/>.</para></summary>
public sealed class DesktopHost : EngineHost
{
    readonly EngineRuntime runtime;
    readonly DesktopOptions options;
    readonly DesktopInput input = new();
    RaylibAudioBackend? audio;
    bool open, focused = true, everFocused, screenshotTaken, shown = true;
    bool sceneLoadedThisFrame, drawn;
    int appliedFps = int.MinValue;
    WindowPlacement? lastWindowed;
    UI.UiFace? labelFace;
    bool labelFaceTried, shownOnce;

    public SceneRenderer Renderer { get; } = new();
    /// <summary>Drawn after the UI each frame, in logical window pixels (debug and demo overlays).</summary>
    public Action<int, int>? DrawOverlay { get; set; }
    public bool ScreenshotSaved { get; private set; }

    public DesktopHost(EngineRuntime runtime, DesktopOptions? options = null) : base(runtime)
    {
        this.runtime = runtime;
        this.options = options ?? new DesktopOptions();
        QuitAfter = this.options.QuitAfter;
        runtime.SceneLoaded += OnSceneLoaded;
    }

    void OnSceneLoaded(int buildIndex) => sceneLoadedThisFrame = true;

    protected override bool FrameShown => drawn;

    /// <summary>Opens the window and everything that needs it (shaders, audio); throws
    /// <see cref="InvalidOperationException"/> when no window can be opened.</summary>
    public override void Open()
    {
        if (open) return;
        EngineRuntime.Current = runtime;
        runtime.MakeProcessDefault();
        // raylib crashes rather than fails when GLFW finds no display, so look first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("Could not open a window: no display (DISPLAY is not set; --headless runs without one)");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(WindowFlags(this.options.Antialiasing));

        var saved = options.RememberWindow && options.Width is null ? WindowPlacement.Load(runtime.DataFolder) : null;
        // A remembered size is only tried once the monitor is known: the window opens at the default size.
        int w = options.Width ?? WindowPlacement.DefaultWidth;
        int h = options.Height ?? WindowPlacement.DefaultHeight;
        RL.InitWindow(w, h, options.Title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display? --headless runs without one)");
        open = true;
        RL.SetExitKey(KeyboardKey.Null);
        if (options.Icon is { } icon) SetIcon(icon, options.IconSize);
        Log.Info($"Window opened at {w}x{h}, {(options.Antialiasing ? "4x multisampling" : "no multisampling")}, {(options.PerPixelLighting ? "lit per pixel" : "lit per vertex")}");

        int monitor = RL.GetCurrentMonitor();
        var mpos = RL.GetMonitorPosition(monitor);
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (saved is not null)
        {
            var fit = saved.OnMonitor((int)mpos.X, (int)mpos.Y, mw, mh);
            RL.SetWindowSize(fit.Width, fit.Height);
            RL.SetWindowPosition(fit.X, fit.Y);
            // A placement the display could not give is not tried again next time.
            if (fit != saved) fit.Save(runtime.DataFolder);
        }
        else if (options.Width is null)
        {
            var (dw, dh) = WindowPlacement.DefaultSize(mw, mh);
            var placed = new WindowPlacement((int)mpos.X + Math.Max(0, (mw - dw) / 2), (int)mpos.Y + Math.Max(0, (mh - dh) / 2), dw, dh);
            RL.SetWindowSize(dw, dh);
            RL.SetWindowPosition(placed.X, placed.Y);
            // A window.json that could not be used (warned about on loading) is replaced at once.
            if (options.RememberWindow && File.Exists(Path.Combine(runtime.DataFolder, WindowPlacement.FileName))) placed.Save(runtime.DataFolder);
        }
        RL.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, w), Math.Min(WindowPlacement.MinHeight, h));
        if (options.FullScreen || saved is { FullScreen: true }) ToggleFullScreen();

        Renderer.PerPixelLighting = options.PerPixelLighting;
        Renderer.Load();
        options.Ready?.GetAwaiter().GetResult();
        GamepadMappings.Load(runtime.DataFolder);
        if (options.Audio)
        {
            audio = RaylibAudioBackend.TryOpen();
            if (audio is not null) AudioSystem.Of(runtime).Backend = audio;
        }
        UI.UiRenderer.Load();
        UpdateScreen();
    }

    /// <summary>3D labels use a bitmap face of the UI's font with mipmaps: it stays smooth when drawn small. The menu
    /// shows no label, so the face (its upload and mipmaps) is loaded in the frame after the first one on screen; a
    /// label drawn before would use raylib's own font.</summary>
    void LoadLabelFace()
    {
        labelFaceTried = true;
        if (UI.UiRenderer.FontFile is { } fontFile && UI.UiFace.FromFile(fontFile, sdf: false) is { } face)
        {
            labelFace = face;
            Renderer.LabelFont = face.Font;
        }
    }

    /// <summary>The flags the window opens with; an empty window measured against the game uses the same.</summary>
    public static ConfigFlags WindowFlags(bool antialiasing) =>
        ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (antialiasing ? ConfigFlags.Msaa4xHint : 0);

    protected override void BeforeFrame(WindowEvents events)
    {
        if (RL.WindowShouldClose()) events.RequestQuit();
    }

    protected override double NextFrameTime()
    {
        ApplyFrameRate();
        // raylib measures the frame (including its wait for the target rate); the first one has no measure.
        return Frames == 0 ? DefaultFrameTime : RL.GetFrameTime();
    }

    protected override void PrepareFrame()
    {
        sceneLoadedThisFrame = false;
        if (shownOnce && !labelFaceTried) LoadLabelFace();
        UpdateScreen();
        input.BeginFrame();
        DesktopHabits(WindowEvents.Of(runtime));
        input.Poll(runtime);
    }

    protected override void FinishFrame()
    {
        audio?.Update();
        // A scene loaded at the end of this frame has not had its first-frame callbacks yet, so its screens are
        // not in their first state (every panel still shows): the window keeps the last frame until the next.
        drawn = !sceneLoadedThisFrame;
        if (!drawn) return;
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        RL.BeginDrawing();
        // The UI is walked first: a panel over the whole window spares the 3D scene behind it.
        bool covered = UI.UiRenderer.Record(runtime, w, h);
        Renderer.Draw(runtime, w, h, covered);
        UI.UiRenderer.Draw(runtime, w, h);
        DrawOverlay?.Invoke(w, h);
        if (options.ScreenshotPath is { } path && !screenshotTaken && Elapsed >= options.ScreenshotAfter
            && (options.ScreenshotWhen is not { } when || when()))
        {
            screenshotTaken = true;
            ScreenshotSaved = SaveScreenshot(path);
            if (options.ScreenshotWhen is not null) WindowEvents.Of(runtime).RequestQuit();
        }
        RL.EndDrawing();
        shownOnce = true;
    }

    public override void Close()
    {
        if (!open) return;
        if (options.RememberWindow) CurrentPlacement().Save(runtime.DataFolder);
        UI.UiRenderer.Unload();
        labelFace?.Unload();
        labelFace = null;
        labelFaceTried = shownOnce = false;
        Renderer.Dispose();
        if (audio is not null)
        {
            AudioSystem.Of(runtime).Backend = new RecordingAudioBackend();
            audio.Dispose();
            audio = null;
        }
        RL.CloseWindow();
        open = false;
    }

    public override void Dispose()
    {
        runtime.SceneLoaded -= OnSceneLoaded;
        Close();
        base.Dispose();
    }

    void ApplyFrameRate()
    {
        int fps = options.Unthrottled ? 0 : Math.Max(0, runtime.Clock.TargetFrameRate);
        if (fps == appliedFps) return;
        appliedFps = fps;
        RL.SetTargetFPS(fps);
    }

    void UpdateScreen()
    {
        var s = runtime.Screen;
        s.Width = Math.Max(1, RL.GetScreenWidth());
        s.Height = Math.Max(1, RL.GetScreenHeight());
        s.Dpi = 96f * RL.GetWindowScaleDPI().X;
        s.IsFullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();
    }

    void DesktopHabits(WindowEvents events)
    {
        bool nowFocused = RL.IsWindowFocused();
        // A window that never had the focus (a bare X server without a window manager) is not "losing" it.
        everFocused |= nowFocused;
        if (!everFocused) nowFocused = true;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.Screen.HasFocus = nowFocused;
            if (!nowFocused) input.ReleaseAll(runtime);
            events.RaiseFocusChanged(nowFocused);
            if (!nowFocused) events.RaisePause(PauseReason.FocusLost);
        }
        // After the focus: a pause keeps the time scale the game had before the window went away.
        bool nowShown = !RL.IsWindowMinimized() && !RL.IsWindowHidden();
        if (nowShown != shown)
        {
            shown = nowShown;
            events.RaiseVisibilityChanged(nowShown);
        }
        if (input.Pressed(KeyboardKey.Escape)) events.RaisePause(PauseReason.EscapeKey);
        if (RL.IsGamepadAvailable(0) && RL.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) events.RaisePause(PauseReason.GamepadStart);
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (input.Pressed(KeyboardKey.F11) || (alt && input.Pressed(KeyboardKey.Enter))) ToggleFullScreen();
    }

    void ToggleFullScreen()
    {
        if (!RL.IsWindowState(ConfigFlags.BorderlessWindowMode)) lastWindowed = CurrentPlacement();
        RL.ToggleBorderlessWindowed();
        UpdateScreen();
    }

    WindowPlacement CurrentPlacement()
    {
        bool full = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full && lastWindowed is not null) return lastWindowed with { FullScreen = true };
        var pos = RL.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), full);
    }

    static unsafe void SetIcon(byte[] rgba, int size)
    {
        if (size <= 0 || rgba.Length != size * size * 4) return;
        fixed (byte* pixels = rgba)
        {
            var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image); // GLFW copies the pixels
        }
    }

    static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok) Log.Info($"Screenshot saved to {full}");
            else Log.Error($"Could not save the screenshot to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"Could not save the screenshot to {path}: {e.Message}");
            return false;
        }
    }
}
