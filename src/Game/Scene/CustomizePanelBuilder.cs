using System.Numerics;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Garage;
using Game.Screens.UI;

namespace Game.Scene;

/// <summary>The garage's dressing room: the customize button under the car, the panel of six item buttons (icon,
/// lock overlay, worn mark, name), the random-unlock video button and the done button; the item models on
/// every car's garage picture; the item data assets.</summary>
public static class CustomizePanelBuilder
{
    public const string ITEMS_FOLDER = "Items";
    const float GridTop = -110, Cell = 240, Gap = 26, UnlockY = -800, DoneY = -990;

    static readonly Color Tile = Color.FromHex("#2A3360");
    static readonly Color TileWorn = Color.FromHex("#2F7D4A");

    public static void Build(RectTransform panel, GarageManager garage, float customizeY, float displayWidth)
    {
        garage.customizationItems = ItemAssets();

        var customize = UiKit.Button("CustomizeButton", panel, "CUSTOMIZE", UiKit.Purple, garage.OpenCustomizePanel, 66);
        customize.Root().Place(new Vector2(0.5f, 0.5f), new Vector2(0, customizeY), new Vector2(600, 150), new Vector2(0.5f, 0.5f));
        garage.customizeButton = customize.Root().GameObject;

        var items = Ui.Rect("CustomizePanel", panel);
        items.Place(new Vector2(0.5f, 0.5f), new Vector2(0, GridTop), new Vector2(4 * Cell + 3 * Gap, 2 * Cell + Gap), new Vector2(0.5f, 1));
        items.Transform.LocalScale = Vector3.Zero;
        garage.customizePanel = items.GameObject;

        var notWorn = TileSprite(Tile, null);
        var worn = TileSprite(TileWorn, UiKit.Yellow);
        garage.garageItems = new GarageItem[CosmeticItems.Count];
        for (int n = 0; n < CosmeticItems.Count; n++)
        {
            var def = CosmeticItems.All[n];
            // Hats on the top row, antennas centred below: the two kinds read apart at a glance.
            int[] row = def.IsAntenna ? [3, 5] : [0, 1, 2, 4];
            int col = Array.IndexOf(row, n);
            float x = (col - (row.Length - 1) * 0.5f) * (Cell + Gap);
            float y = def.IsAntenna ? -(Cell * 1.5f + Gap) : -Cell * 0.5f;
            const float size = Cell;
            var button = Ui.Button("Item" + n, items, notWorn, Color.White);
            button.PressedScale = 0.93f;
            button.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(x, y), new Vector2(size, size), new Vector2(0.5f, 0.5f));

            var icon = Ui.Image("Icon", button, CosmeticItems.Icon(n), Color.White);
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.Stretch(size * 0.18f, size * 0.3f, size * 0.18f, size * 0.06f);

            var lockOverlay = Ui.Image("Lock", button, SpriteFactory.RoundedRect(40), UiKit.Ink.WithAlpha(0.72f));
            lockOverlay.RaycastTarget = false;
            lockOverlay.RectTransform.Stretch();
            UiKit.Icon("Padlock", lockOverlay, Icon.Lock).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(size * 0.36f, size * 0.36f), new Vector2(0.5f, 0.5f));

