using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Tweening;
using Game.Content;
using Game.Services;

namespace Game.Garage;

/// <summary>The item side of the garage: the customization panel, the items worn by each car (stored per car),
/// the unlocks by video and by chest, and the items shown on the driven car and the garage pictures.</summary>
public sealed partial class GarageManager
{
    public const int ITEM_HOLDER_CHILD = 6;

    public CustomizationSO[] customizationItems = [];
    public GameObject? customizePanel;
    public GameObject? carScrollObject;
    public GameObject? unlockItemWithRewardedButton;
    public GameObject? rightArrow, leftArrow;
    public GameObject? closeCustomizeButton;
    public GarageItem[] garageItems = [];
    public List<GarageItem> lockedGarageItems = [];

    /// <summary>The OK button with its shadow: a styled button's face sits on a holder.</summary>
    GameObject? OkHolder => OKButton is null ? null : OKButton.GetComponentInParent<Game.Screens.UI.ButtonProxy>()?.GameObject ?? OKButton.GameObject;

    static readonly int[] HatNumbers = [0, 1, 2, 4];
    static readonly int[] AntennaNumbers = [3, 5];

    public static bool IsRosterIndex(int c) => c >= 0 && c < CarCatalog.RosterSize;

    /// <summary>"BuggySelectedItem" (the hat) or "BuggyAntenna" for roster car <paramref name="c"/>.</summary>
    public static string ItemKey(int c, bool antenna) => CarCatalog.RosterNames[c] + (antenna ? "Antenna" : "SelectedItem");

    public static int StoredItem(int c, bool antenna) => Preferences.GetInt(ItemKey(c, antenna), -1);

    /// <summary>Shows or hides item <paramref name="number"/> on car <paramref name="c"/>'s garage picture and on the car itself.</summary>
    public void ShowItemOn(int c, int number, bool visible)
    {
        if (c >= 0 && c < garageDisplayCars.Length) SetChild(garageDisplayCars[c].Transform, number, visible);
        if (c >= 0 && c < playerCars.Length && ItemHolder(playerCars[c]) is { } holder) SetChild(holder, number, visible);
    }

    static Transform? ItemHolder(GameObject car) => car.Transform.ChildCount > ITEM_HOLDER_CHILD ? car.Transform.GetChild(ITEM_HOLDER_CHILD) : null;

    static void SetChild(Transform parent, int index, bool active)
    {
        if (index >= 0 && index < parent.ChildCount) parent.GetChild(index).GameObject.SetActive(active);
    }

    public void ResetHats()
    {
        foreach (int n in HatNumbers) if (n < garageItems.Length) garageItems[n].ResetSelected();
    }

    public void ResetAntennas()
    {
        foreach (int n in AntennaNumbers) if (n < garageItems.Length) garageItems[n].ResetSelected();
    }

    /// <summary>The driven car shows what it wears (part of making a car the driven one).</summary>
    void ShowDrivenCarItems()
    {
        int c = currentSelectedCar;
        if (!IsRosterIndex(c) || ItemHolder(playerCars[c]) is not { } holder) return;
        for (int k = 0; k < 2; k++)
        {
            int worn = StoredItem(c, antenna: k == 1);
            if (worn >= 0) SetChild(holder, worn, true);
        }
    }

    public void OpenCustomizePanel()
    {
        carScrollObject?.SetActive(false);
        OkHolder?.SetActive(false);
        customizeButton?.SetActive(false);
        rightArrow?.SetActive(false);
        leftArrow?.SetActive(false);
        GrowFromZero(unlockItemWithRewardedButton);
        GrowFromZero(customizePanel);
        closeCustomizeButton?.SetActive(true);
        Log.Debug(currentSelectedCarGarage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Debug("asd" + Preferences.GetInt(ItemKey(0, false), -1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetItemUICustomizePanel();
    }

    static void GrowFromZero(GameObject? target)
    {
        if (target is null) return;
        target.SetActive(true);
        target.Transform.DoScale(Vector3.One, 0.5f);
    }

    /// <summary>Selects in the panel what the highlighted car has stored; nothing stored takes that kind off.</summary>
    void SetItemUICustomizePanel()
    {
        int c = currentSelectedCarGarage;
        if (!IsRosterIndex(c)) return;
        int hat = StoredItem(c, false);
        if (hat < 0) ResetHats();
        else if (hat < garageItems.Length) garageItems[hat].SetCustomizationItem();
        int antenna = StoredItem(c, true);
        if (antenna < 0) ResetAntennas();
        else if (antenna < garageItems.Length) garageItems[antenna].SetCustomizationItem();
    }

    public void CloseCustomizePanel()
    {
        if (unlockItemWithRewardedButton is not null)
        {
            unlockItemWithRewardedButton.SetActive(false);
            unlockItemWithRewardedButton.Transform.LocalScale = Vector3.Zero;
        }
        if (customizePanel is not null)
        {
            customizePanel.SetActive(false);
            customizePanel.Transform.LocalScale = Vector3.Zero;
        }
        RegrowIn(OkHolder);
        // Only an owned car can be dressed: a locked one keeps the button hidden.
        if (IsHighlightedCarOwned) RegrowIn(customizeButton);
        RegrowIn(carScrollObject)?.OnComplete(() =>
        {
            rightArrow?.SetActive(true);
            leftArrow?.SetActive(true);
        });
        closeCustomizeButton?.SetActive(false);
        foreach (var item in garageItems) item.isSelected = false;
    }

    bool IsHighlightedCarOwned =>
        currentSelectedCarGarage >= 0 && currentSelectedCarGarage < GarageCars.Length
        && GarageCars[currentSelectedCarGarage].GetComponent<GarageCar>() is { myCarSO.isUnlocked: true };

    static Tween? RegrowIn(GameObject? target)
    {
        if (target is null) return null;
        target.Transform.LocalScale = Vector3.Zero;
        target.SetActive(true);
        return target.Transform.DoScale(Vector3.One, 0.5f);
    }

    /// <summary>Every car's garage picture wears its stored items.</summary>
    public void SetItemUI()
    {
        for (int c = 0; c < garageDisplayCars.Length && IsRosterIndex(c); c++)
        {
            var picture = garageDisplayCars[c].Transform;
            int hat = StoredItem(c, false), antenna = StoredItem(c, true);
            if (hat >= 0) SetChild(picture, hat, true);
            if (antenna >= 0) SetChild(picture, antenna, true);
        }
    }

    public void TryRewardedItem() => AdManager.Instance.ShowRewarded(RewardRandomItem, null, true);

    /// <summary>A random item of those locked at the scene's start (less those already given by video) is unlocked.</summary>
    public void RewardRandomItem()
    {
        if (lockedGarageItems.Count == 0) return;
        var item = lockedGarageItems[GameRandom.Range(0, lockedGarageItems.Count)];
        item.GetUnlocked();
        unlockItemWithRewardedButton?.SetActive(false);
        lockedGarageItems.Remove(item);
    }

    /// <summary>Stored unlocks: a stored 1 under an item's key unlocks it (never the reverse).</summary>
    public void UpdateCustomizationSO()
    {
        foreach (var item in customizationItems)
            if (Preferences.GetInt(item.unlockItemName, 0) == 1) item.isUnlocked = true;
    }

    void BuildLockedItems()
    {
        lockedGarageItems.Clear();
        foreach (var item in garageItems)
            if (item.myItemSO is { isUnlocked: false }) lockedGarageItems.Add(item);
    }
}
