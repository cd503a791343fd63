using Engine;

namespace Tavrik.RuntimeCollections;

/// <summary>A data asset holding an ordered list that scene components share; the untyped view used by the
/// random item providers.</summary>
public abstract class RuntimeCollection : DataAsset
{
    public abstract int Count { get; }
    public abstract object? GetAsObject(int index);
}
