/*
 * Applies the configured frame rate target once, when the component awakes.
 */
using Engine;

namespace Tavrik.Runtime.Utility;

public sealed class TargetFrameRateSetter : Behaviour
{
    public int value = 60;

    protected override void Awake() => Time.TargetFrameRate = value;
}
