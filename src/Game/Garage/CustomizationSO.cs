using Engine;

namespace Game.Garage;

/// <summary>One cosmetic item's unlock: whether it is unlocked and the prefs key that records it (1 = unlocked).
/// The asset outlives scene loads; the store is the truth it is refreshed from at each load.</summary>
public sealed class CustomizationSO : DataAsset
{
    public bool isUnlocked;
    public string unlockItemName = "";
}
