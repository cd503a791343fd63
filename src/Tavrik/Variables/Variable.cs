using Engine;
using Engine.Logging;

namespace Tavrik.Variables;

/// <summary>A data asset holding one shared value. Bound variables write their text form to the prefs store
/// under <see cref="PrefsKey"/> on every change and are read back by <see cref="LoadAll"/>.</summary>
public abstract class Variable : DataAsset
{
    public const string PrefsKeyPrefix = "Variable_";
    public const string ContentFolder = "Variables";

    internal bool bindToPrefs;

    public bool BindToPrefs => bindToPrefs;
    public string PrefsKey => PrefsKeyPrefix + Name;

    public abstract object? GetValueAsObject();
    public abstract void SetValueAsObject(object? obj);
    public abstract void InvokeModified();
    public abstract void ResetToEditorValue();
    public virtual string Serialize() => GetValueAsObject()?.ToString() ?? "";
    public virtual void Deserialize(string s) => throw new NotSupportedException(GetType().Name + " has no text form");
    public virtual bool CanBeBoundToPrefs() => true;
    public virtual void OnInspectorChanged() { }
    public abstract void RaiseModifiedEvent();

    /// <summary>Sets the authored value (editor value and current value) before the asset is registered.</summary>
    internal abstract void Author(object? authored);

    /// <summary>The type of value the variable holds.</summary>
    public abstract System.Type ValueType { get; }

    /// <summary>Sets the prefs binding while an asset is authored (content files); only for types that can be bound.</summary>
    public void SetBindToPrefs(bool bind)
    {
        if (bind && !CanBeBoundToPrefs()) throw new InvalidOperationException(GetType().Name + " cannot be bound to the prefs store");
        bindToPrefs = bind;
    }

    sealed class Registry
    {
        public Dictionary<string, Variable>? variables;
        public List<Variable>? prefsVariables;
    }

    static Registry R
    {
        get
        {
            var r = RuntimeSlot<Registry>.Current;
            if (r is null) RuntimeSlot<Registry>.Current = r = new Registry();
            return r;
        }
    }

    /// <summary>Bound variables of the last load, in load order; null before the first load.</summary>
    public static IReadOnlyList<Variable>? PrefsVariables => R.prefsVariables;

    /// <summary>Indexes every variable asset of the "Variables" folder by name, restores the bound ones from
    /// the prefs store and raises every change event once. A stored text that does not parse is left in
    /// the store and logged; the variable keeps its value.</summary>
    public static void LoadAll()
    {
        var r = R;
        if (r.prefsVariables is { } previous)
            foreach (var v in previous) v.ResetToEditorValue();
        r.variables = new Dictionary<string, Variable>(16);
        r.prefsVariables = new List<Variable>(8);
        foreach (var v in EngineRuntime.Current.Assets.InFolder<Variable>(ContentFolder))
        {
            r.variables.Add(v.Name, v);
            if (!v.bindToPrefs) v.ResetToEditorValue();
            else
            {
                try
                {
                    r.prefsVariables.Add(v);
                    if (Preferences.HasKey(v.PrefsKey)) v.Deserialize(Preferences.GetString(v.PrefsKey));
                    else v.ResetToEditorValue();
                }
                catch (Exception e)
                {
                    Log.Warning("Stored value of variable '" + v.Name + "' under '" + v.PrefsKey + "' could not be read, keeping " + v.Serialize() + ": " + e);
                }
            }
            v.RaiseModifiedEvent();
        }
    }

    /// <summary>Writes every bound variable and flushes the prefs store.</summary>
    public static void SavePrefsVariables()
    {
        var list = R.prefsVariables;
        if (list is null) return;
        foreach (var v in list) Preferences.SetString(v.PrefsKey, v.Serialize());
        Preferences.Flush();
    }

    public static T Get<T>(string name) where T : Variable
    {
        var r = R;
        if (r.variables is null || r.variables.Count == 0) LoadAll();
        if (!r.variables!.TryGetValue(name, out var v)) throw new KeyNotFoundException("Variable with name " + name + " is not loaded.");
        return (T)v;
    }

    /// <summary>A new in-memory variable, enabled at once and not registered by name.</summary>
    public static T Create<T>() where T : Variable, new() => EngineRuntime.Current.Assets.Register(new T());

    /// <summary>Writes the current text form under the key when bound (called by the typed setter).</summary>
    protected void WriteToPrefs()
    {
        if (bindToPrefs) Preferences.SetString(PrefsKey, Serialize());
    }
}
