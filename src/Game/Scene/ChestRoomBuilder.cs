using System.Numerics;
using Engine;
using Engine.UI;
using Game.Economy;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The chest room over the level-complete screen: the best reward at the top, nine chests that open with
/// a shake, a flying lid and a glow, the three key icons, the extra-keys video button, continue and next; and
/// the three key icons of the level-complete screen. The room starts at scale zero; the screen flow grows it in.</summary>
public static class ChestRoomBuilder
{
    public const int CHEST_COUNT = 9;
    /// <summary>Index 0 stands for the best reward; eight amounts cover six draws in a visit with room to spare.</summary>
    public static readonly int[] RewardAmounts = [0, 150, 200, 250, 300, 400, 500, 600, 800];

    const float TitleY = 190, PrizeCaptionY = 330, PrizeY = 520, GridY = 860, CellX = 345, CellY = 320;
    const float KeysY = 1860, ExtraKeysY = 1860, ContinueY = 2070, NextY = 1960;
    /// <summary>Where the grid's part starts in the portrait column, how tall it is, and how far each part stands
    /// from the middle of a landscape window.</summary>
    const float LowerTop = 700, LowerHeight = 1450, HalfApart = (Canvas.ColumnWidth + Canvas.FoldGap) / 2;
    static readonly Vector2 ChestSize = new(300, 270);

    static readonly Color Wood = Color.FromHex("#9A5424");
    static readonly Color DarkWood = Color.FromHex("#6B3515");
    static readonly Color Band = Color.FromHex("#F2B52C");
    static readonly Color DeepBand = Color.FromHex("#C98A12");

