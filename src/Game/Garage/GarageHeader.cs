using System.Globalization;
using Engine;
using Engine.UI;
using Game.Economy;

namespace Game.Garage;

/// <summary>The garage's name of the highlighted car, its "driving" tag and the balance: redrawn only when what
/// they show changes, so the open garage allocates nothing per frame.</summary>
public sealed class GarageHeader : Behaviour
{
    public GarageManager? garage;
    public UpgradeManager? upgrades;
    public Label? carName;
    public GameObject? drivingTag;
    public Label? balance;
    public string[] names = [];

    int shownCar = -1, shownMoney = int.MinValue;

    protected override void LateUpdate()
    {
        // Closed, the panel sits at scale zero: nothing to redraw until it opens.
        if (garage is null || Transform.LocalScale.X <= 0) return;
        int c = garage.currentSelectedCarGarage, driven = garage.currentSelectedCar;
        if (c != shownCar)
        {
            shownCar = c;
            if (carName is not null && c >= 0 && c < names.Length) carName.Text = names[c];
        }
        if (drivingTag is not null)
        {
            bool show = c == driven && c >= 0 && c < garage.cars.Length && garage.cars[c].isUnlocked;
            if (drivingTag.ActiveSelf != show) drivingTag.SetActive(show);
        }
        int money = upgrades?.currentMoney ?? 0;
        if (money != shownMoney && balance is not null)
        {
            shownMoney = money;
            balance.Text = money.ToString(CultureInfo.InvariantCulture);
        }
    }
}
