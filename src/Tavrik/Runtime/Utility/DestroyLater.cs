using Engine;

namespace Tavrik.Runtime.Utility;

/// <summary>A destroy after a wait of game time, run as a routine on the component that asked for it.</summary>
internal static class DestroyLater
{
    public static void After(Behaviour owner, EngineObject? target, float seconds) => owner.StartRoutine(Wait(target, seconds));

    static IEnumerator<object?> Wait(EngineObject? target, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        EngineObject.Destroy(target);
    }
}
