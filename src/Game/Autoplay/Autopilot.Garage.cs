using Engine;
using Engine.UI;
using Game.Economy;
using Game.Garage;
using Game.Screens;

namespace Game.Autoplay;

/// <summary>The autopilot's visits to the garage from the main menu, through the controls: it buys the cheapest
/// car it can afford and drives it, and puts an unlocked item on the driven car when a slot is empty. At most
/// one visit per scene, so the level is always played afterwards. After two losses of a level in a row it drives
/// the fastest car it owns, as a player held up by a level would: the cheapest car can be the slowest.</summary>
public sealed partial class Autopilot
{
    /// <summary>Buys a car it can afford (and drives it).</summary>
    public bool BuysCars = true;
    /// <summary>Puts unlocked hats and antennas on the driven car.</summary>
    public bool WearsItems = true;

    /// <summary>Cars bought and items put on, over the whole run.</summary>
    public int CarsBought, ItemsWorn;

    GarageManager? errandGarage;
    int buyTarget = -1, driveTarget = -1, wearTarget = -1;
    bool errandDone, leaving, boughtCounted, wornCounted;

    /// <summary>The next control of a garage visit, or null when there is nothing (more) to do there; while the
    /// screens move between the menu and the garage it is busy and the menu must wait.</summary>
    Button? NextGarageStep(UIManager ui, out bool busy)
    {
        busy = false;
        var garage = ui.garageManager;
        if (garage is null || (!BuysCars && !WearsItems)) return null;
        if (garage != errandGarage)
        {
            // A new scene: decide once what this visit is for.
            errandGarage = garage;
            errandDone = leaving = boughtCounted = wornCounted = false;
            buyTarget = BuysCars ? AffordableCar(garage) : -1;
            driveTarget = buyTarget;
            if (BuysCars && lossesInARow >= 2 && FastestOwnedCar(garage, buyTarget) is var fastest && fastest != garage.currentSelectedCar)
                driveTarget = fastest;
            wearTarget = WearsItems ? ItemToWear(garage, driveTarget >= 0 ? driveTarget : garage.currentSelectedCar) : -1;
            if (driveTarget < 0 && wearTarget < 0) errandDone = true;
        }
        if (errandDone) return null;
        busy = true;

        float scale = ui.GaragePanel is { ActiveInHierarchy: true } panel ? panel.Transform.LocalScale.X : 0;
        if (scale < 0.01f)
        {
            // Closed: either not yet visited, or the visit is over; wait until the menu stands still.
            bool menuShown = ui.MainMenuPanel is { ActiveInHierarchy: true } menu && menu.Transform.LocalScale.X >= 0.999f;
            if (!menuShown) return null;
            if (leaving)
            {
                errandDone = true;
                busy = false;
                return null;
            }
            // No garage on this menu (the first level's menu has none): nothing to do there after all.
            var enter = Usable(GameObject.Find("GarageButton"));
            if (enter is null)
            {
                errandDone = true;
                busy = false;
            }
            return enter;
        }
        if (scale < 0.95f) return null; // opening or closing
        CountOutcomes(garage);

        bool customizing = garage.customizePanel is { ActiveInHierarchy: true } cp && cp.Transform.LocalScale.X >= 0.95f;
        if (buyTarget >= 0 && !garage.cars[buyTarget].isUnlocked)
            return Highlight(garage, buyTarget) ?? Usable(garage.unlockWithMoneyButton);
        if (driveTarget >= 0 && garage.currentSelectedCar != driveTarget)
        {
            return Highlight(garage, driveTarget) ?? UIManager.Usable(garage.OKButton);
        }
        if (wearTarget >= 0 && !IsWorn(garage, wearTarget))
        {
            if (!customizing)
                return Highlight(garage, garage.currentSelectedCar) ?? Usable(garage.customizeButton);
            return UIManager.Usable(garage.garageItems[wearTarget].GetComponent<Button>());
        }
        if (customizing) return Usable(garage.closeCustomizeButton);
        leaving = true;
        return Usable(ui.GaragePanel!.Transform.Find("BackButton")?.GameObject);
    }

    void CountOutcomes(GarageManager garage)
    {
        if (!boughtCounted && buyTarget >= 0 && (garage.currentSelectedCar == buyTarget || driveTarget != buyTarget) && garage.cars[buyTarget].isUnlocked)
        {
            boughtCounted = true;
            CarsBought++;
        }
        if (!wornCounted && wearTarget >= 0 && IsWorn(garage, wearTarget))
        {
            wornCounted = true;
            ItemsWorn++;
        }
    }

    /// <summary>What the store says the driven car wears (the panel forgets its marks when it closes).</summary>
    static bool IsWorn(GarageManager garage, int item) =>
        GarageManager.IsRosterIndex(garage.currentSelectedCar)
        && GarageManager.StoredItem(garage.currentSelectedCar, garage.garageItems[item].isAntenna) == item;

    /// <summary>The arrow towards car <paramref name="c"/>, or null once it is highlighted.</summary>
    static Button? Highlight(GarageManager garage, int c)
    {
        if (garage.currentSelectedCarGarage == c) return null;
        return Usable(garage.currentSelectedCarGarage < c ? garage.rightArrow : garage.leftArrow);
    }

    static Button? Usable(GameObject? holder) =>
        holder is { ActiveInHierarchy: true } ? UIManager.Usable(holder.GetComponent<Button>() ?? holder.GetComponentInChildren<Button>()) : null;

    static int AffordableCar(GarageManager garage)
    {
        int money = FindObjectOfType<UpgradeManager>()?.currentMoney ?? 0;
        int level = garage.levelManager?.currentEventLevel ?? 0;
        int best = -1;
        for (int c = 1; c < garage.cars.Length && c < garage.GarageCars.Length; c++)
        {
            var car = garage.cars[c];
            if (car.isUnlocked || car.UnlockPrice > money) continue;
            if (garage.GarageCars[c].GetComponent<GarageCar>() is not { } listed || level < listed.unlockLevel) continue;
            if (best < 0 || car.UnlockPrice < garage.cars[best].UnlockPrice) best = c;
        }
        return best;
    }

    /// <summary>The car with the highest top speed among those owned (and <paramref name="buying"/>, about to be).</summary>
    static int FastestOwnedCar(GarageManager garage, int buying)
    {
        var catalog = Content.CarCatalog.Shared;
        int best = garage.currentSelectedCar;
        for (int c = 0; c < garage.cars.Length && c < catalog.Cars.Count; c++)
        {
            if (!garage.cars[c].isUnlocked && c != buying) continue;
            if (best < 0 || best >= catalog.Cars.Count || catalog[c].Physics.TopSpeed > catalog[best].Physics.TopSpeed) best = c;
        }
        return best;
    }

    /// <summary>An unlocked item for a slot the car leaves empty: a hat first, then an antenna.</summary>
    static int ItemToWear(GarageManager garage, int car)
    {
        if (!GarageManager.IsRosterIndex(car)) return -1;
        for (int k = 0; k < 2; k++)
        {
            bool antenna = k == 1;
            if (GarageManager.StoredItem(car, antenna) >= 0) continue;
            foreach (var item in garage.garageItems)
                if (item.isAntenna == antenna && item.myItemSO is { isUnlocked: true }) return item.myItemNumber;
        }
        return -1;
    }
}
