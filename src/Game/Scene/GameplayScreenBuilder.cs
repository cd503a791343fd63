using System.Numerics;
using Engine;
using Engine.UI;
using Game.Screens.UI;
using Tavrik.Runtime.UI;

namespace Game.Scene;

/// <summary>The heads-up display: level, money, the five-slot progress strip and the race bars on top; the two
/// pedals at the bottom corners; the flip badge, praise text and tutorials in between.</summary>
public static class GameplayScreenBuilder
{
    public static void Build(GameSceneContext ctx)
    {
        var ui = ctx.UI;
        var input = ctx.Input;
        var panel = UiKit.Screen("GamePlayPanel", ctx.Canvas, column: false);
        ui.GamePlayPanel = panel.GameObject;

        BuildTop(ctx, panel);
        BuildPedals(ctx, panel);

        // Flip badge: "+50" over a glow, scaled in and out by the flip animation.
        var badge = Ui.Rect("FlipReward", panel);
        badge.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 380), new Vector2(520, 260));
        // A landscape window is short: the badge comes down, clear of the level's name above it.
        FoldedPlacement.Add(badge, new Vector2(0.5f, 0.5f), new Vector2(0, 295), new Vector2(520, 260), new Vector2(0.5f, 0.5f));
        badge.Transform.LocalScale = Vector3.Zero;
        var glow = Ui.Image("Glow", badge, SpriteFactory.Glow(256), UiKit.Yellow.WithAlpha(0.55f));
        glow.RectTransform.Stretch(-60, -60, -60, -60);
        glow.RaycastTarget = false;
        input.awesomeText = UiKit.Text("Awesome", badge, "AWESOME!", 92, UiKit.Yellow);
        input.awesomeText.Place(new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(900, 130), new Vector2(0.5f, 1));
        input.awesomeText.OutlineSize = 6;
        input.awesomeAnimation = TextAnimations.PopIn(input.awesomeText);
        input.rewardText = UiKit.Text("Reward", badge, "+50", 110);
        input.rewardText.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(500, 130), new Vector2(0.5f, 0));
        input.rewardText.OutlineSize = 6;
        ui.flipReward = badge;
        input.flipReward = badge;

        // A roof landing's cost, shown the moment it happens.
        var penalty = UiKit.Text("RoofPenalty", panel, "ROOF!  +1.75 s", 96, UiKit.Red);
        penalty.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 180), new Vector2(1000, 140));
        penalty.OutlineSize = 6;
        penalty.Transform.LocalScale = Vector3.Zero;
        ui.roofPenaltyText = penalty;

        // Money icons that fly from the badge to the counter.
        var start = Ui.Rect("FlipMoneyStart", panel);
        start.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(10, 10));
        ui.flipMoneyStartPos = start;
        var icons = new RectTransform[5];
        for (int i = 0; i < icons.Length; i++)
        {
            var coin = UiKit.Icon("FlipMoney" + i, start, Icon.Coin);
            coin.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
            // Hidden until the first flip launches them.
            coin.Transform.LocalScale = Vector3.Zero;
            icons[i] = coin.RectTransform;
        }
        ui.flipMoneys = icons;

        // Tutorials of the first level.
        var tuto = UiKit.Text("TutoText", panel, "", 64);
        tuto.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(980, 260));
        ui.tutoText = tuto;
        // Typed out, and each time it shows it rises and fades in.
        ui.tutoTypewriter = tuto.GameObject.AddComponent<Typewriter>();
        ui.tutoTypewriter.charDelay = 0.02f;
        TextAnimations.RiseAndFadeIn(tuto, delay: -1f);
        tuto.GameObject.SetActive(false);
        var hand = UiKit.Icon("TutoHand", panel, Icon.HandPointer);
        hand.Place(new Vector2(1, 0), new Vector2(-260, 360), new Vector2(200, 200), new Vector2(0.5f, 0.5f));
        hand.GameObject.SetActive(false);
        ui.tutoHand = hand.GameObject;

        panel.GameObject.SetActive(false);
    }

    static void BuildTop(GameSceneContext ctx, RectTransform panel)
    {
        var ui = ctx.UI;
        var top = Ui.Rect("GameplayTopSide", panel);
        top.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 520), Vector2.Zero);
        top.Pivot = new Vector2(0.5f, 1);
        top.AnchoredPosition = Vector2.Zero;
        top.Transform.LocalScale = Vector3.Zero;
        ui.GameplayTopSide = top;

        var level = UiKit.Text("LevelText", top, "LEVEL 1", 72);
        level.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(480, 110), new Vector2(0.5f, 1));
        ui.levelText = level;

        var money = UiKit.Panel("Money", top, UiKit.PanelColor, 60);
        money.Place(new Vector2(0, 1), new Vector2(40, -50), new Vector2(300, 110));
        var coin = UiKit.Icon("Coin", money, Icon.Coin);
        coin.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(90, 90));
        ui.gameplayMoneyIcon = coin.RectTransform;
        var moneyText = UiKit.Text("Amount", money, "0", 64, align: TextAnchor.MiddleRight);
        moneyText.Fill(110, 0, 28, 0);
        ui.gameplayMoneyText = moneyText;
        ctx.Upgrades.gameplayCurrentMoneyText = moneyText;

        var sound = UiKit.IconButton("Sound", top, Icon.SpeakerOn, UiKit.Ink.WithAlpha(0.7f), () => ctx.Settings.ChangeSound());
        sound.Place(new Vector2(1, 1), new Vector2(-40, -45), new Vector2(120, 120));
        ctx.Settings.GameplaySoundIcon = UiKit.IconOf(sound);
        var vibration = UiKit.IconButton("Vibration", top, Icon.Vibration, UiKit.Ink.WithAlpha(0.7f), () => ctx.Settings.ChangeVibration());
        vibration.Place(new Vector2(1, 1), new Vector2(-180, -45), new Vector2(120, 120));
        ctx.Settings.GameplayVibrationIcon = UiKit.IconOf(vibration);

        // Five level slots between this group's picture and the next one.
        var strip = Ui.Rect("ProgressStrip", top);
        strip.Place(new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 110), new Vector2(0.5f, 1));
        var current = Ui.Image("CurrentMap", strip, SpriteFactory.Circle(128), Color.White);
        current.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var next = Ui.Image("NextMap", strip, SpriteFactory.Circle(128), Color.White);
        next.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(110, 110));
        ui.CurrentMap = current;
        ui.NextMap = next;
        var slots = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = Ui.Image("Slot" + i, strip, SpriteFactory.RoundedRect(24), Color.White);
            slot.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 125, 0), new Vector2(100, 44));
            slots[i] = slot;
        }
        ui.LevelSprites = slots;
        ui.levelGreen = ScreenSprites.Slot(UiKit.Green);
        ui.levelYellow = ScreenSprites.Slot(UiKit.Yellow);
        ui.levelWhite = ScreenSprites.Slot(new Color(1, 1, 1, 0.85f));
        ui.Maps = ScreenSprites.GroupPictures();

        // The race: the player's bar above the bot's; the bot's handle is its marker.
        var playerBar = RaceBar("PlayerSlider", top, -340, UiKit.Green, Palette.SafeBlue, Icon.Star, out _);
        ctx.Input.playerSlider = playerBar;
        var botBar = RaceBar("BotSlider", top, -420, UiKit.Red, Palette.SafeOrange, Icon.Power, out var botHandle);
        ui.botSliderHandle = botHandle;
        ctx.BotSlider = botBar;
        // The first level has no bot, so no bar for one.
        if (ctx.StoredEventLevel == 0) botBar.GameObject.SetActive(false);
    }

    static Slider RaceBar(string name, RectTransform parent, float y, Color fill, Color safeFill, Icon marker, out GameObject handle)
    {
        var slider = Ui.Slider(name, parent, SpriteFactory.RoundedRect(12), new Color(0, 0, 0, 0.35f), fill, 6);
        PaletteTint.On(slider.FillRect!.GetComponent<Image>()!, fill, safeFill);
        slider.Place(new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(820, 40), new Vector2(0.5f, 1));
        // Display only: it takes no pointer (the pedals own the screen), and keeps its colours.
        slider.GetComponent<Image>()!.RaycastTarget = false;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        var area = Ui.Stretched("Handle Slide Area", slider);
        var knob = Ui.Image("Handle", area, SpriteFactory.Circle(96), fill);
        knob.RaycastTarget = false;
        PaletteTint.On(knob, fill, safeFill);
        knob.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 70), Vector2.Zero);
        UiKit.Icon("Icon", knob, marker).Fill(12, 12, 12, 12);
        slider.HandleRect = knob.RectTransform;
        slider.Value = 0;
        handle = knob.GameObject;
        return slider;
    }

    static void BuildPedals(GameSceneContext ctx, RectTransform panel)
    {
        var bottom = Ui.Rect("GameplayBottomSide", panel);
        bottom.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 650), Vector2.Zero);
        bottom.Pivot = new Vector2(0.5f, 0);
        bottom.AnchoredPosition = Vector2.Zero;
        bottom.Transform.LocalScale = Vector3.Zero;
        ctx.UI.GameplayBottomSide = bottom;

        ctx.Input.leftPedal = Pedal("LeftPedal", bottom, new Vector2(0, 0), new Vector2(70, 190), ScreenSprites.Pedal(brake: true));
        ctx.Input.rightPedal = Pedal("RightPedal", bottom, new Vector2(1, 0), new Vector2(-70, 190), ScreenSprites.Pedal(brake: false));
    }

    static RectTransform Pedal(string name, RectTransform parent, Vector2 anchor, Vector2 offset, Sprite sprite)
    {
        var img = Ui.Image(name, parent, sprite, Color.White);
        img.Place(anchor, offset, new Vector2(300, 420), new Vector2(anchor.X, 0));
        img.RaycastTarget = false;
        return img.RectTransform;
    }
}