    public static void Build(GameSceneContext ctx)
    {
        var canvas = Ui.Canvas("ChestCanvas", 150);
        var room = UiKit.Screen("ChestPanel", canvas);
        room.Transform.LocalScale = Vector3.Zero;
        ctx.UI.chestPanel = room.GameObject;

        var chests = ctx.Managers.AddComponent<ChestManager>();
        chests.RewardNumbers = [.. RewardAmounts];
        chests.levelCompleteMoneyText = ctx.UI.levelCompleteTotalMoneyText;

        var dim = Ui.Image("Dim", room, SpriteFactory.Gradient(Color.FromHex("#2B1A4F"), Color.FromHex("#0B0F24")), Color.White);
        dim.RectTransform.Stretch(-2000, -2000, -2000, -2000);
        // Two parts: the title with the best prize, and the grid with the keys and buttons. A portrait window stacks
        // them as one column; a landscape one sets them side by side, the grid whole (shrunk to the height if need be).
        room.FoldAt = -1;
        var upper = Ui.Rect("Header", room);
        upper.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Canvas.ColumnWidth, LowerTop), new Vector2(0.5f, 1));
        FoldedPlacement.Add(upper, new Vector2(0.5f, 0.5f), new Vector2(-HalfApart, 0), new Vector2(Canvas.ColumnWidth, LowerTop));
        var lower = Ui.Rect("Chests", room);
        lower.Place(new Vector2(0.5f, 1), new Vector2(0, -LowerTop), new Vector2(Canvas.ColumnWidth, LowerHeight), new Vector2(0.5f, 1));
        FoldedPlacement.Add(lower, new Vector2(0.5f, 0.5f), new Vector2(HalfApart, 0), new Vector2(Canvas.ColumnWidth, LowerHeight));
        lower.ShrinkToFit = true;
        room = upper;
        var title = UiKit.Text("Title", room, "CHEST ROOM", 120, UiKit.Yellow);
        At(title, TitleY, new Vector2(1000, 160));
        title.OutlineSize = 8;

        BuildBestReward(upper, chests);
        for (int i = 0; i < CHEST_COUNT; i++) BuildChest(lower, chests, i);
        BuildKeys(lower, chests);
        BuildButtons(ctx, lower, chests);
        BuildLevelCompleteKeys(ctx, chests);
    }

    static T At<T>(T graphic, float y, Vector2 size, float x = 0) where T : Component =>
        graphic.Place(new Vector2(0.5f, 1), new Vector2(x, -y), size, new Vector2(0.5f, 0.5f));

    static void BuildBestReward(RectTransform room, ChestManager chests)
    {
        var caption = UiKit.Text("PrizeCaption", room, "BEST PRIZE", 64, Color.White);
        At(caption, PrizeCaptionY, new Vector2(700, 90));
        var glow = Ui.Image("PrizeGlow", room, SpriteFactory.Glow(256), UiKit.Yellow.WithAlpha(0.55f));
        glow.RaycastTarget = false;
        At(glow, PrizeY, new Vector2(620, 460));
        var tile = UiKit.Panel("Prize", room, UiKit.PanelColor, 60);
        At(tile, PrizeY, new Vector2(380, 290));
        var frame = Ui.Image("Frame", tile, SpriteFactory.RoundedFrame(60, 8), UiKit.Yellow);
        frame.RaycastTarget = false;
        frame.RectTransform.Stretch();

        var item = Ui.Image("PrizeItem", tile, null, Color.White);
        item.RaycastTarget = false;
        item.PreserveAspect = true;
        item.RectTransform.Stretch(30, 20, 30, 20);
        chests.bestRewardImage = item;

        var money = Ui.Stretched("PrizeMoney", tile);
        UiKit.Icon("Coin", money, Icon.Coin).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 35), new Vector2(150, 150), new Vector2(0.5f, 0.5f));
        UiKit.Text("Amount", money, ChestManager.MONEY_BEST_REWARD.ToString(System.Globalization.CultureInfo.InvariantCulture), 76, UiKit.Yellow)
            .Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(340, 90), new Vector2(0.5f, 0.5f));
        money.GameObject.SetActive(false);
        chests.bestRewardMoney = money.GameObject;
    }

    static void BuildChest(RectTransform room, ChestManager chests, int index)
    {
        int row = index / 3, col = index % 3;
        var button = Ui.Button("Chest" + index, room, SpriteFactory.RoundedRect(40), Color.Clear);
        button.PressedScale = 0.95f;
        At(button.RectTransform, GridY + row * CellY - LowerTop, ChestSize, (col - 1) * CellX);

        var glow = Ui.Image("Glow", button, SpriteFactory.Glow(256), UiKit.Yellow.WithAlpha(0.9f));
        glow.RaycastTarget = false;
        glow.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(420, 420), new Vector2(0.5f, 0.5f));
        glow.GameObject.SetActive(false);

        var shadow = Ui.Image("Shadow", button, SpriteFactory.Circle(128), new Color(0, 0, 0, 0.35f));
        shadow.RaycastTarget = false;
        shadow.Place(new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(290, 46), new Vector2(0.5f, 0.5f));
        var body = Ui.Image("Body", button, BodySprite(), Color.White);
        body.RaycastTarget = false;
        body.Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(270, 150), new Vector2(0.5f, 0));
        var lid = Ui.Image("Lid", button, LidSprite(), Color.White);
        lid.RaycastTarget = false;
        lid.Place(new Vector2(0.5f, 0), new Vector2(0, 214), new Vector2(280, 110), new Vector2(0.5f, 0.5f));

        var item = Ui.Image("RewardItem", button, null, Color.White);
        item.RaycastTarget = false;
        item.PreserveAspect = true;
        item.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(210, 210), new Vector2(0.5f, 0.5f));
        item.GameObject.SetActive(false);
        var coin = UiKit.Icon("Money", button, Icon.Coin);
        coin.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(130, 130), new Vector2(0.5f, 0.5f));
        coin.GameObject.SetActive(false);
        var amount = UiKit.Text("Amount", button, "", 70, UiKit.Yellow);
        amount.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(280, 90), new Vector2(0.5f, 0.5f));
        amount.OutlineSize = 6;
        amount.GameObject.SetActive(false);

        var animator = button.GameObject.AddComponent<ChestAnimator>();
        animator.body = body.RectTransform;
        animator.lid = lid.RectTransform;
        animator.glow = glow.RectTransform;
        var chest = button.GameObject.AddComponent<Chest>();
        chest.animator = animator;
        chest.MyRewardItem = item;
        chest.moneyImage = coin.GameObject;
        chest.myRewardText = amount;
        button.OnClick.AddListener(chest.OpenChest);
        _ = chests;
    }

    static void BuildKeys(RectTransform room, ChestManager chests)
    {
        // A light pill behind the keys, so the used (dark) ones still read.
        var group = UiKit.Panel("KeyIcons", room, new Color(1, 1, 1, 0.16f), 80);
        group.RaycastTarget = false;
        At(group, KeysY - LowerTop, new Vector2(600, 170));
        chests.keyIcons = group.GameObject;
        chests.ChestPanelKeys = KeyRow(group.RectTransform, 140, 180);
    }

    static Image[] KeyRow(RectTransform parent, float size, float step)
    {
        var keys = new Image[3];
        for (int i = 0; i < keys.Length; i++)
        {
            var key = UiKit.Icon("Key" + i, parent, Icon.Key, Color.White);
            key.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * step, 0), new Vector2(size, size), new Vector2(0.5f, 0.5f));
            keys[i] = key;
        }
        return keys;
    }

    static void BuildButtons(GameSceneContext ctx, RectTransform room, ChestManager chests)
    {
        var extra = UiKit.Button("ExtraKeysButton", room, "", UiKit.Red, chests.TryGet3Keys, 64);
        var extraRoot = extra.Root();
        At(extraRoot, ExtraKeysY - LowerTop, new Vector2(760, 180));
        UiKit.VideoBadge(extra, 28, 124);
        var caption = UiKit.Text("Caption", extra, "+3 KEYS", 76);
        caption.Fill(170, 10, 150, 10);
        UiKit.Icon("Key", extra, Icon.Key).Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(110, 110), new Vector2(1, 0.5f));
        extraRoot.GameObject.SetActive(false);
        chests.rewardKeyButton = extraRoot.GameObject;

        var cont = UiKit.Button("ContinueButton", room, "NO, THANKS", UiKit.PanelLight.WithAlpha(0.3f), ctx.UI.HideChestPanel, 54);
        At(cont.Root(), ContinueY - LowerTop, new Vector2(460, 120));
        cont.Root().GameObject.SetActive(false);
        chests.continueButton = cont.Root().GameObject;

        var next = UiKit.Button("NextButton", room, "NEXT", UiKit.Green, ctx.UI.HideChestPanel, 76);
        At(next.Root(), NextY - LowerTop, new Vector2(560, 170));
        next.Root().GameObject.SetActive(false);
        chests.NextButton = next.Root().GameObject;
    }

    /// <summary>Three key icons at the top of the level-complete screen; keys not held keep a dark tint.</summary>
    static void BuildLevelCompleteKeys(GameSceneContext ctx, ChestManager chests)
    {
        if (ctx.UI.levelComplete?.GetComponent<RectTransform>() is not { } screen) return;
        // Top right, across from the balance: the rows under the title belong to the level's results.
        var row = UiKit.Panel("Keys", screen, UiKit.PanelColor, 60);
        row.RaycastTarget = false;
        row.Place(new Vector2(1, 1), new Vector2(-40, -60), new Vector2(400, 120), new Vector2(1, 1));
        chests.LevelCompleteKeys = KeyRow(row.RectTransform, 92, 120);
        foreach (var key in chests.LevelCompleteKeys) key.Color = new Color(0, 0, 0, 0.45f);
    }

    static Sprite? body, lid;

    /// <summary>The chest's box: planks with a dark rim, two metal bands and the lock plate.</summary>
    static Sprite BodySprite() => body ??= Paint("ChestBody", 270, 150, (p, w, h) =>
    {
        var c = new Vector2(w / 2f, h / 2f);
        p.Fill(q => Sdf.Box(q, c, c - new Vector2(2), 16), DarkWood);
        p.Fill(q => Sdf.Box(q, c, c - new Vector2(10), 10), Wood);
        for (int k = 1; k < 3; k++)
        {
            float y = h * k / 3f;
            p.Fill(q => Sdf.Box(q, new Vector2(c.X, y), new Vector2(w / 2f - 10, 2.5f), 1), DarkWood);
        }
        foreach (float x in new[] { w * 0.2f, w * 0.8f })
        {
            p.Fill(q => Sdf.Box(q, new Vector2(x, c.Y), new Vector2(15, h / 2f - 2), 4), DeepBand);
            p.Fill(q => Sdf.Box(q, new Vector2(x, c.Y), new Vector2(10, h / 2f - 6), 3), Band);
        }
        var plate = new Vector2(c.X, 34);
        p.Fill(q => Sdf.Box(q, plate, new Vector2(30, 30), 8), DeepBand);
        p.Fill(q => Sdf.Box(q, plate, new Vector2(24, 24), 6), Band);
        p.Fill(q => Sdf.Union(Sdf.Circle(q, plate - new Vector2(0, 5), 7), Sdf.Box(q, plate + new Vector2(0, 6), new Vector2(3.5f, 9), 1)), Color.FromHex("#3A2410"));
    });

    /// <summary>The lid: a rounded top with its own bands, darker underneath where it meets the box.</summary>
    static Sprite LidSprite() => lid ??= Paint("ChestLid", 280, 110, (p, w, h) =>
    {
        Func<Vector2, float> dome = q => Sdf.Union(Sdf.Box(q, new Vector2(w / 2f, h * 0.7f), new Vector2(w / 2f - 2, h * 0.3f - 2), 6),
            Ellipse(q, new Vector2(w / 2f, h * 0.62f), new Vector2(w / 2f - 2, h * 0.6f - 2)));
        p.Fill(dome, DarkWood);
        p.Fill(q => dome(q) + 8, Wood);
        foreach (float x in new[] { w * 0.21f, w * 0.79f })
        {
            p.Fill(q => Sdf.Intersect(dome(q), MathF.Abs(q.X - x) - 15), DeepBand);
            p.Fill(q => Sdf.Intersect(dome(q) + 4, MathF.Abs(q.X - x) - 10), Band);
        }
        p.Fill(q => Sdf.Intersect(dome(q), h - 12 - q.Y), DeepBand);
        p.Fill(q => Sdf.Box(q, new Vector2(w * 0.34f, h * 0.3f), new Vector2(w * 0.12f, 5), 5), new Color(1, 1, 1, 0.25f));
    });

    static float Ellipse(Vector2 q, Vector2 c, Vector2 r)
    {
        var d = (q - c) / r;
        return (d.Length() - 1) * MathF.Min(r.X, r.Y);
    }

    /// <summary>Each name is painted by one drawing only: the name is its key in the build cache.</summary>
    static Sprite Paint(string name, int w, int h, Action<SdfPainter, int, int> draw) => new(PictureCache.Texture("chest/" + name, () =>
    {
        var p = new SdfPainter(w, h, 1, DarkWood);
        draw(p, w, h);
        return p.ToTexture(name);
    }));
}
