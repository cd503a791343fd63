using Tavrik.Events;

namespace Tavrik.Variables;

/// <summary>A variable of one value type with its change event. Writing a different value stores it, persists
/// it when bound and raises <see cref="OnModified"/>; writing the same value does nothing.</summary>
public abstract class Variable<T> : Variable
{
    public T editorValue = default!;
    internal T value = default!;
    GameEvent<T> onModified = new();

    public GameEvent<T> OnModified => onModified;

    public T Value
    {
        get => value;
        set
        {
            if (ValueEquals(this.value, value)) return;
            this.value = value;
            WriteToPrefs();
            onModified.Invoke(this, value);
        }
    }

    public static implicit operator T(Variable<T> variable) => variable.Value;

    /// <summary>Exact equality of the type: numbers by value (NaN equals NaN, 0 equals −0), text by content,
    /// engine objects by identity.</summary>
    protected virtual bool ValueEquals(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    protected override void OnEnable()
    {
        onModified = new GameEvent<T>();
        if (!bindToPrefs) value = editorValue;
    }

    public override object? GetValueAsObject() => value;

    public override void SetValueAsObject(object? obj)
    {
        if (obj is null && default(T) is null) { value = default!; return; }
        value = (T)obj!;
    }

    public override void ResetToEditorValue() => Value = editorValue;

    public override void InvokeModified()
    {
        editorValue = value;
        onModified?.Invoke(this, value);
    }

    internal override void Author(object? authored)
    {
        editorValue = authored is null ? default! : (T)authored;
        value = editorValue;
    }

    public override System.Type ValueType => typeof(T);

    public override void RaiseModifiedEvent() => onModified.Invoke(this, value);
}
