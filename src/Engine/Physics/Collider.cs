namespace Engine.Physics;

/// <summary>Base of every collider shape. The physics layer fills in the shapes and their bodies.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Overlaps without a response; reports enter and exit instead of contacts.</summary>
    public bool IsTrigger { get; set; }
}
