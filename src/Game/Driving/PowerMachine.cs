using System.Collections;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Game.Level;
using Game.Screens;
using Game.Services;
using Tavrik.Modules;

namespace Game.Driving;

/// <summary>The machine at the end of the run-out: the impact speed raises its indicator and sets the reward multiplier.</summary>
public sealed class PowerMachine : Behaviour
{
    public const float MAX_SPEED = 74.5f;

    /// <summary>The tower's scale marks, hidden under the level-complete screen so they do not read through it.</summary>
    public GameObject? labels;

    /// <summary>The multiplier of the last strike; outlives the scene. 0 until the first strike. One value per
    /// running engine (a process runs one), so engines side by side in tests keep their own.</summary>
    public static float rewardMultiplier
    {
        get => RuntimeSlot<float>.Current;
        set => RuntimeSlot<float>.Current = value;
    }

    public GameObject? indicator;
    public SettingsManager? settingsManager;
    public LevelManager? levelManager;
    public float hapticIntensity, hapticSharpness;
    public bool isHapticStarted;
    public GameObject? FilledBody;
    public NewInputManager? newInputManager;

    protected override void Awake()
    {
        settingsManager = FindObjectOfType<SettingsManager>();
        levelManager = FindObjectOfType<LevelManager>();
        newInputManager = FindObjectOfType<NewInputManager>();
    }

    public void GetHit(float speed)
    {
        Screens.GameSounds.Find()?.Strike();
        newInputManager?.StopAllRoutines();
        if (!isHapticStarted)
        {
            StartRoutine(PowerBarHapticRoutine());
            isHapticStarted = true;
        }
        float target;
        if (speed < MAX_SPEED)
        {
            rewardMultiplier = speed / 2.55f * 0.1f + 1f;
            target = speed;
        }
        else
        {
            rewardMultiplier = 4f;
            target = MAX_SPEED;
        }
        if (indicator is null) return;
        var p = indicator.Transform.LocalPosition;
        bool top = target >= MAX_SPEED;
        indicator.Transform.DoLocalMove(new System.Numerics.Vector3(p.X, target, p.Z), 2.5f).SetEase(Ease.OutSine).OnComplete(() =>
        {
            // The bell at the top of the tower rings for a full-power strike.
            if (top) Screens.GameSounds.Find()?.Bell();
            StopAllRoutines();
            isHapticStarted = false;
            Conditional.Wait(1.5f).Do(() => levelManager?.LevelComplete());
        });
    }

    public IEnumerator PowerBarHapticRoutine()
    {
        var link = new WaitForSeconds(0.04f); // one wait for every link: a wait restarts when yielded
        while (true)
        {
            if (settingsManager is { isVibrationOn: 1 })
            {
                Log.Debug("powerBar Haptic given");
                if (hapticIntensity < 1)
                {
                    hapticIntensity += 0.05f;
                    hapticSharpness += 0.02f;
                }
                GameServices.Transient(hapticIntensity, hapticSharpness);
            }
            yield return link;
            if (!isHapticStarted) yield break;
        }
    }
}
