using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Garage;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The garage screen: the highlighted car large in the middle with the arrows either side, its lock
/// state and unlock buttons below it, the OK button, and the roster as a sideways scroll list at the bottom. The
/// panel carries the <see cref="GarageManager"/>, so it stays active at scale zero while closed: its creation
/// wires the driven car, and the level-complete fill and button routines run on it.</summary>
public static class GaragePanelBuilder
{
    public const string CARS_FOLDER = "Cars";

    /// <summary>Spacing of the list's car buttons; the list's value i / 8 centres car i.</summary>
    const float ListStep = 330;
    const float ListBottom = 300;
    static readonly Vector2 ListSize = new(1065, 360);
    static readonly Vector2 ListButtonSize = new(240, 170);
    static readonly Vector2 DisplaySize = new(880, 550);
    const float DisplayY = 400, UnlockRowY = -12, OkY = -222, ArrowX = 480;

    static readonly Color BackTop = Color.FromHex("#3A2C7C");
    static readonly Color BackBottom = Color.FromHex("#0E1631");
    /// <summary>The list picture of a car not owned: a dark shape.</summary>
    public static readonly Color NotOwnedTint = new(0.11f, 0.12f, 0.21f);

    public static void Build(GameSceneContext ctx)
    {
        var catalog = CarCatalog.Shared;
        int count = catalog.Cars.Count;
        var cars = CarAssets(catalog);

        var panel = UiKit.Screen("GaragePanel", ctx.Canvas);
        // Folded, the car on show stands on the left, the buttons under it and the list on the right.
        panel.FoldAt = Canvas.ReferenceHeight / 2 - 120;
        panel.Transform.LocalScale = Vector3.Zero;
        // Added before the list's car buttons so that owned cars are known when the buttons are created.
        var garage = panel.GameObject.AddComponent<GarageManager>();
        panel.GameObject.AddComponent<CarPicturePainter>();
        garage.cars = cars;
        garage.playerCars = ctx.PlayerCars;
        garage.botCars = ctx.BotCars;

        var back = Ui.Image("Background", panel, SpriteFactory.Gradient(BackTop, BackBottom), Color.White);
        back.RectTransform.Stretch(-2000, 0, -2000, 0);
        var glow = Ui.Image("Spotlight", panel, SpriteFactory.Glow(256), new Color(0.75f, 0.7f, 1f, 0.22f));
        glow.RaycastTarget = false;
        glow.Place(new Vector2(0.5f, 0.5f), new Vector2(0, DisplayY + 40), new Vector2(1250, 900));

        BuildHeader(ctx, panel, garage, catalog);
        BuildDisplay(panel, garage, catalog);
        BuildButtons(ctx, panel, garage, cars);
        BuildList(panel, garage, catalog);
        CustomizePanelBuilder.Build(panel, garage, UnlockRowY, DisplaySize.X);

        garage.CarUnlockedSprites = new Sprite[count - 1];
        garage.CarLockedSprites = new Sprite[count - 1];
        for (int i = 1; i < count; i++)
        {
            garage.CarUnlockedSprites[i - 1] = CarPictures.Owned(i);
            garage.CarLockedSprites[i - 1] = CarPictures.Locked(i);
        }

        ctx.Garage = garage;
        ctx.UI.GaragePanel = panel.GameObject;
        ctx.UI.garageManager = garage;
        // The level-complete screen may have been built first; it hands over its progress picture and offer here.
        ctx.UI.levelComplete?.GetComponent<LevelCompleteScreen>()?.WireInto(garage);
    }

    /// <summary>One data asset per car, made once and kept across scene loads like any shared asset; the
    /// starting car is owned from the start.</summary>
    static CarSO[] CarAssets(CarCatalog catalog)
    {
        var assets = EngineRuntime.Current.Assets;
        var cars = new CarSO[catalog.Cars.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var spec = catalog[i];
            cars[i] = assets.Find<CarSO>(spec.Name) ?? assets.Register(new CarSO
            {
                Name = spec.Name,
                UnlockPrice = spec.UnlockPrice,
                unlockCarName = spec.UnlockKey,
                isUnlocked = i == 0,
            }, CARS_FOLDER);
        }
        return cars;
    }

