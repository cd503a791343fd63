using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Sandbox;

/// <summary>The demo's pause: Esc, a gamepad's start or losing the focus stop time and show a small panel with
/// resume, restart, sound and quit; it never resumes by itself. The game's own pause works the same way.</summary>
public sealed class DemoPausePanel : Behaviour
{
    public GameObject? Panel;
    public Label? SoundLabel;
    WindowEvents? events;

    public bool IsPaused => Panel is { ActiveSelf: true };

    protected override void Awake()
    {
        events = WindowEvents.Of(Runtime);
        events.PauseRequested += OnPauseRequested;
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.PauseRequested -= OnPauseRequested;
    }

    void OnPauseRequested(PauseReason reason)
    {
        Engine.Logging.Log.Info($"Pause requested ({reason})");
        // Esc toggles; focus loss only ever pauses.
        if (IsPaused && reason != PauseReason.FocusLost) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (Panel is null) return;
        Panel.SetActive(true);
        Time.TimeScale = 0;
        AudioListener.Pause = true;
    }

    public void Resume()
    {
        Panel?.SetActive(false);
        Time.TimeScale = 1;
        AudioListener.Pause = false;
    }

    public void Restart()
    {
        Resume();
        SceneManager.LoadScene(0);
    }

    public void ToggleSound()
    {
        if (Camera.Main?.GetComponent<AudioListener>() is not { } listener) return;
        listener.Enabled = !listener.Enabled;
        if (SoundLabel is not null) SoundLabel.Text = listener.Enabled ? "SOUND: ON" : "SOUND: OFF";
    }

    public void Quit() => events?.RequestQuit();
}
