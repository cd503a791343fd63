using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Level;

namespace Game.Screens;

/// <summary>The desktop pause: Esc, the gamepad's Start or losing focus during a run stops time and shows the
/// pause panel; only the player resumes it.</summary>
public sealed class PauseController : Behaviour
{
    public GameObject? panel;
    public LevelManager? levelManager;
    public SettingsManager? settingsManager;
    public Label? soundLabel;
    public Button? resumeButton;
    public Button? restartButton;
    public bool isPaused;

    float timeScaleBeforePause = 1;
    WindowEvents? events;

    protected override void Awake()
    {
        events = WindowEvents.Current;
        events.PauseRequested += OnPauseRequested;
        panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (events is not null) events.PauseRequested -= OnPauseRequested;
    }

    /// <summary>A run is on from the level start until a game-over panel shows.</summary>
    public bool InRun => levelManager is { isLevelStarted: true } && UIManager.Instance is { IsGameOverShowing: false };

    void OnPauseRequested(PauseReason reason)
    {
        if (isPaused)
        {
            // Esc again resumes; losing focus again keeps it paused.
            if (reason != PauseReason.FocusLost) Resume();
            return;
        }
        if (!InRun) return;
        Pause();
    }

    public void Pause()
    {
        if (isPaused) return;
        isPaused = true;
        // A window hidden before it lost the focus has already stopped time: the run comes back at full speed,
        // not frozen at the zero it was paused from.
        timeScaleBeforePause = Time.TimeScale > 0 ? Time.TimeScale : 1;
        Time.TimeScale = 0;
        Engine.Audio.AudioListener.Pause = true;
        UpdateSoundLabel();
        panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!isPaused) return;
        isPaused = false;
        Time.TimeScale = timeScaleBeforePause;
        Engine.Audio.AudioListener.Pause = false;
        panel?.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        levelManager?.RestartLevel();
    }

    public void ToggleSound()
    {
        settingsManager?.ChangeSound();
        UpdateSoundLabel();
    }

    public void Quit() => WindowEvents.Current.RequestQuit();

    void UpdateSoundLabel()
    {
        if (soundLabel is not null) soundLabel.Text = settingsManager is { isSoundOn: 1 } ? "SOUND: ON" : "SOUND: OFF";
    }

    protected override void Update()
    {
        // Space and the gamepad's A land on the gas half, where a tap is always harmless.
        if (events is not null) events.TapPosition = new Vector2(Screen.Width * 0.75f, Screen.Height * 0.55f);
    }

    protected override void OnDisable()
    {
        if (isPaused) Resume();
    }
}
