using Engine;
using Engine.UI;

namespace Game.Garage;

/// <summary>An item button of the customization panel. Child 0 is the item's icon (the chest room shows its
/// sprite), child 1 the lock overlay, child 2 the worn mark. Tapping it puts the item on the highlighted car
/// (taking off the other item of its kind) or, when worn, takes it off; the choice is stored per car.</summary>
public sealed class GarageItem : Behaviour
{
    public GarageManager? garageManager;
    public CustomizationSO? myItemSO;
    public int myItemNumber;
    public Sprite? selectedSprite, notSelectedSprite;
    public bool isSelected;
    public bool isAntenna;

    protected override void Awake()
    {
        garageManager = FindObjectOfType<GarageManager>();
        if (myItemSO is { isUnlocked: true }) SetChildActive(1, false);
    }

    /// <summary>The icon sprite (the first child's image).</summary>
    public Sprite? IconSprite => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>()?.Sprite : null;

    public void SetCustomizationItem()
    {
        if (garageManager is null || myItemSO is not { isUnlocked: true }) return;
        int c = garageManager.currentSelectedCarGarage;
        if (!isSelected)
        {
            if (isAntenna) garageManager.ResetAntennas();
            else garageManager.ResetHats();
            SetChildActive(2, true);
            SetPicture(selectedSprite);
            garageManager.ShowItemOn(c, myItemNumber, true);
            isSelected = true;
            if (GarageManager.IsRosterIndex(c)) Preferences.SetInt(GarageManager.ItemKey(c, isAntenna), myItemNumber);
            return;
        }
        if (GarageManager.IsRosterIndex(c)) Preferences.SetInt(GarageManager.ItemKey(c, isAntenna), -1);
        if (isAntenna) garageManager.ResetAntennas();
        else garageManager.ResetHats();
    }

    /// <summary>Takes this item off the highlighted car.</summary>
    public void ResetSelected()
    {
        isSelected = false;
        if (garageManager is not null) garageManager.ShowItemOn(garageManager.currentSelectedCarGarage, myItemNumber, false);
        SetChildActive(2, false);
        SetPicture(notSelectedSprite);
    }

    public void GetUnlocked()
    {
        if (myItemSO is null) return;
        myItemSO.isUnlocked = true;
        Preferences.SetInt(myItemSO.unlockItemName, 1);
        SetChildActive(1, false);
    }

    void SetPicture(Sprite? sprite)
    {
        if (sprite is not null && GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    void SetChildActive(int index, bool active)
    {
        if (Transform.ChildCount > index) Transform.GetChild(index).GameObject.SetActive(active);
    }
}