    static void BuildHeader(GameSceneContext ctx, RectTransform panel, GarageManager garage, CarCatalog catalog)
    {
        var close = UiKit.IconButton("BackButton", panel, Icon.Arrow, UiKit.Ink.WithAlpha(0.85f), () => ctx.UI.CloseGaragePanel());
        close.Place(new Vector2(0, 1), new Vector2(44, -56), new Vector2(140, 140));
        UiKit.IconOf(close).Transform.LocalEulerAngles = new Vector3(0, 0, 180);

        var title = UiKit.Text("Title", panel, "GARAGE", 92, UiKit.Yellow);
        title.Place(new Vector2(0.5f, 1), new Vector2(0, -126), new Vector2(460, 130), new Vector2(0.5f, 0.5f));
        title.OutlineSize = 7;

        var money = UiKit.Panel("Balance", panel, UiKit.PanelColor, 56);
        money.Place(new Vector2(1, 1), new Vector2(-40, -70), new Vector2(260, 110));
        UiKit.Icon("Coin", money, Icon.Coin).Place(new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(86, 86));
        var balance = UiKit.Text("Amount", money, "0", 60, align: TextAnchor.MiddleRight);
        balance.Fill(108, 0, 26, 0);
        balance.AutoSize = true;

        var name = UiKit.Text("CarName", panel, "", 96);
        name.Place(new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(900, 130), new Vector2(0.5f, 0.5f));
        name.OutlineSize = 6;

        var tag = UiKit.Panel("DrivingTag", panel, UiKit.Green, 40);
        tag.Place(new Vector2(0.5f, 1), new Vector2(0, -432), new Vector2(320, 80), new Vector2(0.5f, 0.5f));
        tag.RaycastTarget = false;
        UiKit.Icon("Check", tag, Icon.Check).Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(56, 56));
        UiKit.Text("Text", tag, "DRIVING", 46).Fill(72, 0, 16, 0);
        tag.GameObject.SetActive(false);

