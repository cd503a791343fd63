using Tavrik.DataBinding;
using Tavrik.UI;
using Tavrik.Variables;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Economy;
using Game.Garage;
using Game.Screens;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The level-complete screen inside the game-over panel's success child: the balance on top, the title,
/// the next car's unlock picture, the money earned, the multiplier bar over the claim button, the older fixed
/// triple claim, continue, and the drive-now and send-to-garage offer of a completed unlock.
/// Runs after the game-over panel is built; the garage is wired from <see cref="LevelCompleteScreen"/>.</summary>
public static class LevelCompleteScreenBuilder
{
    public const int MONEY_ICON_COUNT = 6;

    // Centres of the rows, measured down from the top of the portrait column.
    // The car picture is pulsed up to 1.4 times its size when its unlock completes (and stays there), so the
    // rows around it leave room for its caption and itself at that size.
    const float TitleLevelY = 250, TitleY = 385, FiguresY = 500, CaptionGap = 10, CarY = 835, RateY = 1010, EarnedY = 1135;
    const float BarY = 1465, ClaimY = 1825, ContinueY = 2065;
    static readonly Vector2 CarSize = new(440, 275);
    static readonly Vector2 ClaimSize = new(720, 210);
    static readonly Vector2 ContinueSize = new(560, 150);
    // The unlock offer grows to 1.5 times these, filling the claim and continue rows.
    static readonly Vector2 DriveNowSize = new(480, 140);
    static readonly Vector2 SendToGarageSize = new(440, 110);

    public static void Build(GameSceneContext ctx)
    {
        var ui = ctx.UI;
        var success = ui.gameOverPanel?.Transform.GetChild(0).GameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException("The level-complete screen needs the game-over panel with its success child");

        var screen = Ui.Stretched(UIManager.LEVEL_COMPLETE_OBJECT, success);
        var canvas = screen.GameObject.AddComponent<Canvas>();
        canvas.Enabled = false; // the game-over panel enables it on success
        ui.levelComplete = screen.GameObject;
        var refs = screen.GameObject.AddComponent<LevelCompleteScreen>();

        var dim = Ui.Image("Dim", screen, null, new Color(0.02f, 0.03f, 0.08f, 0.8f));
        dim.RectTransform.Stretch(-2000, -2000, -2000, -2000);
        var glow = Ui.Image("Glow", screen, SpriteFactory.Glow(256), UiKit.Yellow.WithAlpha(0.3f));
        glow.RaycastTarget = false;
        At(glow, (TitleLevelY + TitleY) * 0.5f, new Vector2(1100, 520));

        BuildBalance(ctx, screen);
        BuildTitle(ctx, screen);
        BuildFigures(screen);
        BuildNextCar(ctx, screen, refs);
        BuildEarned(ctx, screen);
        BuildRewardBar(ctx, screen);
        BuildClaims(ctx, screen);
        BuildContinue(ctx, screen, refs);
        BuildUnlockOffer(ctx, screen, refs);

        if (ctx.Garage is { } garage) refs.WireInto(garage);
    }

    /// <summary>Places a rectangle centred at <paramref name="y"/> units below the top of its parent.</summary>
    static T At<T>(T graphic, float y, Vector2 size, float x = 0) where T : Component =>
        graphic.Place(new Vector2(0.5f, 1), new Vector2(x, -y), size, new Vector2(0.5f, 0.5f));

