namespace Engine;

/// <summary>The parameters of an animation state machine: triggers, booleans and floats by hash. It keeps the
/// values and counts the sets so that scene code and tests can read what was asked of it; no clips are played.</summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<int, float> floats = [];
    readonly Dictionary<int, bool> bools = [];
    readonly HashSet<int> triggers = [];

    /// <summary>How many parameter sets reached this animator.</summary>
    public int SetCount { get; private set; }

    /// <summary>The hash of a parameter name (FNV-1a over its UTF-16 units; stable across runs).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return unchecked((int)h);
    }

    public void SetTrigger(int hash) { triggers.Add(hash); SetCount++; }
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) => triggers.Remove(hash);
    /// <summary>True when the trigger is set and not yet consumed; reading consumes it.</summary>
    public bool ConsumeTrigger(int hash) => triggers.Remove(hash);
    public bool IsTriggerSet(int hash) => triggers.Contains(hash);

    public void SetBool(int hash, bool value) { bools[hash] = value; SetCount++; }
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int hash) => bools.TryGetValue(hash, out var v) && v;

    public void SetFloat(int hash, float value) { floats[hash] = value; SetCount++; }
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int hash) => floats.TryGetValue(hash, out var v) ? v : 0f;
}