        var header = panel.GameObject.AddComponent<GarageHeader>();
        header.garage = garage;
        header.upgrades = ctx.Upgrades;
        header.carName = name;
        header.drivingTag = tag.GameObject;
        header.balance = balance;
        header.names = catalog.Cars.Select(c => DisplayName(c.Name)).ToArray();
    }

    /// <summary>"OldCar" reads "OLD CAR".</summary>
    static string DisplayName(string rosterName)
    {
        var chars = new List<char>(rosterName.Length + 2);
        for (int i = 0; i < rosterName.Length; i++)
        {
            if (i > 0 && char.IsUpper(rosterName[i]) && char.IsLower(rosterName[i - 1])) chars.Add(' ');
            chars.Add(char.ToUpperInvariant(rosterName[i]));
        }
        return new string([.. chars]);
    }

    /// <summary>The large display: the 3D view of the turntable, and over it each car's owned and locked display on
    /// the same stage, one shown at a time. They draw nothing themselves: the view shows the car they stand for
    /// (dark while locked, wearing the items shown among the owned display's children). A locked display's first
    /// child is its lock badge, shown until the car's unlock level is reached.</summary>
    static void BuildDisplay(RectTransform panel, GarageManager garage, CarCatalog catalog)
    {
        var stage = Ui.Rect("Display", panel);
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(0, DisplayY), DisplaySize);
        var view = Ui.Stretched("View", stage).GameObject.AddComponent<RawImage>();
        view.RaycastTarget = false;
        GarageStageBuilder.Build(garage, view);

        int count = catalog.Cars.Count;
        garage.garageDisplayCars = new Image[count];
        garage.garageDisplayLockedCars = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var owned = Picture("DisplayCar" + i, stage);
            var locked = Picture("DisplayLockedCar" + i, stage);
            LockBadge(locked, catalog[i].UnlockLevel);
            owned.GameObject.SetActive(false);
            locked.GameObject.SetActive(false);
            garage.garageDisplayCars[i] = owned;
            garage.garageDisplayLockedCars[i] = locked;
        }
    }

    static Image Picture(string name, RectTransform stage)
    {
        var image = Ui.Image(name, stage, null, Color.Clear);
        image.RectTransform.Stretch();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A padlock over the shape and, under it, the level from which the car can be unlocked (the
    /// player's level number: one more than the completed levels it takes).</summary>
    static void LockBadge(Image locked, int unlockLevel)
    {
        var badge = Ui.Rect("LockBadge", locked);
        badge.Stretch();
        var ring = Ui.Image("Ring", badge, SpriteFactory.Circle(192), UiKit.Ink.WithAlpha(0.8f));
        ring.RaycastTarget = false;
        ring.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(170, 170));
        UiKit.Icon("Lock", ring, Icon.Lock).Fill(34, 30, 34, 38);
        var pill = UiKit.Panel("Level", badge, UiKit.Ink.WithAlpha(0.85f), 40);
        pill.RaycastTarget = false;
        pill.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(640, 90));
        UiKit.Text("Text", pill, "UNLOCKS AT LEVEL " + (unlockLevel + 1), 50, UiKit.Yellow).Fill(16, 0, 16, 0);
    }

    static void BuildButtons(GameSceneContext ctx, RectTransform panel, GarageManager garage, CarSO[] cars)
    {
        var left = UiKit.IconButton("PreviousCar", panel, Icon.Arrow, UiKit.Blue, garage.PreviousCar);
        left.Place(new Vector2(0.5f, 0.5f), new Vector2(-ArrowX, DisplayY), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        UiKit.IconOf(left).Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        var right = UiKit.IconButton("NextCar", panel, Icon.Arrow, UiKit.Blue, garage.NextCar);
        right.Place(new Vector2(0.5f, 0.5f), new Vector2(ArrowX, DisplayY), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        garage.leftArrow = left.GameObject;
        garage.rightArrow = right.GameObject;

        // Both unlock buttons know cars 1 to 8 (index = roster index − 1) and their list buttons.
        var carDatas = cars[1..];

        var buy = UiKit.Button("UnlockWithMoney", panel, "", UiKit.Orange, null, 64);
        var buyRoot = buy.Root();
        buyRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(-245, UnlockRowY), new Vector2(450, 160), new Vector2(0.5f, 0.5f));
        UiKit.Icon("Coin", buy, Icon.Coin).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(96, 96));
        var price = UiKit.Text("Price", buy, "0", 72, align: TextAnchor.MiddleCenter);
        price.Fill(130, 10, 24, 10);
        price.AutoSize = true;
        var money = buyRoot.GameObject.AddComponent<GarageUnlockButton>();
        money.carDatas = carDatas;
        money.CarCostText = price;
        money.selectButton = buy;
        buy.OnClick.AddListener(money.BuyCar);
        buyRoot.GameObject.SetActive(false);

        var video = UiKit.Button("UnlockWithVideo", panel, "", UiKit.Red, null, 64);
        var videoRoot = video.Root();
        videoRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(245, UnlockRowY), new Vector2(450, 160), new Vector2(0.5f, 0.5f));
        var badge = Ui.Image("VideoBadge", video, SpriteFactory.Circle(128), new Color(0, 0, 0, 0.22f));
        badge.RaycastTarget = false;
        badge.Place(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(112, 112));
        UiKit.Icon("Play", badge, Icon.Play).Fill(18, 18, 14, 18);
        var caption = UiKit.Text("Caption", video, "UNLOCK", 64);
        caption.Fill(140, 10, 24, 10);
        caption.AutoSize = true;
        var rewarded = videoRoot.GameObject.AddComponent<GarageUnlockButton>();
        rewarded.carDatas = carDatas;
        rewarded.selectButton = video;
        video.OnClick.AddListener(rewarded.TryRewardedUnlock);
        videoRoot.GameObject.SetActive(false);

        garage.unlockWithMoneyButton = buyRoot.GameObject;
        garage.unlockWithRewardedButton = videoRoot.GameObject;

        var ok = UiKit.Button("OKButton", panel, "OK", UiKit.Green, garage.SetCurrentSelectedCar, 84);
        ok.Root().Place(new Vector2(0.5f, 0.5f), new Vector2(0, OkY), new Vector2(520, 170), new Vector2(0.5f, 0.5f));
        garage.OKButton = ok;
    }

    /// <summary>The roster as a sideways list: each button's first child is the car's picture, its second the
    /// lock overlay. The scrollbar under it is the list's position.</summary>
    static void BuildList(RectTransform panel, GarageManager garage, CarCatalog catalog)
    {
        int count = catalog.Cars.Count;
        // The list and its scrollbar hide together while the customization panel is open.
        var scroll = Ui.Stretched("CarScroll", panel);
        garage.carScrollObject = scroll.GameObject;
        var view = Ui.Image("CarList", scroll, null, Color.Clear);
        view.RaycastTarget = false;
        view.GameObject.AddComponent<Mask>();
        view.Place(new Vector2(0.5f, 0), new Vector2(0, ListBottom), ListSize);
        // Padding of half a view less half a step at both ends puts car i in the middle at the value i / (n − 1).
        float width = ListStep * (count - 1) + ListSize.X;
        var content = Ui.Rect("Content", view);
        content.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(width, 0), Vector2.Zero);
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = Vector2.Zero;

        garage.GarageCars = new RectTransform[count];
        var lockedCarImages = new GameObject[count - 1];
        for (int i = 0; i < count; i++)
        {
            var button = Ui.Image("GarageCar" + i, content, SpriteFactory.RoundedRect(40), UiKit.PanelLight);
            button.Place(new Vector2(0, 0.5f), new Vector2(ListSize.X * 0.5f + ListStep * i, 0), ListButtonSize, new Vector2(0.5f, 0.5f));
            button.RaycastTarget = false;
            var picture = Ui.Image("Picture", button, CarPictures.Owned(i), NotOwnedTint);
            picture.RectTransform.Stretch(10, 10, 10, 10);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            var overlay = Ui.Image("Lock", button, SpriteFactory.Circle(128), UiKit.Ink.WithAlpha(0.85f));
            overlay.RaycastTarget = false;
            overlay.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), new Vector2(0.5f, 0.5f));
            UiKit.Icon("Icon", overlay, Icon.Lock).Fill(18, 16, 18, 20);

            var car = button.GameObject.AddComponent<GarageCar>();
            car.unlockLevel = catalog[i].UnlockLevel;
            car.myCarSO = garage.cars[i];
            garage.GarageCars[i] = button.RectTransform;
            if (i > 0) lockedCarImages[i - 1] = button.GameObject;
        }
        foreach (var unlock in new[] { garage.unlockWithMoneyButton, garage.unlockWithRewardedButton })
            if (unlock?.GetComponent<GarageUnlockButton>() is { } b) b.LockedCarImages = lockedCarImages;

        var track = Ui.Image("Scrollbar", scroll, SpriteFactory.RoundedRect(12), new Color(1, 1, 1, 0.12f));
        track.Place(new Vector2(0.5f, 0), new Vector2(0, ListBottom - 50), new Vector2(720, 24), new Vector2(0.5f, 0.5f));
        var handle = Ui.Image("Handle", track, SpriteFactory.RoundedRect(12), new Color(1, 1, 1, 0.6f));
        handle.RaycastTarget = false;
        handle.RectTransform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        bar.Direction = SlideDirection.LeftToRight;
        bar.Size = 1f / count;
        // The panel turns the bar on when the garage opens.
        bar.Enabled = false;
        var scroller = view.GameObject.AddComponent<GarageListScroller>();
        scroller.scrollbar = bar;
        scroller.content = content;
        scroller.travel = width - ListSize.X;
        garage.garageScrollbar = bar;
    }
}
