using Engine;
using Game.Autoplay;
using Tavrik.Modules;
using Tavrik.Runtime.UI;

namespace Game.Scene;

/// <summary>Build index 0: starts the singletons that live across loads, then loads the game scene.</summary>
public static class BootSceneBuilder
{
    public static void Build(GameApp.Options options)
    {
        _ = AnimationModule.Instance;
        _ = ConditionalsModule.Instance;
        _ = FadeInOut.Instance;
        _ = Services.AdManager.Instance;
        if (options.Autoplay && Autopilot.Instance is null)
        {
            var pilot = new GameObject("Autopilot").AddComponent<Autopilot>();
            pilot.LevelsToPlay = options.Levels ?? 0;
            if (options.Report is { } report) pilot.LevelReport += report;
        }
        // Counts the days in a row the player came back, once per start ("__LAST_DAY__", "__REPEATING_DAYS__").
        if (EngineObject.FindObjectOfType<Tavrik.Runtime.Utility.DailyUserChecker>() is null)
        {
            var daily = new GameObject("DailyReturn");
            EngineObject.DontDestroyOnLoad(daily);
            daily.AddComponent<Tavrik.Runtime.Utility.DailyUserChecker>();
        }
        if (options.ShowScreen is { } stop && EngineObject.FindObjectOfType<Screens.ScreenTour.Visitor>() is null)
            Screens.ScreenTour.Visitor.Start(stop);
        new GameObject("Boot").AddComponent<BootLoader>();
    }

    sealed class BootLoader : Behaviour
    {
        protected override void Start() => SceneManager.LoadScene(GameApp.GAME_SCENE);
    }
}
