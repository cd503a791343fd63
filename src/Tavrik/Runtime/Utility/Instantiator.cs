using Engine;

namespace Tavrik.Runtime.Utility;

/// <summary>Makes a copy of a template, destroyed again after <see cref="destroyAfter"/> seconds when positive.</summary>
public sealed class Instantiator : Behaviour
{
    public Prefab? template;
    public float destroyAfter = -1f;
    public bool onAwake;

    protected override void Awake()
    {
        if (onAwake) Instantiate();
    }

    public GameObject? Instantiate()
    {
        if (template is null) return null;
        var copy = template.Instantiate();
        if (destroyAfter > 0f) DestroyLater.After(this, copy, destroyAfter);
        return copy;
    }
}
