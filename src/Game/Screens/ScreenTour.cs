using System.Numerics;
using Engine;
using Engine.Prefs;
using Game.Driving;
using Game.Level;
using Game.Services.Ads;

namespace Game.Screens;

/// <summary>Every screen of the game by name, and how to reach it from a fresh start: the progress it needs and the
/// presses that bring it up. The layout checks walk it headless; <c>--show-screen</c> walks one in a window for a
/// screenshot. Reaching a screen rewrites the progress of the data folder it runs on.</summary>
public static class ScreenTour
{
    public sealed record Stop(string Name, int EventLevel, Func<Visitor, IEnumerator<object?>> Enter, int Keys = 0);

    public static readonly IReadOnlyList<Stop> Stops =
    [
        new("menu", 1, v => v.Wait(0.5f)),
        new("settings", 3, v => v.Then(v.UI.OpenSettings, 0.5f)),
        new("options", 3, Options),
        new("test-panel", 3, v => v.Then(() => EngineObject.FindObjectOfType<ConfigManager>()?.OpenConfigPanel(), 1f)),
        new("garage", 3, v => v.Then(v.UI.OpenGaragePanel, 1.2f)),
        new("customization", 3, Customization),
        new("map", 3, v => v.Then(v.UI.OpenMapPanel, 1.5f)),
        new("no-video", 3, v => v.Then(v.UI.ShowNoAdsPopUp, 2.5f)),
        new("interstitial", 3, v => v.Then(() => Ads?.ShowInterstitialNow(), 0.5f)),
        new("rewarded", 3, Rewarded),
        new("tutorial", 0, v => v.Play(1.6f)),
        new("gameplay", 3, v => v.Play(1.5f)),
        new("pause", 3, Pause),
        new("tap-tap", 3, TapTap),
        new("strike", 3, Strike),
        new("complete", 3, Complete),
        new("chest-room", 5, Complete, Keys: 2),
        new("map-after-level", 3, MapAfterLevel),
        new("lost", 3, Lost),
    ];

    public static IEnumerable<string> Names
    {
        get { foreach (var s in Stops) yield return s.Name; }
    }

    public static Stop? Find(string name)
    {
        foreach (var s in Stops)
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        return null;
    }

