using System.Numerics;
using Engine;
using Engine.UI;
using Game.Camera;
using Game.Content;
using Game.Level;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The test configuration panel: a card over everything with the level input and its GO button, the
/// message line for a refused level, a button per car, five skies, the camera angles, and the effects and slow
/// top speed ticks.</summary>
public static class ConfigPanelBuilder
{
    const float CardWidth = 1040, CardHeight = 2130, Inner = 960;
    static readonly Color ButtonColor = new(0.2f, 0.25f, 0.4f), MarkColor = UiKit.Yellow, FieldColor = new(0.02f, 0.03f, 0.07f, 1f);

    public static ConfigManager Build(GameSceneContext ctx)
    {
        var canvas = Ui.Canvas("ConfigCanvas", 600);
        var config = canvas.GameObject.AddComponent<ConfigManager>();
        config.openOnStart = ctx.Options.TestPanel;
        var root = UiKit.Screen("ConfigPanel", canvas);
        root.FoldAt = -1; // one card, kept whole and shrunk to a short window
        config.panel = root.GameObject;
        var dim = Ui.Image("Dim", root, null, new Color(0, 0, 0, 0.55f));
        dim.RectTransform.Stretch(-3000, -3000, -3000, -3000);
        var card = UiKit.Panel("Card", root, UiKit.PanelColor, 64);
        card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        card.RectTransform.ShrinkToFit = true;
        float y = -50;
        UiKit.Text("Title", card, "TEST CONFIGURATION", 76, UiKit.Yellow).Place(Top, new Vector2(0, y), new Vector2(Inner, 100), Top);

        y -= 150;
        Header(card, "LEVEL", y);
        var field = UiKit.Panel("LevelInputField", card, FieldColor, 28);
        field.Place(Top, new Vector2(-90, y - 60), new Vector2(520, 130), Top);
        var placeholder = UiKit.Text("Placeholder", field, "1", 68, new Color(1, 1, 1, 0.35f));
        placeholder.RectTransform.Stretch(20, 0, 20, 0);
        var typed = UiKit.Text("Text", field, "", 68);
        typed.RectTransform.Stretch(20, 0, 20, 0);
        config.LevelInputField = typed;
        config.LevelPlaceHolderText = placeholder;
        var go = UiKit.Button("GoButton", card, "GO", UiKit.Green, config.StartConfiguredLevel, 68);
        go.Root().Place(Top, new Vector2(300, y - 60), new Vector2(240, 130), Top);
        var message = UiKit.Text("Message", card, "", 44, new Color(1f, 0.45f, 0.4f));
        message.Place(Top, new Vector2(0, y - 205), new Vector2(Inner, 70), Top);
        message.GameObject.SetActive(false);
        config.messageText = message;
        UiKit.Text("Hint", card, "type a level 1-55, then Enter or GO", 42, new Color(1, 1, 1, 0.6f))
            .Place(Top, new Vector2(0, y - 270), new Vector2(Inner, 50), Top);

        y -= 360;
        Header(card, "CAR", y);
        var names = CarCatalog.RosterNames;
        config.CarSelectButtons = new GameObject[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int car = i;
            var b = Choice(card, "Car" + i, names[i], markFirst: true, () => config.SelectCar(car));
            b.Place(Top, new Vector2((i % 3 - 1) * 320, y - 70 - (i / 3) * 130), new Vector2(300, 112), Top);
            config.CarSelectButtons[i] = b.GameObject;
        }

        y -= 480;
        Header(card, "SKY", y);
        config.SkyBoxSelectButtons = new GameObject[ConfigManager.SkyboxValues.Length];
        for (int i = 0; i < ConfigManager.SkyboxValues.Length; i++)
        {
            int sky = i;
            var b = Choice(card, "Sky" + i, "", markFirst: false, () => config.SelectSkyBox(sky));
            if (ctx.Level.skyboxMats.Length > ConfigManager.SkyboxValues[i]) b.Color = ctx.Level.skyboxMats[ConfigManager.SkyboxValues[i]].TopColor;
            b.Place(Top, new Vector2((i - 2) * 192, y - 70), new Vector2(176, 112), Top);
            config.SkyBoxSelectButtons[i] = b.GameObject;
        }

        y -= 220;
        Header(card, "CAMERA", y);
        config.CameraAngleButtons = new GameObject[CameraSwitcher.ANGLE_COUNT];
        for (int i = 0; i < CameraSwitcher.ANGLE_COUNT; i++)
        {
            int angle = i;
            // Three to a row, as the cars: their names read at the size of the rest of the card.
            var b = Choice(card, "Camera" + i, CameraSwitcher.AngleNames[i], markFirst: false, () => config.SelectCameraAngle(angle));
            b.Place(Top, new Vector2((i % 3 - 1) * 320, y - 70 - (i / 3) * 130), new Vector2(300, 112), Top);
            config.CameraAngleButtons[i] = b.GameObject;
        }

        y -= 230 + 130 * ((CameraSwitcher.ANGLE_COUNT - 1) / 3);
        config.EffectsTick = Tick(card, "EffectsToggle", "WEATHER EFFECTS", y, config.EnableDisableEffects);
        y -= 140;
        config.SlowTopSpeedTick = Tick(card, "SlowTopSpeedToggle", "TOP SPEED 2 (THIS LEVEL)", y, config.ToggleSlowTopSpeed);
        // The frame rate and the daily-return tracker, in the gap above CLOSE.
        DebugReadoutsBuilder.Build(card, Top, new Vector2(0, y - 116), Inner);

        var close = UiKit.Button("CloseButton", card, "CLOSE", UiKit.Red, config.CloseConfigPanel, 60);
        close.Root().Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(420, 130), new Vector2(0.5f, 0));
        return config;
    }

    static readonly Vector2 Top = new(0.5f, 1);

    static void Header(Image card, string text, float y) =>
        UiKit.Text(text + "Header", card, text, 48, new Color(1, 1, 1, 0.8f), TextAnchor.MiddleLeft).Place(Top, new Vector2(0, y), new Vector2(Inner, 60), Top);

    /// <summary>A choice button with a selection mark (a yellow outline), as child 0 or child 1 of the button; the
    /// mark is four thin bars, so it covers nothing whatever its place among the children.</summary>
    static Image Choice(Image card, string name, string text, bool markFirst, Action onClick, float fontSize = 42)
    {
        var button = Ui.Button(name, card, UiKit.RoundSprite, ButtonColor);
        var img = button.GetComponent<Image>()!;
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(onClick);
        var label = UiKit.Text("Label", img, text, fontSize);
        label.AutoSize = true;
        label.MinFontSize = fontSize * 0.8f;
        label.RectTransform.Stretch(8, 4, 8, 4);
        label.RaycastTarget = false;
        var mark = Ui.Rect("Mark", img);
        mark.Stretch(-8, -8, -8, -8);
        const float bar = 7;
        // Bottom, top, left and right: each bar runs along one side, anchored and pivoted on it.
        foreach (var (min, max, pivot, size) in new[]
        {
            (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, bar)),
            (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, bar)),
            (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(bar, 0)),
            (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(bar, 0)),
        })
        {
            var edge = Ui.Image("Edge", mark, null, MarkColor);
            edge.RaycastTarget = false;
            var rt = edge.RectTransform;
            rt.AnchorMin = min;
            rt.AnchorMax = max;
            rt.Pivot = pivot;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = size;
        }
        mark.Transform.SetSiblingIndex(markFirst ? 0 : 1);
        mark.GameObject.SetActive(false);
        return img;
    }

    static GameObject Tick(Image card, string name, string text, float y, Action onClick)
    {
        var button = Ui.Button(name, card, UiKit.RoundSprite, ButtonColor);
        var img = button.GetComponent<Image>()!;
        img.Place(Top, new Vector2(0, y), new Vector2(Inner, 112), Top);
        button.OnClick.AddListener(onClick);
        var box = Ui.Image("Box", img, SpriteFactory.RoundedRect(18), FieldColor);
        box.Place(new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        box.RaycastTarget = false;
        var tick = UiKit.Icon("Tick", box, Icon.Check, UiKit.Green);
        tick.RectTransform.Stretch(6, 6, 6, 6);
        tick.RaycastTarget = false;
        var label = UiKit.Text("Label", img, text, 44, null, TextAnchor.MiddleLeft);
        label.RectTransform.Stretch(170, 0, 20, 0);
        label.RaycastTarget = false;
        return tick.GameObject;
    }
}