    static void BuildBalance(GameSceneContext ctx, RectTransform screen)
    {
        // The gameplay screen's money pill to the unit, so the balance does not jump when this screen comes in.
        var money = UiKit.Panel("Balance", screen, UiKit.PanelColor, 60);
        money.Place(new Vector2(0, 1), new Vector2(40, -50), new Vector2(300, 110));
        money.RectTransform.KeepsToWindow = true;
        var coin = UiKit.Icon("Coin", money, Icon.Coin);
        coin.Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(90, 90));
        ctx.UI.levelCompleteMoneyIcon = coin.RectTransform;
        var total = UiKit.Text("Total", money, "0", 64, align: TextAnchor.MiddleRight);
        total.Fill(110, 0, 28, 0);
        total.AutoSize = true;
        ctx.UI.levelCompleteTotalMoneyText = total;
        ctx.UI.levelCompleteTotalMoney = Bind(total, "LevelCompleteTotalMoney");
    }

    /// <summary>The label shows the library variable of that name from now on (through an observer on it).</summary>
    static IntVariable Bind(Label label, string variable)
    {
        var v = GameApp.Library.Get<IntVariable>(variable);
        var setter = label.GameObject.AddComponent<TextSetter>();
        setter.uiElement = label;
        var observer = label.GameObject.AddComponent<IntObserver>();
        observer.Observe(v);
        observer.onModified.AddListener(setter.SetText);
        return v;
    }

    static void BuildTitle(GameSceneContext ctx, RectTransform screen)
    {
        var level = UiKit.Text("LevelNumber", screen, "LEVEL " + (ctx.StoredEventLevel + 1), 80);
        At(level, TitleLevelY, new Vector2(900, 100));
        var title = UiKit.Text("Title", screen, "COMPLETE!", 130, UiKit.Yellow);
        At(title, TitleY, new Vector2(1040, 160));
        title.OutlineSize = 8;
    }

    /// <summary>The run's figures under the title: time and combo, then the gaps to the bot and the personal best.</summary>
    static void BuildFigures(RectTransform screen)
    {
        var figures = screen.GameObject.AddComponent<Records.LevelFigures>();
        figures.timeText = UiKit.Text("FinishTime", screen, "", 46);
        At(figures.timeText, FiguresY, new Vector2(1040, 60));
        figures.gapText = UiKit.Text("Gaps", screen, "", 42, UiKit.Yellow);
        At(figures.gapText, FiguresY + 58, new Vector2(1040, 56));
    }

    /// <summary>The next car's picture: the locked picture lies over the owned one and is filled away from the
    /// bottom up as the progress grows. The caption rides on the picture, so hiding the picture hides it too.</summary>
    static void BuildNextCar(GameSceneContext ctx, RectTransform screen, LevelCompleteScreen refs)
    {
        int car = Math.Clamp(GarageManager.Bracket(ctx.StoredEventLevel + 1) + 1, 1, 8);
        var owned = Ui.Image("NextCarPicture", screen, CarPictures.Owned(car), Color.White);
        owned.PreserveAspect = true;
        owned.RaycastTarget = false;
        At(owned, CarY, CarSize);
        var caption = UiKit.Text("Caption", owned, "NEXT CAR", 56);
        caption.Place(new Vector2(0.5f, 1), new Vector2(0, CaptionGap), new Vector2(600, 70), new Vector2(0.5f, 0));
        var locked = Ui.Image("LockedPicture", owned, CarPictures.Locked(car), Color.White);
        locked.RectTransform.Stretch();
        locked.PreserveAspect = true;
        locked.RaycastTarget = false;
        locked.Type = ImageType.Filled;
        locked.FillMethod = FillMethod.Vertical;
        locked.FillOrigin = 1;
        locked.FillAmount = 1;

        var rate = UiKit.Text("UnlockRate", screen, "%0", 68);
        At(rate, RateY, new Vector2(420, 76));
        refs.UnlockedImage = owned;
        refs.LockedImage = locked;
        refs.UnlockRate = rate;
    }

    static void BuildEarned(GameSceneContext ctx, RectTransform screen)
    {
        var panel = UiKit.Panel("Earned", screen, UiKit.PanelLight, 70);
        At(panel, EarnedY, new Vector2(560, 140));
        var coin = UiKit.Icon("Coin", panel, Icon.Coin);
        coin.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(100, 100));
        var amount = UiKit.Text("Amount", panel, "0", 88, UiKit.Yellow);
        amount.Fill(150, 0, 40, 0);
        amount.AutoSize = true;
        ctx.UI.levelCompleteMoneyText = amount;
        ctx.UI.levelCompleteMoney = Bind(amount, "LevelCompleteMoney");

        // The coins that fly to the balance after a claim wait stacked on the panel's own coin.
        var coins = new RectTransform[MONEY_ICON_COUNT];
        for (int i = 0; i < coins.Length; i++)
        {
            var c = UiKit.Icon("LevelCompleteMoney" + i, panel, Icon.Coin);
            c.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(100, 100));
            coins[i] = c.RectTransform;
        }
        ctx.UI.LevelCompleteMoneys = coins;
    }

    static void BuildRewardBar(GameSceneContext ctx, RectTransform screen)
    {
        var bar = Ui.Image("RewardBar", screen, RewardBarArt.Arc, Color.White);
        bar.RaycastTarget = false;
        PaletteTint.On(bar, Color.White, Color.White, RewardBarArt.DefaultArc, RewardBarArt.SafeArc);
        At(bar, BarY, RewardBarArt.Size);
        foreach (var (multiplier, angle) in RewardBarArt.ZoneLabels)
        {
            var label = UiKit.Text("x" + multiplier, bar, "x" + multiplier, 46);
            label.OutlineSize = 3;
            var p = RewardBarArt.Hub + RewardBarArt.Direction(angle) * RewardBarArt.LabelRadius;
            label.Place(new Vector2(0.5f, 0.5f), p, new Vector2(92, 64));
            label.Transform.LocalEulerAngles = new Vector3(0, 0, RewardBarArt.LabelTilt(angle));
        }

        var arrowParent = Ui.Rect("ArrowParent", bar);
        arrowParent.Place(new Vector2(0.5f, 0.5f), RewardBarArt.Hub, new Vector2(10, 10));
        var needle = Ui.Image("Needle", arrowParent, RewardBarArt.Needle, Color.White);
        needle.RaycastTarget = false;
        needle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, RewardBarArt.NeedleSize, new Vector2(0.5f, 0.06f));
        // At rest the needle leans to the left end of the bar; the swing carries it clockwise to the right end.
        needle.Transform.LocalEulerAngles = new Vector3(0, 0, RewardBarArt.RestLean);
        var hub = Ui.Image("Hub", arrowParent, SpriteFactory.Circle(96), UiKit.Ink);
        hub.RaycastTarget = false;
        hub.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        var cap = Ui.Image("Cap", hub, SpriteFactory.Circle(96), Color.White);
        cap.RaycastTarget = false;
        cap.RectTransform.Stretch(20, 20, 20, 20);

        var component = bar.GameObject.AddComponent<RewardBar>();
        component.arrowParent = arrowParent;
        bar.Transform.LocalScale = Vector3.Zero;
        bar.GameObject.SetActive(false);
        ctx.UI.rewardBar = bar.GameObject;
        ctx.Upgrades.rewardBarObject = bar.GameObject;
        ctx.Upgrades.rewardBar = component;
    }

    static void BuildClaims(GameSceneContext ctx, RectTransform screen)
    {
        // The new claim is hidden as a whole through its button, so the button sits on the root with its shadow.
        var claim = RaisedButton("ClaimTripleButton", screen, UiKit.Green, out var face);
        At(claim.RectTransform, ClaimY, ClaimSize);
        var amount = ClaimContent(face, "CLAIM");
        claim.OnClick.AddListener(ctx.Upgrades.ClaimTripleMoney);
        ctx.UI.claimTripleButton = claim.GameObject;
        ctx.Upgrades.claimTripleButton = claim;
        var reward = ctx.Upgrades.rewardBar;
        if (reward is not null) reward.rewardText = amount;
        Hide(claim.GameObject);

        var old = RaisedButton("OldClaimTripleButton", screen, UiKit.Orange, out var oldFace);
        At(old.RectTransform, ClaimY, ClaimSize);
        ctx.UI.levelCompleteOldRewardText = ClaimContent(oldFace, "CLAIM x3");
        // The claim hides the newer button whatever the video does; the older one is offered once the same way,
        // so it goes as soon as it is pressed and cannot be paid twice.
        old.OnClick.AddListener(() =>
        {
            ctx.Upgrades.ClaimTripleMoney();
            old.GameObject.SetActive(false);
        });
        ctx.UI.oldClaimTripleButton = old.GameObject;
        Hide(old.GameObject);
    }

    /// <summary>A claim face: the video badge on the left, the caption over the amount and its coin.</summary>
    static Label ClaimContent(Image face, string caption)
    {
        var badge = Ui.Image("VideoBadge", face, SpriteFactory.Circle(128), new Color(0, 0, 0, 0.22f));
        badge.RaycastTarget = false;
        badge.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(140, 140));
        UiKit.Icon("Play", badge, Icon.Play).Fill(22, 22, 18, 22);
        var title = UiKit.Text("Caption", face, caption, 56);
        title.Fill(196, 124, 36, 18);
        title.AutoSize = true;
        var amount = UiKit.Text("Amount", face, "", 84, UiKit.Yellow, TextAnchor.MiddleRight);
        amount.Fill(196, 16, 146, 86);
        amount.AutoSize = true;
        UiKit.Icon("Coin", face, Icon.Coin).Place(new Vector2(1, 0), new Vector2(-36, 20), new Vector2(96, 96));
        return amount;
    }

    static void BuildContinue(GameSceneContext ctx, RectTransform screen, LevelCompleteScreen refs)
    {
        var button = UiKit.Button("ContinueButton", screen, "CONTINUE", UiKit.Blue, ctx.Level.NextLevel, 68);
        var root = RootRect(button);
        At(root, ContinueY, ContinueSize);
        root.Transform.LocalScale = Vector3.Zero;
        ctx.UI.continueButton = root.GameObject;
        ctx.Upgrades.continueButton = button;
        refs.Continue = button;
    }

    static void BuildUnlockOffer(GameSceneContext ctx, RectTransform screen, LevelCompleteScreen refs)
    {
        var drive = UiKit.Button("DriveNowButton", screen, "DRIVE NOW", UiKit.Green, null, 60);
        var driveRoot = RootRect(drive);
        At(driveRoot, ClaimY, DriveNowSize);
        var play = UiKit.Icon("Play", drive, Icon.Play);
        play.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(80, 80));
        drive.GetComponentInChildren<Label>()?.Fill(104, 8, 24, 8);
        var offer = drive.GameObject.AddComponent<DriveNowButton>();
        drive.OnClick.AddListener(offer.UnlockWithRewarded);
        ctx.UI.driveNowButton = driveRoot.GameObject;
        refs.DriveNow = offer;
        Hide(driveRoot.GameObject);

        // The car stays waiting in the garage; the player goes on to the next level.
        var garage = UiKit.Button("SendToGarageButton", screen, "SEND TO GARAGE", UiKit.Purple, ctx.Level.NextLevel, 48);
        var garageRoot = RootRect(garage);
        At(garageRoot, ContinueY, SendToGarageSize);
        ctx.UI.sendToGarageButton = garageRoot.GameObject;
        refs.SendToGarage = garage;
        Hide(garageRoot.GameObject);
    }

    static RectTransform RootRect(Button button) => button.Root();

    static void Hide(GameObject go)
    {
        go.Transform.LocalScale = Vector3.Zero;
        go.SetActive(false);
    }

    /// <summary>The kit's raised button with its button component on the root (the shadow) rather than on the
    /// face, so that hiding the button hides the shadow with it.</summary>
    static Button RaisedButton(string name, Component parent, Color color, out Image face)
    {
        var shadow = Ui.Image(name, parent, UiKit.RoundSprite, UiKit.Shadow);
        var button = shadow.GameObject.AddComponent<Button>();
        button.PressedScale = 0.94f;
        face = Ui.Image("Face", shadow, UiKit.RoundSprite, color);
        face.RectTransform.Stretch(0, 14, 0, -14);
        return button;
    }
}

