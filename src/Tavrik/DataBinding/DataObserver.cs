using Engine;
using Engine.Logging;
using Engine.UI;
using Tavrik.Variables;

namespace Tavrik.DataBinding;

/// <summary>Watches the variable behind a reference and passes each value on to <see cref="onModified"/>:
/// subscribed from the first frame until disabled (or destroyed), and again from each later enable, which
/// also pushes the current value at once.</summary>
public abstract class DataObserver<TRef, TVar, TEvent, T> : Behaviour
    where TRef : Reference<T, TVar>, new()
    where TVar : Variable<T>
    where TEvent : UiEvent<T>, new()
{
    public bool onStart = true;
    public TRef data = new() { type = Reference.Type.GlobalVariable };
    public TEvent onModified = new();
    protected bool isInitialized;

    readonly Action<T> listener;

    protected DataObserver() => listener = OnDataModified;

    /// <summary>Points the observer at a variable (the scene builders' wiring).</summary>
    public void Observe(TVar variable) => data.UseVariable(variable);

    /// <summary>An observed constant never changes: switch such a reference to its variable.</summary>
    public void OnInspectorChanged()
    {
        if (data.type != Reference.Type.Constant) return;
        Log.Info("Observed data can not be 'Constant', switching to 'Global'");
        data.type = Reference.Type.GlobalVariable;
    }

    protected override void Start()
    {
        isInitialized = true;
        if (data.type != Reference.Type.Constant) data.GetVariable()!.OnModified.AddListener(listener);
        if (onStart) OnDataModified(data.Value);
    }

    protected override void OnEnable()
    {
        if (!isInitialized) return;
        if (data.type != Reference.Type.Constant)
        {
            var v = data.GetVariable();
            if (v?.OnModified is null) return;
            v.OnModified.AddListener(listener);
        }
        OnDataModified(data.Value);
    }

    protected override void OnDisable()
    {
        if (data.type == Reference.Type.Constant) return;
        data.variable?.OnModified?.RemoveListener(listener);
    }

    public virtual void OnDataModified(T val) => onModified.Invoke(val);
}
