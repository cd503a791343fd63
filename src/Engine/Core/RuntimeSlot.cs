using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A class-wide value kept per engine runtime. A game process runs one runtime, so this behaves as one
/// static field, while engines run side by side in tests never see each other's value.</summary>
public static class RuntimeSlot<T>
{
    static readonly ConditionalWeakTable<EngineRuntime, StrongBox<T?>> slots = new();

    public static T? Get(EngineRuntime runtime) => slots.TryGetValue(runtime, out var box) ? box.Value : default;

    public static void Set(EngineRuntime runtime, T? value) => slots.GetOrCreateValue(runtime).Value = value;

    /// <summary>The value of the current runtime; the default when no runtime runs on this thread.</summary>
    public static T? Current
    {
        get => EngineRuntime.HasCurrent ? Get(EngineRuntime.Current) : default;
        set => Set(EngineRuntime.Current, value);
    }
}

public static class RuntimeSlot
{
    /// <summary>The current runtime's slot for an engine object; one that was destroyed reads as empty.</summary>
    public static T? Live<T>() where T : EngineObject
    {
        var held = RuntimeSlot<T>.Get(EngineRuntime.Current);
        return EngineObject.IsAlive(held) ? held : null;
    }
}
