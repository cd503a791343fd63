using Engine;
using Engine.Services;

namespace Game.Services;

/// <summary>An authored haptic pattern asset.</summary>
public sealed class HapticPatternSO : DataAsset
{
    public required HapticPattern Pattern { get; init; }
}
