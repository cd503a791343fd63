using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The power-machine panel, the game-over panel (its success child is filled by the level-complete
/// screen, its failure child here), the chest panel placeholder of the screen flow and the no-ads popup.</summary>
public static class PanelsBuilder
{
    public static void BuildPowerMachinePanel(GameSceneContext ctx)
    {
        var panel = UiKit.Screen("PowerMachinePanel", ctx.Canvas);
        panel.FoldAt = -1;
        panel.Transform.LocalScale = Vector3.Zero;
        ctx.UI.powerMachinePanel = panel.GameObject;

        // The title keeps to the top edge and the bar to the bottom: between them the camera shows the finish gate
        // and its FINISH sign, which neither may cover.
        var title = UiKit.Text("Title", panel, "TAP TAP TAP!", 120, UiKit.Yellow);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1000, 180), new Vector2(0.5f, 1));
        FoldedPlacement.Add(title, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1000, 170), new Vector2(0.5f, 1));
        title.OutlineSize = 8;

        var barBack = UiKit.Panel("PowerBar", panel, new Color(0, 0, 0, 0.5f), 40);
        barBack.Place(new Vector2(0.5f, 0), new Vector2(0, 260), new Vector2(860, 110), new Vector2(0.5f, 0));
        FoldedPlacement.Add(barBack, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(860, 100), new Vector2(0.5f, 0));
        var fill = Ui.Image("Fill", barBack, SpriteFactory.RoundedRect(32), UiKit.Orange);
        fill.RectTransform.Stretch(12, 12, 12, 12);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        ctx.Input.PowerBarImage = fill;

        var tap = Ui.Rect("TapFastButton", panel);
        tap.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(240, 240));
        var ring = Ui.Image("Ring", tap, SpriteFactory.Circle(192), UiKit.Green);
        ring.RectTransform.Stretch();
        ring.RaycastTarget = false;
        UiKit.Text("Tap", tap, "TAP!", 72).Fill();
        ctx.UI.tapFastButton = tap;
    }

    public static void BuildGameOverPanel(GameSceneContext ctx)
    {
        var panel = UiKit.Screen("GameOverPanel", ctx.OverlayCanvas);
        var canvas = panel.GameObject.AddComponent<Canvas>();
        canvas.Enabled = false;
        ctx.UI.gameOverPanel = panel.GameObject;

        var success = UiKit.Screen("Success", panel);
        success.Transform.LocalScale = Vector3.Zero;

        var failure = UiKit.Screen("Failure", panel);
        failure.FoldAt = -1; // one centred card
        failure.Transform.LocalScale = Vector3.Zero;
        var failCanvas = failure.GameObject.AddComponent<Canvas>();
        failCanvas.Enabled = false;
        ctx.UI.levelFail = failure.GameObject;

        var dim = Ui.Image("Dim", failure, null, new Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch(-2000, -2000, -2000, -2000);
        var card = UiKit.Panel("Card", failure, UiKit.PanelColor, 72);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(920, 980));
        card.RectTransform.ShrinkToFit = true;
        var title = UiKit.Text("Title", card, "LEVEL FAILED", 116, UiKit.Red);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(860, 170), new Vector2(0.5f, 1));
        title.OutlineSize = 6;
        title.AutoSize = true;
        UiKit.Text("Subtitle", card, "The bot crossed the line first.\nTry again!", 52, new Color(1, 1, 1, 0.9f))
            .Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(860, 260));
        var restart = UiKit.Button("RestartButton", card, "RESTART", UiKit.Orange, () => ctx.Level.RestartLevel(), 80);
        restart.Root().Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(620, 190), new Vector2(0.5f, 0));
        ctx.UI.restartButton = restart;
    }

    public static void BuildPopup(GameSceneContext ctx)
    {
        var popup = UiKit.Screen("PopupPanel", ctx.OverlayCanvas);
        popup.FoldAt = -1;
        ctx.UI.popupPanel = popup.GameObject;
        var card = UiKit.Panel("Card", popup, UiKit.PanelColor, 72);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 620));
        card.Transform.LocalScale = Vector3.Zero;
        var title = UiKit.Text("Title", card, "NO VIDEO RIGHT NOW", 76, UiKit.Yellow);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(820, 120), new Vector2(0.5f, 1));
        title.AutoSize = true;
        var body = UiKit.Text("Body", card, "", 56);
        body.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(800, 140));
        // The title fades in as the card grows; the body then rises and is typed out.
        ctx.UI.popupBody = "Please try again in a moment.";
        ctx.UI.popupTypewriter = body.GameObject.AddComponent<Tavrik.Runtime.UI.Typewriter>();
        TextAnimations.RiseAndFadeIn(popup, title, body);
        var ok = UiKit.Button("OkButton", card, "OK", UiKit.Green, () => ctx.UI.closePopupPanel(), 72);
        ok.Root().Place(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 160), new Vector2(0.5f, 0));
        popup.GameObject.SetActive(false);
    }

    /// <summary>Esc, the Start button or losing focus pauses a run; the panel resumes, restarts, toggles sound or quits.</summary>
    public static void BuildPausePanel(GameSceneContext ctx)
    {
        var canvas = Ui.Canvas("PauseCanvas", 500);
        var root = UiKit.Screen("PausePanel", canvas);
        root.FoldAt = -1;
        var dim = Ui.Image("Dim", root, null, new Color(0, 0, 0, 0.6f));
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var card = UiKit.Panel("Card", root, UiKit.PanelColor, 72);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 1200));
        card.RectTransform.ShrinkToFit = true;
        UiKit.Text("Title", card, "PAUSED", 120, UiKit.Yellow).Place(new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(760, 170), new Vector2(0.5f, 1));
        // The controller lives beside the panel: it must keep listening while the panel is hidden.
        var pause = new GameObject("PauseController").AddComponent<Screens.PauseController>();
        pause.panel = canvas.GameObject;
        pause.levelManager = ctx.Level;
        pause.settingsManager = ctx.Settings;
        var resume = UiKit.Button("ResumeButton", card, "RESUME", UiKit.Green, pause.Resume, 76);
        resume.Root().Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(620, 170), new Vector2(0.5f, 1));
        var restart = UiKit.Button("RestartButton", card, "RESTART", UiKit.Orange, pause.Restart, 76);
        restart.Root().Place(new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(620, 170), new Vector2(0.5f, 1));
        // The two settings as sliding switches; they slide on real time, as the game is paused here.
        var sound = ToggleBuilder.Build("SoundToggle", card, Icon.SpeakerOn, out _, unscaledTime: true);
        sound.Place(new Vector2(0.5f, 1), new Vector2(-170, -780), new Vector2(ToggleBuilder.Width, ToggleBuilder.Height), new Vector2(0.5f, 0.5f));
        UiKit.Text("SoundCaption", card, "SOUND", 44).Place(new Vector2(0.5f, 1), new Vector2(-170, -880), new Vector2(320, 60), new Vector2(0.5f, 0.5f));
        var vibration = ToggleBuilder.Build("VibrationToggle", card, Icon.Vibration, out _, unscaledTime: true);
        vibration.Place(new Vector2(0.5f, 1), new Vector2(170, -780), new Vector2(ToggleBuilder.Width, ToggleBuilder.Height), new Vector2(0.5f, 0.5f));
        UiKit.Text("VibrationCaption", card, "VIBRATION", 44).Place(new Vector2(0.5f, 1), new Vector2(170, -880), new Vector2(320, 60), new Vector2(0.5f, 0.5f));
        ctx.Settings.AddToggles(sound, vibration);
        var quit = UiKit.Button("QuitButton", card, "QUIT", UiKit.Red, pause.Quit, 76);
        quit.Root().Place(new Vector2(0.5f, 1), new Vector2(0, -930), new Vector2(620, 170), new Vector2(0.5f, 1));
        pause.resumeButton = resume;
        pause.restartButton = restart;
    }
}