            var mark = Ui.Image("Worn", button, SpriteFactory.Circle(128), UiKit.Green);
            mark.RaycastTarget = false;
            mark.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(size * 0.3f, size * 0.3f), new Vector2(0.5f, 0.5f));
            UiKit.Icon("Check", mark, Icon.Check).Fill(8, 8, 8, 8);
            mark.GameObject.SetActive(false);

            // Two words take two lines, so a name reads at the size of the other small print.
            var name = UiKit.Text("Name", button, def.Title, size * 0.125f);
            name.Place(new Vector2(0.5f, 0), new Vector2(0, size * 0.03f), new Vector2(size - 16, size * 0.3f), new Vector2(0.5f, 0));
            name.AutoSize = true;
            name.MinFontSize = size * 0.12f;
            name.Wrap = true;

            var item = button.GameObject.AddComponent<GarageItem>();
            item.myItemSO = garage.customizationItems[n];
            item.myItemNumber = n;
            item.isAntenna = def.IsAntenna;
            item.selectedSprite = worn;
            item.notSelectedSprite = notWorn;
            if (item.myItemSO.isUnlocked) lockOverlay.GameObject.SetActive(false);
            button.OnClick.AddListener(item.SetCustomizationItem);
            garage.garageItems[n] = item;
        }

        var unlock = UiKit.Button("UnlockRandomItem", panel, "", UiKit.Red, garage.TryRewardedItem, 60);
        var unlockRoot = unlock.Root();
        unlockRoot.Place(new Vector2(0.5f, 0.5f), new Vector2(0, UnlockY), new Vector2(720, 150), new Vector2(0.5f, 0.5f));
        UiKit.VideoBadge(unlock, 22, 106);
        var caption = UiKit.Text("Caption", unlock, "UNLOCK RANDOM", 58);
        caption.Fill(140, 10, 24, 10);
        caption.AutoSize = true;
        unlockRoot.Transform.LocalScale = Vector3.Zero;
        unlockRoot.GameObject.SetActive(false);
        garage.unlockItemWithRewardedButton = unlockRoot.GameObject;

        var done = UiKit.Button("DoneButton", panel, "DONE", UiKit.Green, garage.CloseCustomizePanel, 70);
        done.Root().Place(new Vector2(0.5f, 0.5f), new Vector2(0, DoneY), new Vector2(440, 140), new Vector2(0.5f, 0.5f));
        done.Root().GameObject.SetActive(false);
        garage.closeCustomizeButton = done.Root().GameObject;

        DressPictures(garage, displayWidth);
    }

    /// <summary>One data asset per item, kept across scene loads like any shared asset.</summary>
    static CustomizationSO[] ItemAssets()
    {
        var assets = EngineRuntime.Current.Assets;
        var items = new CustomizationSO[CosmeticItems.Count];
        for (int n = 0; n < items.Length; n++)
        {
            var def = CosmeticItems.All[n];
            items[n] = assets.Find<CustomizationSO>(def.Name) ?? assets.Register(new CustomizationSO
            {
                Name = def.Name,
                unlockItemName = def.UnlockKey,
            }, ITEMS_FOLDER);
        }
        return items;
    }

    /// <summary>Every car's garage display gets six item marks as children, by item number, each standing where the
    /// item sits on that car's side view and at its size; all hidden until worn.</summary>
    static void DressPictures(GarageManager garage, float displayWidth)
    {
        for (int c = 0; c < garage.garageDisplayCars.Length; c++)
        {
            var picture = garage.garageDisplayCars[c];
            float scale = CosmeticItems.AnchorsFor(c).Scale;
            for (int n = 0; n < CosmeticItems.Count; n++)
            {
                var (at, widthsPerMetre) = CarPictures.PictureFrame(c, CosmeticItems.PlaceOn(c, n));
                // A mark where the item sits on the car's side: the 3D view wears the items whose marks are shown.
                var rt = Ui.Rect(CosmeticItems.All[n].Name, picture);
                // The display keeps the picture's aspect, so a fraction of its width is a fraction of the picture's.
                float side = scale * CosmeticItems.PictureMetres * widthsPerMetre * displayWidth;
                rt.AnchorMin = rt.AnchorMax = at;
                rt.Pivot = new Vector2(0.5f, CosmeticItems.PictureBase / CosmeticItems.PictureMetres);
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = new Vector2(side, side);
                rt.GameObject.SetActive(false);
            }
        }
    }

    static Sprite TileSprite(Color fill, Color? frame)
    {
        const int size = 160, radius = 30;
        return new Sprite(PictureCache.Texture("item-tile/" + PictureCache.Key(fill) + "/" + (frame is { } edge ? PictureCache.Key(edge) : "none"), () =>
        {
            var p = new SdfPainter(size, size, 1, fill);
            var c = new Vector2(size * 0.5f);
            p.Fill(q => Sdf.Box(q, c, c - new Vector2(2), radius), fill);
            if (frame is { } f) p.Fill(q => MathF.Abs(Sdf.Box(q, c, c - new Vector2(8), radius - 6)) - 5, f);
            return p.ToTexture(frame is null ? "ItemTile" : "ItemTileWorn");
        }));
    }
}
