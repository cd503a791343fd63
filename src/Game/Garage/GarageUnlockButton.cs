using System.Globalization;
using Engine;
using Engine.UI;
using Game.Economy;
using Game.Services;

namespace Game.Garage;

/// <summary>The garage's buy-with-money and unlock-with-video buttons for the highlighted locked car.
/// Both arrays are ordered by roster index − 1 (cars 1 to 8).</summary>
public sealed class GarageUnlockButton : Behaviour
{
    public CarSO[] carDatas = [];
    public GameObject[] LockedCarImages = [];
    public int currentCarData;
    public UpgradeManager? upgradeManager;
    public Label? CarCostText;
    public Button? selectButton;
    public GarageManager? garageManager;

    protected override void Awake()
    {
        upgradeManager = FindObjectOfType<UpgradeManager>();
        garageManager = FindObjectOfType<GarageManager>();
    }

    /// <summary>Buys the car when the stored balance covers its price; otherwise nothing happens.</summary>
    public void BuyCar()
    {
        int balance = Preferences.GetInt(UpgradeManager.MONEY_KEY, 0);
        int price = carDatas[currentCarData].UnlockPrice;
        if (balance < price) return;
        using var purchase = Preferences.Batch();
        upgradeManager?.SpendMoney(price);
        UnlockCar();
    }

    public void TryRewardedUnlock() => AdManager.Instance.ShowRewarded(UnlockCar, null, true);

    public void UnlockCar()
    {
        var data = carDatas[currentCarData];
        data.isUnlocked = true;
        var button = LockedCarImages[currentCarData].GetComponent<GarageCar>();
        if (button?.myCarSO is { } listed) listed.isUnlocked = true;
        button?.ShowOwned();
        Preferences.SetInt(data.unlockCarName, 1);
        garageManager?.ChangeGarageActiveCar();
    }

    public void UpdateCarCost()
    {
        if (CarCostText is not null) CarCostText.Text = carDatas[currentCarData].UnlockPrice.ToString(CultureInfo.InvariantCulture);
    }
}
