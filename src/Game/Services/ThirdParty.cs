using Engine;
using Engine.Services;
using Game.Screens;
using Tavrik.Singletons;

namespace Game.Services;

/// <summary>Starts the social SDK once per run (the first copy survives scene loads, later ones go away) and
/// pauses the game while the SDK hides it: time scale 0, then 1 when it shows the game again, also during
/// the tap-tap slow motion.</summary>
public sealed class ThirdParty : SingletonBehaviour<ThirdParty>
{
    ISocialSdk? social;

    protected override void Awake()
    {
        if (!SetupInstance()) return;
        social = Runtime.Services.TryGet<ISocialSdk>();
        HandleSocialInit();
    }

    public void HandleSocialInit()
    {
        if (social is null) return;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(OnInitCompleted, OnHideGame);
    }

    public void OnInitCompleted() => social?.ActivateApp();

    public void OnHideGame(bool isGameShown)
    {
        // Coming back while the pause panel holds the game leaves it paused: its resume restores the speed.
        if (isGameShown && FindObjectOfType<PauseController>() is { isPaused: true }) return;
        Time.TimeScale = isGameShown ? 1 : 0;
    }
}