/// <summary>The pieces of the level-complete screen that the garage drives: the next car's progress picture,
/// its percentage, and the drive-now offer. Sits on the screen's root object.</summary>
public sealed class LevelCompleteScreen : Component
{
    public Image? UnlockedImage;
    public Image? LockedImage;
    public Label? UnlockRate;
    public DriveNowButton? DriveNow;
    public Button? Continue;
    public Button? SendToGarage;

    /// <summary>Hands the progress picture, the percentage and the drive-now offer to the garage.</summary>
    public void WireInto(GarageManager garage)
    {
        garage.LevelCompleteUnlockedImage = UnlockedImage;
        garage.LevelCompleteLockedImage = LockedImage;
        garage.LevelCompleteUnlockRate = UnlockRate;
        garage.driveNowButton = DriveNow;
    }
}

/// <summary>The multiplier bar drawn by code: an arc of five zones around the needle's hub, whose angles are
/// those of the swing read back from the needle (×2 for the first 11°, ×3 to 30°, ×4 to 50°, ×3 to 72°, ×2 to 82°).</summary>
static class RewardBarArt
{
    public static readonly Vector2 Size = new(600, 460);
    public static readonly Vector2 NeedleSize = new(44, 400);

    /// <summary>The needle's lean at rest, left of straight up, so that the swing is centred on the bar.</summary>
    public const float RestLean = 41f;
    public const float LabelRadius = 356f;
    const float Inner = 250, Outer = 420, Rim = 10;

