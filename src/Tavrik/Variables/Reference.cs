namespace Tavrik.Variables;

/// <summary>An authored setting that comes from a constant, a shared variable asset, or a variable held in a
/// field of another scene component.</summary>
public abstract class Reference
{
    public enum Type { Constant = 0, GlobalVariable = 1, MemberVariable = 2 }

    protected Type m_type = Type.Constant;

    public Type type { get => m_type; set => m_type = value; }

    public abstract object? GetValue();
}
