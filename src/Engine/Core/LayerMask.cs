namespace Engine;

/// <summary>A set of the 32 physics layers.</summary>
public readonly record struct LayerMask(int Value)
{
    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