    /// <summary>The hub in the bar's own units, from its centre (y up).</summary>
    public static readonly Vector2 Hub = new(0, -Size.Y * 0.5f + 20);

    static readonly float[] Edges = [0, 11, 30, 50, 72, 82];
    static readonly int[] Multipliers = [2, 3, 4, 3, 2];

    /// <summary>Each zone's multiplier and the direction of its middle, in degrees anticlockwise from right.</summary>
    public static IEnumerable<(int multiplier, float angle)> ZoneLabels
    {
        get
        {
            for (int i = 0; i < Multipliers.Length; i++)
                yield return (Multipliers[i], SwingToAngle((Edges[i] + Edges[i + 1]) * 0.5f));
        }
    }

    /// <summary>Direction of the needle after <paramref name="swing"/> degrees of its clockwise swing.</summary>
    static float SwingToAngle(float swing) => 90 + RestLean - swing;

    public static Vector2 Direction(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Labels stand along the arc, upright at its top.</summary>
    public static float LabelTilt(float angle) => angle - 90;

    static readonly Dictionary<string, Sprite> cache = [];

    static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = PictureCache.Sprite("complete/" + key, make);
            return s;
        }
    }

    static readonly Color[] DefaultZoneColors = [UiKit.Blue, UiKit.Orange, UiKit.Green, UiKit.Orange, UiKit.Blue];

    /// <summary>Told apart by lightness as well as hue (blue, orange, yellow), for players who confuse green and orange.</summary>
    static readonly Color[] SafeZoneColors = [Palette.SafeBlue, Palette.SafeOrange, Palette.SafeYellow, Palette.SafeOrange, Palette.SafeBlue];

    public static Sprite Arc => Screens.PlayerOptions.SafePalette ? SafeArc : DefaultArc;

    public static Sprite DefaultArc => Cached("arc", () => PaintArc(DefaultZoneColors));
    public static Sprite SafeArc => Cached("arc-safe", () => PaintArc(SafeZoneColors));

    static Sprite PaintArc(Color[] zoneColors)
    {
        int w = (int)Size.X, h = (int)Size.Y;
        // Painter space is y down: the hub sits near the bottom middle.
        var c = new Vector2(w * 0.5f, h * 0.5f - Hub.Y);
        // Three quarters of a pixel per unit: sharp up to windows about 1800 pixels tall (the canvas is 2436 units
        // high), at a little over half the painting time of the full size.
        var p = new SdfPainter(w * 3 / 4, h * 3 / 4, 0.75f, UiKit.Ink);
        // The painter's angles run clockwise from right (y down), so a direction a anticlockwise is -a there.
        float from = -SwingToAngle(0), to = -SwingToAngle(82);
        float Band(Vector2 q, float inner, float outer) =>
            Sdf.Intersect(Sdf.Subtract(Sdf.Circle(q, c, outer), Sdf.Circle(q, c, inner)), Sdf.Wedge(q, c, from, to));
        p.Fill(q => Band(q, Inner - Rim, Outer + Rim) - 6, UiKit.Ink, feather: 2);
        for (int i = 0; i < zoneColors.Length; i++)
        {
            float a = -SwingToAngle(Edges[i]), b = -SwingToAngle(Edges[i + 1]);
            var zone = zoneColors[i];
            p.Fill(q => Sdf.Intersect(Sdf.Subtract(Sdf.Circle(q, c, Outer), Sdf.Circle(q, c, Inner)), Sdf.Wedge(q, c, a, b)), zone);
            // A lighter outer lane gives the bar some depth.
            p.Fill(q => Sdf.Intersect(Sdf.Ring(q, c, Outer - 22, 14), Sdf.Wedge(q, c, a, b)), Color.Lerp(zone, Color.White, 0.28f));
        }
        for (int i = 1; i < Edges.Length - 1; i++)
        {
            var d = Sdf.Direction(-SwingToAngle(Edges[i]));
            var a0 = c + d * Inner;
            var a1 = c + d * Outer;
            p.Fill(q => Sdf.Segment(q, a0, a1, 3f), Color.White.WithAlpha(0.9f));
        }
        return new Sprite(p.ToTexture("RewardBarArc"));
    }

    /// <summary>A tapering pointer with a round foot; its foot sits on the hub (the pivot near its bottom).</summary>
    public static Sprite Needle => Cached("needle", () =>
    {
        int w = (int)NeedleSize.X, h = (int)NeedleSize.Y;
        var p = new SdfPainter(w, h, 1, Color.White);
        float cx = w * 0.5f;
        Vector2[] blade = [new(cx - 15, h - 24), new(cx + 15, h - 24), new(cx + 3, 6), new(cx - 3, 6)];
        p.Fill(q => Sdf.Polygon(q, blade) - 3, UiKit.Ink);
        p.Fill(q => Sdf.Polygon(q, blade) + 1.5f, Color.White);
        p.Fill(q => Sdf.Circle(q, new Vector2(cx, h - 24), 18), UiKit.Ink);
        return new Sprite(p.ToTexture("RewardBarNeedle"));
    });
}
