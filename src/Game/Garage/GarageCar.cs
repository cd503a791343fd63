using Engine;
using Engine.UI;
using Game.Economy;
using Game.Level;

namespace Game.Garage;

/// <summary>A car button of the garage list. Child 0 is the car's picture (tinted white once owned), child 1 the
/// lock overlay, hidden once the car can be unlocked or is owned.</summary>
public sealed class GarageCar : Behaviour
{
    public int unlockLevel;
    public LevelManager? levelManager;
    public UpgradeManager? upgradeManager;
    public CarSO? myCarSO;

    protected override void Awake()
    {
        upgradeManager = FindObjectOfType<UpgradeManager>();
        levelManager = FindObjectOfType<LevelManager>();
        if (levelManager is not null && levelManager.currentEventLevel >= unlockLevel) HideLock();
        if (myCarSO is { isUnlocked: true }) ShowOwned();
    }

    /// <summary>Hides the lock overlay and shows the picture in its own colours.</summary>
    public void ShowOwned()
    {
        HideLock();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
            picture.Color = Color.White;
    }

    void HideLock()
    {
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(false);
    }
}