    /// <summary>The progress a stop starts from.</summary>
    public static void Seed(Stop stop, PrefsStore prefs)
    {
        prefs.SetInt(LevelManager.CURRENT_LEVEL_KEY, stop.EventLevel);
        prefs.SetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, stop.EventLevel);
        prefs.SetInt(Economy.ChestManager.KEY_COUNT_KEY, stop.Keys);
    }

    static DesktopAdService? Ads => AdWrapper.Instance as DesktopAdService;

    static IEnumerator<object?> Options(Visitor v)
    {
        v.UI.OpenSettings();
        yield return Visitor.Real(0.2f);
        // The settings card's OPTIONS row.
        GameObject.Find("Options")?.GetComponentInChildren<Engine.UI.Button>()?.Click();
        yield return Visitor.Real(0.5f);
    }

    static IEnumerator<object?> Customization(Visitor v)
    {
        v.UI.OpenGaragePanel();
        yield return Visitor.Real(1.2f);
        v.UI.garageManager?.OpenCustomizePanel();
        yield return Visitor.Real(1f);
    }

    static IEnumerator<object?> Rewarded(Visitor v)
    {
        while (Ads is { } ads && !ads.IsRewardedVideoAvailable()) yield return null;
        Ads?.ShowRewardedVideo();
        yield return Visitor.Real(1.2f);
    }

    static IEnumerator<object?> Pause(Visitor v)
    {
        var e = v.Play(1f);
        while (e.MoveNext()) yield return e.Current;
        EngineObject.FindObjectOfType<PauseController>()?.Pause();
        yield return Visitor.Real(0.3f);
    }

    static IEnumerator<object?> TapTap(Visitor v)
    {
        var e = v.Play(0.5f);
        while (e.MoveNext()) yield return e.Current;
        v.RollIntoTheFinish(v.Level.playerCarManager);
        while (v.Pedals is { isTaptapPhase: false }) yield return null;
        yield return Visitor.Real(0.6f);
    }

    static IEnumerator<object?> Strike(Visitor v)
    {
        var e = TapTap(v);
        while (e.MoveNext()) yield return e.Current;
        while (v.Pedals is { isHitPhase: false }) yield return null;
        yield return Visitor.Real(0.4f);
    }

    static IEnumerator<object?> Complete(Visitor v)
    {
        var e = v.Play(0.5f);
        while (e.MoveNext()) yield return e.Current;
        v.Level.StopBotCar();
        v.Level.LevelComplete();
        yield return Visitor.Real(3.5f);
    }

    /// <summary>Continue pressed on the level-complete screen: the map with the marker hopping to the next stop.</summary>
    static IEnumerator<object?> MapAfterLevel(Visitor v)
    {
        var e = Complete(v);
        while (e.MoveNext()) yield return e.Current;
        Engine.UI.Button? Continue() => UIManager.Usable(v.UI.continueButton?.GetComponent<Engine.UI.Button>()
            ?? v.UI.continueButton?.GetComponent<UI.ButtonProxy>()?.Face);
        while (Continue() is null) yield return null;
        Continue()!.Click();
        // The map has grown and the marker has hopped; the fade to the next level starts at 2.5 s.
        yield return Visitor.Real(2.2f);
    }

    static IEnumerator<object?> Lost(Visitor v)
    {
        var e = v.Play(0.5f);
        while (e.MoveNext()) yield return e.Current;
        v.RollIntoTheFinish(v.Level.botCarManager, 20);
        while (!v.UI.IsFailurePanelShowing) yield return null;
        yield return Visitor.Real(0.8f);
    }

    /// <summary>Walks one stop on the game scene it finds, then raises <see cref="Arrived"/>.</summary>
    public sealed class Visitor : Behaviour
    {
        public Stop? stop;
        public bool Arrived { get; private set; }
        public event Action? OnArrived;

        internal UIManager UI => UIManager.Instance!;
        internal LevelManager Level => FindObjectOfType<LevelManager>()!;
        internal NewInputManager? Pedals => FindObjectOfType<NewInputManager>();

        /// <summary>Starts a visitor that lives across loads and walks <paramref name="stop"/> once the game scene is up.</summary>
        public static Visitor Start(Stop stop)
        {
            var go = new GameObject("ScreenTour");
            DontDestroyOnLoad(go);
            var v = go.AddComponent<Visitor>();
            v.stop = stop;
            return v;
        }

        protected override void Start() => StartRoutine(Walk());

        IEnumerator<object?> Walk()
        {
            while (UIManager.Instance is null || FindObjectOfType<LevelManager>() is null) yield return null;
            // The scene's fade-in and the menu's entrance.
            yield return Real(0.6f);
            if (stop is not null)
            {
                var e = stop.Enter(this);
                while (e.MoveNext()) yield return e.Current;
            }
            Arrived = true;
            OnArrived?.Invoke();
        }

        internal static WaitForSecondsRealtime Real(float seconds) => new(seconds);

        internal IEnumerator<object?> Wait(float seconds)
        {
            yield return Real(seconds);
        }

        internal IEnumerator<object?> Then(Action act, float seconds)
        {
            act();
            yield return Real(seconds);
        }

        /// <summary>Starts the level as a tap on the menu would and lets it run.</summary>
        internal IEnumerator<object?> Play(float seconds)
        {
            UI.tapToPlayButton?.Click();
            while (!Level.isLevelStarted) yield return null;
            yield return Real(seconds);
        }

        /// <summary>Puts a car a few metres before the finish line, level and rolling into it.</summary>
        internal void RollIntoTheFinish(NewCarManager? car, float speed = 15)
        {
            if (car is null || GameObject.FindWithTag(Tags.FINISH) is not { } finish) return;
            var at = finish.Transform.Position;
            car.Transform.Position = new Vector3(car.Transform.Position.X, at.Y + 1.2f, at.Z - 4);
            car.Transform.Rotation = Quaternion.Identity;
            if (car.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Velocity = new Vector3(0, 0, speed);
        }
    }
}
