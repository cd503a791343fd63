using Engine;
using Game.Screens;
using Game.Services;

namespace Game.Garage;

/// <summary>The level-complete offer of the car whose unlock progress reached 100 %: a rewarded video makes it
/// owned and driven at once, then the game moves on to the next level.</summary>
public sealed class DriveNowButton : Behaviour
{
    public GarageManager? garageManager;
    public int carToBeSelected;
    public UIManager? uIManager;

    protected override void Awake()
    {
        garageManager = FindObjectOfType<GarageManager>();
        uIManager = FindObjectOfType<UIManager>();
    }

    // Debug key: take the offer without a video.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.A)) SelectCar();
    }

    public void UnlockWithRewarded() => AdManager.Instance.ShowRewarded(SelectCar, null, true);

    public void SelectCar()
    {
        if (garageManager is null) return;
        garageManager.currentSelectedCar = carToBeSelected;
        Preferences.SetInt(GarageManager.CURRENT_SELECTED_CAR_KEY, carToBeSelected);
        garageManager.ChangeCurrentSelectedCar();
        var car = garageManager.cars[carToBeSelected];
        car.isUnlocked = true;
        Preferences.SetInt(car.unlockCarName, 1);
        uIManager?.RewardedWorkAround();
    }
}
