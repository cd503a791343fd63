using Engine;

namespace Tavrik.Runtime.Utility;

/// <summary>Destroys an object at once or after <see cref="delay"/> seconds of game time.</summary>
public sealed class Destroyer : Behaviour
{
    public EngineObject? objectToDestroy;
    public float delay = 1f;
    public bool onAwake;

    protected override void Awake()
    {
        if (!onAwake) return;
        if (delay > 0f) Destroy();
        else EngineObject.Destroy(objectToDestroy);
    }

    public void Destroy()
    {
        if (delay > 0f) DestroyLater.After(this, objectToDestroy, delay);
        else EngineObject.Destroy(objectToDestroy);
    }
}
