using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Prefs;
using Engine.Services;
using Engine.UI;
using Game.Driving;
using Game.Level;
using Engine.Physics;
using Game.Screens;

namespace Game.Tests;

/// <summary>The real game on a headless host: a fresh data folder, the boot scene, then the game scene.
/// Tests read as scripts: seed prefs and tunables, start, tap controls, hold the pedals, step until something holds.</summary>
public sealed class GameHost : HeadlessHost
{
    public LocalServiceSet Services { get; }

    GameHost(string? remoteConfigJson, Action<PrefsStore>? seed, GameApp.Options? options, string? adsJson, Action<string>? setup,
        Action<EngineRuntime>? beforeLoad = null) : base()
    {
        setup?.Invoke(DataFolder);
        if (remoteConfigJson is not null) File.WriteAllText(Path.Combine(DataFolder, "remote-config.json"), remoteConfigJson);
        if (adsJson is not null) File.WriteAllText(Path.Combine(DataFolder, "ads.json"), adsJson);
        if (seed is not null) seed(Runtime.Prefs);
        GameApp.Configure(Runtime, options ?? new GameApp.Options());
        Services = new LocalServiceSet(
            (LocalRemoteConfig)Runtime.Services.Get<IRemoteConfig>(), (LocalAnalytics)Runtime.Services.Get<IAnalytics>(),
            (LocalAttribution)Runtime.Services.Get<IAttribution>(), (LocalHaptics)Runtime.Services.Get<IHaptics>());
        UiEventSystem.Install(Runtime);
        beforeLoad?.Invoke(Runtime);
        LoadScene(GameApp.BOOT_SCENE);
        StepUntil(() => EngineObject.FindObjectOfType<LevelManager>() is not null, 2, "the game scene");
        Step();
    }

    /// <summary>Starts the game. <paramref name="remoteConfig"/> is the JSON of the remote tunables, if any;
    /// <paramref name="ads"/> the JSON of the ad service's settings (ads.json), if any; <paramref name="setup"/> may
    /// prepare the data folder before the game starts on it.</summary>
    public static GameHost Start(string? remoteConfig = null, Action<PrefsStore>? prefs = null, GameApp.Options? options = null, string? ads = null,
        Action<string>? setup = null) =>
        new(remoteConfig, prefs, options, ads, setup);

    /// <summary>Starts the game after <paramref name="beforeLoad"/> has set up the runtime (an audio backend, say).</summary>
    public static GameHost StartWith(Action<EngineRuntime> beforeLoad, string? remoteConfig = null, Action<PrefsStore>? prefs = null, GameApp.Options? options = null) =>
        new(remoteConfig, prefs, options, null, null, beforeLoad);

    public LevelManager Level => EngineObject.FindObjectOfType<LevelManager>()!;
    public NewInputManager Input => EngineObject.FindObjectOfType<NewInputManager>()!;
    public UIManager UI => EngineObject.FindObjectOfType<UIManager>()!;
    public SettingsManager Settings => EngineObject.FindObjectOfType<SettingsManager>()!;
    public PrefsStore Prefs => Runtime.Prefs;
    public LocalHaptics Haptics => Services.Haptics;
    public LocalAnalytics Analytics => Services.Analytics;
    public NewCarManager PlayerCar => Level.playerCarManager!;

    /// <summary>Presses a button by pointing at its centre, as a player would.</summary>
    public void Tap(Button button)
    {
        var rect = button.GetComponent<RectTransform>()!;
        Tap(rect.ScreenCenter);
    }

    /// <summary>Taps the menu's play area and steps until the pedals are live.</summary>
    public void TapToPlay()
    {
        Tap(UI.tapToPlayButton!);
        StepUntil(() => Level.isLevelStarted, 3, "the level to start");
    }

    public void HoldPointer(Vector2 at) => PointerDown(at);

    /// <summary>Puts a car a few metres before the finish line, level and rolling into it.</summary>
    public static void RollIntoTheFinish(NewCarManager car, float speed = 15, float before = 4)
    {
        var finish = GameObject.FindWithTag(Tags.FINISH)!.Transform.Position;
        car.Transform.Position = new Vector3(car.Transform.Position.X, finish.Y + 1.2f, finish.Z - before);
        car.Transform.Rotation = Quaternion.Identity;
        car.GetComponent<Engine.Physics.Rigidbody>()!.Velocity = new Vector3(0, 0, speed);
    }
}
