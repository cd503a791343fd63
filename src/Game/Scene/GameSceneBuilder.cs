using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Engine.Vehicles;
using Game.Camera;
using Game.Content;
using Game.Driving;
using Game.Economy;
using Game.Level;
using Game.Screens;
using Game.Services;

namespace Game.Scene;

/// <summary>Build index 1: the camera, the light, the managers, every car, the level content and every screen.
/// Fields that the authors would wire by hand are wired here; the rest the managers look up themselves.</summary>
public static class GameSceneBuilder
{


    public static void Build(GameApp.Options options)
    {
        EngineRuntime.Current.Screen.UiScale = PlayerOptions.UiScalePercent / 100f;
        ControlBindings.Apply();
        int storedLevel = Math.Clamp(Preferences.GetInt(LevelManager.CURRENT_LEVEL_KEY, 0), 0, LevelManager.LEVEL_COUNT - 1);
        int storedEventLevel = Math.Max(0, Preferences.GetInt(LevelManager.CURRENT_EVENT_LEVEL_KEY, 0));
        var library = LevelLibrary.Shared;
        var info = library.Info(storedLevel);
        var playerStart = info.PlayerStart;
        var look = library.Look(storedLevel / 5);
        // Sky, ambient light and fog of the group; the level manager then sets the light's intensity.
        look.ApplyEnvironment();

        // Camera: the menu view of the start line; the level start pans it to the gameplay pose.
        var cameraObject = new GameObject("Main Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.FieldOfView = 60;
        camera.Far = 900;
        // The garage's turntable has a camera of its own.
        camera.CullingMask = ~(1 << Garage.GarageDisplay.LAYER);
        cameraObject.AddComponent<AudioListener>();
        cameraObject.Transform.Position = playerStart + new Vector3(-6.5f, 2.6f, 8.5f);
        cameraObject.Transform.LookAt(playerStart + new Vector3(-0.4f, 0.4f, 0));
        var follow = cameraObject.AddComponent<FollowPlayer>();
        var pose = new GameObject("CameraPose0");
        pose.Transform.Position = playerStart + new Vector3(-3.5f, 5.0f, -11f);
        pose.Transform.EulerAngles = new Vector3(7.5f, 16f, 0);
        // The test panel's other follow poses: higher and further back, and wide from the left.
        var high = new GameObject("CameraPose1");
        high.Transform.Position = playerStart + new Vector3(-3f, 8.5f, -14.5f);
        high.Transform.EulerAngles = new Vector3(18f, 12f, 0);
        var wide = new GameObject("CameraPose2");
        wide.Transform.Position = playerStart + new Vector3(-8.5f, 4.2f, -8.5f);
        wide.Transform.EulerAngles = new Vector3(10f, 38f, 0);
        follow.DebugCameraPosses = [pose.Transform, high.Transform, wide.Transform];
        follow.selectedCamAngle = 0;
        cameraObject.AddComponent<FollowPlayerOvik>();
        cameraObject.AddComponent<CPICameraFollow>();
        cameraObject.AddComponent<CameraSwitcher>();

        var lightObject = new GameObject("Directional Light");
        lightObject.Transform.EulerAngles = new Vector3(48, 320, 0);
        var light = lightObject.AddComponent<Light>();
        look.ApplyLight(light);

        // The social start-up: the first scene's copy stays for the run, later copies remove themselves.
        new GameObject("ThirdParty").AddComponent<ThirdParty>();

        var effects = EffectsBuilder.Build(storedLevel / 5);
        effects.Name = "Effects";

        // Managers, in the order their creation lookups expect nothing of (they all look up on creation).
        var managers = new GameObject("Managers");
        var level = managers.AddComponent<LevelManager>();
        var input = managers.AddComponent<NewInputManager>();
        var upgrades = managers.AddComponent<UpgradeManager>();
        var settings = managers.AddComponent<SettingsManager>();
        managers.AddComponent<GameSounds>();
        managers.AddComponent<MusicPlayer>();
        managers.AddComponent<Records.RunTracker>();
        managers.AddComponent<Records.PersonalBests>();
        managers.AddComponent<MenuNavigation>();
        input.Enabled = false;

        level.Levels = BuildLevelTable(library);
        level.skyboxMats = Enumerable.Range(0, library.Looks.Groups.Count).Select(library.Sky).ToArray(); // one sky per look of skies.json
        level.directionalLight = light;
        level.effects = effects;
        level.tapToPlaySound = managers.AddComponent<AudioSource>();
        level.tapToPlaySound.Clip = Synth.Tap();
        level.tapToPlaySound.Volume = 0.6f;
        level.powerOffHaptic = StartHaptic();
        var milestones = AttributionMilestones.Shared.Milestones;
        level.levels = new int[milestones.Count];
        level.levelEventIds = new string[milestones.Count];
        for (int i = 0; i < milestones.Count; i++) (level.levels[i], level.levelEventIds[i]) = (milestones[i].Level, milestones[i].Token);

        input.FlipTexts = GameTexts.Shared.FlipTexts;

        settings.SoundOn = SpriteFactory.IconSprite(Icon.SpeakerOn);
        settings.SoundOff = SpriteFactory.IconSprite(Icon.SpeakerOff);
        settings.vibrationOn = SpriteFactory.IconSprite(Icon.Vibration);
        settings.vibrationOff = SpriteFactory.IconSprite(Icon.VibrationOff);

        // The UI: a gameplay canvas and an overlay canvas for the panels over it.
        var canvas = Ui.Canvas("Canvas", 0);
        var overlay = Ui.Canvas("OverlayCanvas", 100);
        var uiObject = new GameObject("UIManager");
        var ui = uiObject.AddComponent<UIManager>();

        var ctx = new GameSceneContext
        {
            Options = options, Canvas = canvas, OverlayCanvas = overlay, Managers = managers,
            Level = level, Input = input, Upgrades = upgrades, Settings = settings, UI = ui, Follow = follow,
            StoredLevel = storedLevel, StoredEventLevel = storedEventLevel,
        };

        MainMenuBuilder.Build(ctx);
        GameplayScreenBuilder.Build(ctx);
        PanelsBuilder.BuildPowerMachinePanel(ctx);
        PanelsBuilder.BuildGameOverPanel(ctx);
        PanelsBuilder.BuildPopup(ctx);

        BuildCars(ctx, info.PlayerStart, info.BotStart, RoadHeights(new TrackProfile(library.Layout(storedLevel))));

        LevelCompleteScreenBuilder.Build(ctx);
        MapPanelBuilder.Build(ctx);
        GaragePanelBuilder.Build(ctx);
        ChestRoomBuilder.Build(ctx);
        PanelsBuilder.BuildPausePanel(ctx);
        if (ctx.OptionsButton is { } optionsButton) OptionsPanelBuilder.Build(ctx, optionsButton);
        BannerLayoutBuilder.Build(ctx);
        SaveProblemNotice.Create(overlay);
        ConfigPanelBuilder.Build(ctx);
        if (options.PrepareNextLevel) GameApp.PrepareLevel(LevelManager.NextLayout(storedLevel));
    }

    static LevelSO[] BuildLevelTable(LevelLibrary library)
    {
        var table = new LevelSO[LevelManager.LEVEL_COUNT];
        for (int i = 0; i < table.Length; i++)
        {
            int index = i;
            table[i] = new LevelSO { Name = "Level" + i, LevelTemplate = library.Template(index), levelCount = i, levelSkyBox = library.Sky(i / 5) };
        }
        return table;
    }

    static HapticPatternSO StartHaptic() => new()
    {
        Name = "PowerOff",
        Pattern = new HapticPattern("PowerOff", "{\"Pattern\":[{\"Event\":{\"Time\":0,\"EventType\":\"HapticContinuous\",\"EventDuration\":0.35}}]}",
            [0, 60, 40, 120], [0, 180, 0, 255], [0, 120, 0, 200], [0, 200, 0, 255], false, HapticPreset.LightImpact),
    };

    /// <summary>The road's height along the track, from the layout's profile; null over gaps.</summary>
    static Func<float, float?> RoadHeights(TrackProfile profile)
    {
        var segments = profile.Segments.Where(s => s.Z1 > s.Z0).OrderBy(s => s.Z0).ToArray();
        return z =>
        {
            float? best = null;
            foreach (var s in segments)
                if (z >= s.Z0 && z <= s.Z1)
                {
                    float y = s.HeightAt(z);
                    if (best is null || y > best) best = y;
                }
            return best;
        };
    }

    static void BuildCars(GameSceneContext ctx, Vector3 playerStart, Vector3 botStart, Func<float, float?> roadHeights)
    {
        var players = new GameObject[CarCatalog.RosterNames.Length];
        for (int i = 0; i < players.Length; i++)
        {
            var car = CarFactory.Build(i, isBot: false);
            car.Name = CarCatalog.RosterNames[i];
            car.Tag = Tags.PLAYER;
            car.Transform.Position = playerStart;
            AddCarManager(car, isBot: false, roadHeights);
            car.AddComponent<LandingAssist>();
            AddCarChildren(car, marker: false);
            AddItemModels(car, i);
            car.SetActive(false);
            players[i] = car;
        }
        ctx.PlayerCars = players;

        int[] botModels = [0, 2, 4, 6, 8];
        var bots = new GameObject[botModels.Length];
        for (int i = 0; i < bots.Length; i++)
        {
            var car = CarFactory.Build(botModels[i], isBot: true);
            car.Name = "Bot" + CarCatalog.RosterNames[botModels[i]];
            car.Transform.Position = botStart;
            AddCarManager(car, isBot: true, roadHeights);
            AddCarChildren(car, marker: true);
            var driver = car.AddComponent<BotCarInput>();
            driver.Enabled = false;
            driver.vehicleInput = car.GetComponent<VehicleInput>();
            driver.vehicleController = car.GetComponent<VehicleController>();
            driver.botNames = GameTexts.Shared.BotNames;
            driver.botSlider = ctx.BotSlider;
            var label = new GameObject("BotName", car);
            label.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
            var text = label.AddComponent<TextMesh>();
            text.Size = 0.32f;
            text.Color = Color.White;
            label.SetActive(false);
            driver.botNameText = text;
            car.SetActive(false);
            bots[i] = car;
        }
        ctx.BotCars = bots;
    }

    static void AddCarManager(GameObject car, bool isBot, Func<float, float?> roadHeights)
    {
        // The engine note the car's engine-sound component drives.
        var engine = car.AddComponent<AudioSource>();
        engine.Clip = Synth.EngineLoop();
        engine.Loop = true;
        var manager = car.AddComponent<NewCarManager>();
        manager.isBot = isBot;
        manager.ResetRenderers = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        manager.failParticle = CarEffects.Smoke(car, "FailParticle");
        manager.taptapParticles = CarEffects.Speed(car, "TaptapParticles");
        car.AddComponent<FallRecovery>().roadHeightAt = roadHeights;
        if (!isBot) car.AddComponent<LandingFeel>().dust = CarEffects.Dust(car, "LandingDust");
    }

    /// <summary>The six cosmetic items under the car's item holder, by item number, each on its spot and hidden
    /// until worn; they blink with the car during a respawn.</summary>
    static void AddItemModels(GameObject car, int rosterIndex)
    {
        CosmeticItems.AddModels(car.Transform.GetChild(Garage.GarageManager.ITEM_HOLDER_CHILD).GameObject, rosterIndex);
        if (car.GetComponent<NewCarManager>() is { } manager)
            manager.ResetRenderers = car.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    /// <summary>The seventh child holds the car's items (on a bot: its marker first), the eighth is the
    /// tap-tap camera anchor, as the garage expects.</summary>
    static void AddCarChildren(GameObject car, bool marker)
    {
        while (car.Transform.ChildCount < 6) new GameObject("Slot" + car.Transform.ChildCount, car);
        var items = new GameObject("Items", car);
        items.Transform.SetSiblingIndex(6);
        if (marker)
        {
            var m = new GameObject("Marker", items);
            m.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
            var key = m.AddComponent<TextMesh>();
            key.Text = BotKeyMarker.TEXT;
            key.Color = Color.FromHex("#FFD23F");
            key.Size = 0.34f;
            key.Enabled = false;
            m.AddComponent<BotKeyMarker>();
            m.SetActive(false);
        }
        var anchor = new GameObject("TapTapCamera", car);
        anchor.Transform.SetSiblingIndex(7);
        anchor.Transform.LocalPosition = new Vector3(-4f, 4.5f, -17f);
        anchor.Transform.LocalEulerAngles = new Vector3(9f, 14f, 0);
    }
}
