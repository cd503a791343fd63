using Engine;

namespace Game.Garage;

/// <summary>One car's ownership: its price, whether it is owned, and the prefs key that records the unlock.
/// The asset outlives scene loads; the store is the truth it is refreshed from at each load.</summary>
public sealed class CarSO : DataAsset
{
    public int UnlockPrice;
    public bool isUnlocked;
    public string unlockCarName = "";
}
