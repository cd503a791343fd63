using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Engine.UI;
using Game.Economy;
using Game.Level;
using Game.Services;
using Tavrik.Runtime.UI;

namespace Game.Screens;

/// <summary>The level-complete side: the claim and continue buttons, the car-unlock buttons, the money flight
/// after a claim, and the way on to the next level through the map and the fade.</summary>
public sealed partial class UIManager
{
    /// <summary>The name the money flight looks the level-complete screen up by.</summary>
    public const string LEVEL_COMPLETE_OBJECT = "LevelComplete";

    public const float MAP_DELAY = 0.3f;
    public const float MAP_GROW_SECONDS = 0.3f;
    public const float MAP_STAY_SECONDS = 2.5f;
    public const float FADE_SECONDS = 0.3f;
    public const float BUTTON_GROW_SECONDS = 0.5f;
    public const float CONTINUE_DELAY = 2f;

    /// <summary>Moves on to the map and the next level (continue, a paid claim, drive now). Taken once per
    /// level: a second press while the map, the fade or the reload is under way is ignored.</summary>
    public void RewardedWorkAround()
    {
        if (IsLeavingLevel || SceneManager.IsLoadPending) return;
        IsLeavingLevel = true;
        StartRoutine(OpenLevelCompleteMapPanel());
    }

    /// <summary>True from the press that leaves the completed level until the next scene replaces this one.</summary>
    public bool IsLeavingLevel { get; private set; }

    /// <summary>After a successful claim: the continue button shows at once, whatever routine was running here.</summary>
    public void ShowContinueButton()
    {
        StopAllRoutines();
        if (continueButton is null) return;
        continueButton.Transform.LocalScale = Vector3.One;
        continueButton.SetActive(true);
    }

    /// <summary>The unlock progress reached 100 %: drive the new car now or send it to the garage.</summary>
    public void ShowCarUnlockButtons()
    {
        if (!Screen.IsOnline) SetButtonInteractable(driveNowButton, false);
        continueButton?.SetActive(false);
        GrowIn(sendToGarageButton, 1.5f);
        GrowIn(driveNowButton, 1.5f);
    }

    /// <summary>The claimed money flies, coin after coin, to the level-complete balance.</summary>
    public void MoveLevelCompleteMoney()
    {
        var screen = GameObject.Find(LEVEL_COMPLETE_OBJECT);
        for (int i = 0; i < LevelCompleteMoneys.Length; i++)
        {
            var icon = LevelCompleteMoneys[i];
            if (screen is not null) icon.Transform.SetParent(screen.Transform, true);
            var target = levelCompleteMoneyIcon?.Transform.Position ?? icon.Transform.Position;
            icon.Transform.DoMove(target, 0.24f).SetEase(Ease.Linear).SetDelay(i * 0.04f).OnStart(() =>
            {
                if (settingsManager is { isVibrationOn: 1 }) GameServices.Preset(Engine.Services.HapticPreset.SoftImpact);
            }).OnComplete(() => GameSounds.Find()?.Tick());
        }
    }

    /// <summary>The claim button with the multiplier bar first, the continue button two seconds later.
    /// Runs on the component that starts it.</summary>
    public IEnumerator ShowRegularContinueButtons()
    {
        if (!Screen.IsOnline) SetButtonInteractable(claimTripleButton, false);
        GrowIn(claimTripleButton, 1f);
        GrowIn(rewardBar, 1f);
        yield return new WaitForSeconds(CONTINUE_DELAY);
        GrowIn(continueButton, 1f);
    }

    /// <summary>The older fixed triple claim first, the continue button two seconds later.</summary>
    public IEnumerator ShowOldRegularContiueButtons()
    {
        if (!Screen.IsOnline) SetButtonInteractable(oldClaimTripleButton, false);
        GrowIn(oldClaimTripleButton, 1f);
        yield return new WaitForSeconds(CONTINUE_DELAY);
        GrowIn(continueButton, 1f);
    }

    /// <summary>The map with the marker hopping to the next level, then the fade and the reload. The level
    /// numbers have already moved on.</summary>
    public IEnumerator OpenLevelCompleteMapPanel()
    {
        levelComplete?.SetActive(false);
        levelMapManager?.closeButton?.SetActive(false);
        mapPanel?.Transform.DoScale(Vector3.One, MAP_GROW_SECONDS).SetDelay(MAP_DELAY).OnComplete(() =>
        {
            if (levelMapManager is not null) StartRoutine(levelMapManager.PlaceAndMovePlayerIndicator());
        });
        Log.Debug("Before fade in out");
        yield return new WaitForSeconds(MAP_STAY_SECONDS);
        Log.Debug("Fade in fade out time");
        FadeInOut.Instance.DoTransition(ReloadGameScene, FADE_SECONDS, Color.Black);
        if (EventLevel >= RemoteConfigWrapper.firstInterLevel) AdManager.Instance.ShowInterstitial();
    }

    /// <summary>The map and the next level for a caller that has not advanced the level itself.</summary>
    public IEnumerator ShowMapThenNextLevel()
    {
        if (levelManager is not null)
        {
            levelManager.currentEventLevel++;
            Preferences.SetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, levelManager.currentEventLevel);
        }
        levelMapManager?.closeButton?.SetActive(false);
        mapPanel?.Transform.DoScale(Vector3.One, MAP_GROW_SECONDS).SetDelay(MAP_DELAY).OnComplete(() => levelMapManager?.PlacePlayerIndicator());
        yield return new WaitForSeconds(MAP_STAY_SECONDS);
        FadeInOut.Instance.DoTransition(ReloadGameScene, FADE_SECONDS, Color.Black);
    }

    static void ReloadGameScene() => SceneManager.LoadScene(GameApp.GAME_SCENE);

    static void GrowIn(GameObject? target, float scale)
    {
        if (target is null) return;
        target.SetActive(true);
        target.Transform.DoScale(new Vector3(scale), BUTTON_GROW_SECONDS);
    }

    static void SetButtonInteractable(GameObject? holder, bool interactable)
    {
        if (holder?.GetComponentInChildren<Button>(includeInactive: true) is { } button) button.Interactable = interactable;
    }
}
