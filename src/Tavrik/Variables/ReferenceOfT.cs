/*
 * Resolves a typed setting from whichever source m_type selects and passes reads and writes
 * through to it. Constants live in the reference itself, while both variable modes share the
 * variable field, which serves member mode as its lookup cache. Reading Value or calling
 * GetVariable fills that cache by reflection. Writing Value does no lookup, so a member reference
 * must be resolved before its first write.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Logging;

namespace Tavrik.Variables;

/// <summary>A value read from a constant, a variable, or a component's member variable (looked up by field
/// name on first read and cached).</summary>
public abstract class Reference<T, TVar> : Reference where TVar : Variable<T>
{
    public T constantValue = default!;
    public TVar? variable;
    public GameObject? sceneObject;
    public Component? behaviour;
    public string fieldName = "";

    protected Reference() { }

    protected Reference(T constant) => constantValue = constant;

    public T Value
    {
        get
        {
            if (m_type == Type.Constant) return constantValue;
            if (m_type == Type.GlobalVariable)
            {
                if (variable is not null) return variable.Value;
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Value reference of type {0} is set to use a variable which is null. Returning constant.", typeof(T).Name));
                return constantValue;
            }
            // Once cached, the variable stays in use even if the component's field is later given
            // another one.
            variable ??= LookUpMember();
            return variable.Value;
        }
        set
        {
            if (m_type == Type.Constant) { constantValue = value; return; }
            if (variable is null) throw new NullReferenceException("Reference of type " + typeof(T).Name + " holds no variable to write to");
            variable.Value = value;
        }
    }

    public override object? GetValue() => Value;

    public TVar? GetVariable()
    {
        // Other modes return the field as it is, possibly null, with no fallback to the constant.
        if (m_type == Type.MemberVariable && variable is null) variable = LookUpMember();
        return variable;
    }

    /// <summary>
    /// Leaves m_type alone: in constant mode Value still returns constantValue.
    /// </summary>
    public void SetVariable(TVar? var) => variable = var;

    public static System.Type GetWrappedType() => typeof(TVar);

    /// <summary>Points the reference at a shared variable.</summary>
    public void UseVariable(TVar var) { m_type = Type.GlobalVariable; variable = var; }

    /// <summary>Points the reference at the variable held in a field of a component.</summary>
    public void UseMember(Component owner, string field)
    {
        m_type = Type.MemberVariable;
        behaviour = owner;
        sceneObject = owner.GameObject;
        fieldName = field;
        // Drops the previous source's variable, which the ??= in the getter would otherwise keep
        // returning.
        variable = null;
    }

    TVar LookUpMember()
    {
        if (behaviour is null) throw new NullReferenceException("Member reference of type " + typeof(T).Name + " has no component");
        var field = FieldOf(behaviour.GetType(), fieldName)
            ?? throw new NullReferenceException($"{behaviour.GetType().Name} has no field '{fieldName}'");
        var held = (TVar?)field.GetValue(behaviour);
        return held ?? throw new MemberAccessException(
            $"The member variable '{fieldName}' of {behaviour.GetType().Name} is not set. Initialise the target member variable when its component is created and read it from that component's first frame on.");
    }

    static FieldInfo? FieldOf(System.Type type, string name)
    {
        // Climbs the base types because GetField does not return private fields inherited from a
        // base class. With DeclaredOnly, the most derived field of that name wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null) return f;
        }
        return null;
    }
}
