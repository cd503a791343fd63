using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The main menu: money and level on the top bar with the settings gear, the tap-to-play area in the
/// middle, and the upgrade, garage and map controls on the bottom bar.</summary>
public static class MainMenuBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var ui = ctx.UI;
        var panel = UiKit.Screen("MainMenuPanel", ctx.Canvas, column: false);
        ui.MainMenuPanel = panel.GameObject;

        // Tap anywhere below the top bar to play: a clear full-screen button under the bars, whose buttons are
        // drawn over it and so take their own taps.
        var tap = Ui.Button("TapToPlay", panel, null, Color.Clear);
        tap.RectTransform.Stretch(0, 0, 0, 420);
        tap.PressedScale = 1;
        tap.NormalColor = tap.PressedColor = Color.Clear;
        tap.OnClick.AddListener(() => { ctx.UI.SetMapsAndProgress(); ctx.Level.StartLevel(); });
        ui.tapToPlayButton = tap;

        var title = UiKit.Text("Title", panel, "PEDAL FLIP", 150, UiKit.Yellow);
        title.Place(new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(1000, 200));
        FoldedPlacement.Add(title, new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(1000, 200));
        title.OutlineSize = 8;
        var hint = UiKit.Text("TapHint", panel, "TAP TO PLAY", 84);
        hint.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(900, 120));
        hint.Transform.DoScale(new Vector3(1.12f), 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        tap.GameObject.AddComponent<Screens.FocusFrame>().frame = hint.RectTransform;
        var hand = UiKit.Icon("Hand", panel, Icon.HandPointer);
        hand.Place(new Vector2(0.5f, 0.5f), new Vector2(90, -300), new Vector2(170, 170));
        hand.Transform.DoLocalMoveY(hand.Transform.LocalPosition.Y + 40, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);

        BuildTopBar(ctx, panel);
        BuildBottomBar(ctx, panel);
        // The top bar goes over the rest: the settings card it opens hangs down over the menu's buttons.
        ctx.UI.MainMenuTopSide?.Transform.SetAsLastSibling();
    }

    static void BuildTopBar(GameSceneContext ctx, RectTransform panel)
    {
        var top = Ui.Rect("MainMenuTopSide", panel);
        top.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 300), Vector2.Zero);
        top.Pivot = new Vector2(0.5f, 1);
        top.AnchoredPosition = Vector2.Zero;
        ctx.UI.MainMenuTopSide = top;

        var money = UiKit.Panel("Money", top, UiKit.PanelColor, 60);
        money.Place(new Vector2(0, 1), new Vector2(40, -60), new Vector2(320, 120));
        UiKit.Icon("Coin", money, Icon.Coin).Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(96, 96));
        var moneyText = UiKit.Text("Amount", money, "0", 68, align: TextAnchor.MiddleRight);
        moneyText.Fill(120, 0, 30, 0);
        ctx.Upgrades.currentMoneyText = moneyText;

        // The keys held towards the chest room, beside the money: what the bot's "+1 KEY" adds to.
        var keys = UiKit.Panel("Keys", top, UiKit.PanelColor, 60);
        keys.Place(new Vector2(0, 1), new Vector2(390, -60), new Vector2(260, 120));
        UiKit.Icon("Key", keys, Icon.Key).Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(88, 88));
        int held = Math.Clamp(Preferences.GetInt(Economy.ChestManager.KEY_COUNT_KEY, 0), 0, 3);
        var keyText = UiKit.Text("Count", keys, held.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/3", 60, align: TextAnchor.MiddleRight);
        keyText.Fill(110, 0, 24, 0);
        ctx.UI.menuKeyCountText = keyText;

        var level = UiKit.Text("Level", top, "LEVEL " + (ctx.StoredEventLevel + 1), 80);
        level.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(600, 120));

        // The gear opens the settings card. Its first two children are the sound and vibration buttons, standing over
        // the card's first row; the other settings are the card's rows (SettingsCard.AddRow adds one).
        var gearAt = new Vector2(-40, -50);
        const float GearSize = 140;
        var gear = UiKit.IconButton("SettingsButton", top, Icon.Gear, UiKit.Ink.WithAlpha(0.85f), () => ctx.UI.ToggleSettings());
        gear.Place(Vector2.One, gearAt, new Vector2(GearSize, GearSize));
        var card = SettingsCard.Build(top, gear.RectTransform, gearAt, GearSize);
        ctx.UI.settingsCard = card;
        card.AddRow("Switches", "", 130);
        // The first row's two switches, placed from the gear's bottom centre onto the row's left end.
        float rowCentreY = -24 - SettingsCard.Padding - 65;
        float firstX = -(SettingsCard.Width - GearSize / 2) + SettingsCard.Padding + ToggleBuilder.Width / 2;
        var toggleSize = new Vector2(ToggleBuilder.Width, ToggleBuilder.Height);
        var sound = ToggleBuilder.Build("Sound", gear, Icon.SpeakerOn, out var soundIcon);
        sound.Place(new Vector2(0.5f, 0), new Vector2(firstX, rowCentreY), toggleSize, new Vector2(0.5f, 0.5f));
        var vibration = ToggleBuilder.Build("Vibration", gear, Icon.Vibration, out var vibrationIcon);
        vibration.Place(new Vector2(0.5f, 0), new Vector2(firstX + ToggleBuilder.Width + 24, rowCentreY), toggleSize, new Vector2(0.5f, 0.5f));
        // Graphics: smooth edges (multisampling) for the next start.
        var graphicsRow = card.AddRow("GraphicsRow", "GRAPHICS", 130);
        var graphics = UiKit.Button("Graphics", graphicsRow, "", UiKit.Blue, () => ctx.Settings.ChangeAntialiasing(), 34);
        graphics.Root().Fill(0, 8, 0, 8);
        ctx.Settings.menuAntialiasingText = graphics.GetComponentInChildren<Label>(includeInactive: true);
        ctx.Settings.musicSlider = SettingsCard.VolumeSlider(card.AddRow("MusicRow", "MUSIC", 110), "MusicVolume",
            ctx.Settings.musicVolume, ctx.Settings.SetMusicVolume);
        ctx.Settings.effectsSlider = SettingsCard.VolumeSlider(card.AddRow("EffectsRow", "EFFECTS", 110), "EffectsVolume",
            ctx.Settings.effectsVolume, ctx.Settings.SetEffectsVolume);
        // Options (ghost, assists, comfort, keyboard menus, replays): its own card, opened from this row.
        var options = UiKit.Button("Options", card.AddRow("OptionsRow", "MORE", 130), "OPTIONS", UiKit.Blue, null, 40);
        options.Root().Fill(0, 8, 0, 8);
        ctx.OptionsButton = options;
        sound.GameObject.SetActive(false);
        vibration.GameObject.SetActive(false);
        // The two switches it reveals must be its first two children; its own icon goes after them.
        gear.Transform.Find("Icon")!.SetAsLastSibling();
        ctx.UI.settingsButton = gear.GameObject;
        ctx.Settings.menuSoundIcon = soundIcon;
        ctx.Settings.menuVibrationIcon = vibrationIcon;
        ctx.Settings.AddToggles(sound, vibration);
    }

    static void BuildBottomBar(GameSceneContext ctx, RectTransform panel)
    {
        var bottom = Ui.Rect("MainMenuBottomSide", panel);
        bottom.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 640), Vector2.Zero);
        bottom.Pivot = new Vector2(0.5f, 0);
        // The screen itself is kept clear of the banner (BannerInset); this is the margin above it.
        bottom.AnchoredPosition = new Vector2(0, 60);
        bottom.FitColumn = true;
        // A landscape window keeps the middle for the car and the prompt: the buttons go to the two lower corners.
        var wide = bottom.GameObject.AddComponent<FoldedPlacement>();
        (wide.AnchorMin, wide.AnchorMax, wide.Pivot, wide.Size, wide.Position) = (Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 640), new Vector2(0, 60));
        wide.Apply();
        ctx.UI.MainMenuBottomSide = bottom;

        UpgradeButton(ctx, bottom, "Speed", -250, UiKit.Orange, ctx.Upgrades.UpgradeSpeed, ctx.Upgrades.ClaimVideoSpeed,
            out var speedCost, out var speedLevel, out var speedVideo);
        ctx.Upgrades.speedCostText = speedCost;
        ctx.Upgrades.speedRateText = speedLevel;
        ctx.Upgrades.speedVideoButton = speedVideo;
        UpgradeButton(ctx, bottom, "Income", 250, UiKit.Green, ctx.Upgrades.UpgradeIncome, ctx.Upgrades.ClaimVideoIncome,
            out var incomeCost, out var incomeLevel, out var incomeVideo);
        ctx.Upgrades.IncomeCostText = incomeCost;
        ctx.Upgrades.IncomeRateText = incomeLevel;
        ctx.Upgrades.incomeVideoButton = incomeVideo;

        var garage = UiKit.Button("GarageButton", bottom, "GARAGE", UiKit.Purple, () => { ctx.UI.VehiclesButton(); ctx.UI.OpenGaragePanel(); }, 64);
        garage.Root().Place(new Vector2(0.5f, 0), new Vector2(-250, 60), new Vector2(440, 150), new Vector2(0.5f, 0));
        FoldedPlacement.Add(garage.Root(), Vector2.Zero, new Vector2(CornerMargin, 40), new Vector2(440, 150));
        var map = UiKit.Button("MapButton", bottom, "MAP", UiKit.Blue, () => ctx.UI.OpenMapPanel(), 64);
        map.Root().Place(new Vector2(0.5f, 0), new Vector2(250, 60), new Vector2(440, 150), new Vector2(0.5f, 0));
        FoldedPlacement.Add(map.Root(), new Vector2(1, 0), new Vector2(-CornerMargin, 40), new Vector2(440, 150));
    }

    const float CornerMargin = 60;

    static void UpgradeButton(GameSceneContext ctx, RectTransform parent, string name, float x, Color color, Action buy, Action video,
        out Label cost, out Label level, out GameObject videoButton)
    {
        var holder = Ui.Rect(name + "Upgrade", parent);
        holder.Place(new Vector2(0.5f, 0), new Vector2(x, 250), new Vector2(440, 330), new Vector2(0.5f, 0));
        FoldedPlacement.Add(holder, new Vector2(x < 0 ? 0 : 1, 0), new Vector2(x < 0 ? CornerMargin : -CornerMargin, 230), new Vector2(440, 330));
        // The price label's parent carries the button, as the upgrade code expects.
        var button = Ui.Button(name + "Button", holder, UiKit.RoundSprite, color);
        button.RectTransform.Stretch();
        button.PressedScale = 0.94f;
        button.OnClick.AddListener(buy);
        UiKit.Text("Title", button, name.ToUpperInvariant(), 62).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 80), new Vector2(0.5f, 1));
        level = UiKit.Text("Level", button, "Lvl 0", 52, new Color(1, 1, 1, 0.9f));
        level.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(400, 70));
        var priceBack = UiKit.Panel("PriceBack", button, new Color(0, 0, 0, 0.25f), 36);
        priceBack.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 96), new Vector2(0.5f, 0));
        priceBack.RaycastTarget = false;
        cost = UiKit.Text("Cost", button, "0 $", 60, UiKit.Yellow);
        cost.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(360, 96), new Vector2(0.5f, 0));

        // Shown when money is short: the same upgrade for a video. Its third child is the level label.
        var videoFace = Ui.Button(name + "VideoButton", holder, UiKit.RoundSprite, UiKit.Red);
        videoFace.RectTransform.Stretch();
        videoFace.PressedScale = 0.94f;
        videoFace.OnClick.AddListener(video);
        UiKit.Text("Title", videoFace, name.ToUpperInvariant(), 62).Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(400, 80), new Vector2(0.5f, 1));
        UiKit.Icon("Play", videoFace, Icon.Play).Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(90, 90), new Vector2(0.5f, 0));
        UiKit.Text("Level", videoFace, "Lvl 0", 52).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 70));
        videoButton = videoFace.GameObject;
        videoButton.SetActive(false);
    }
}
