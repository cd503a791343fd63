using System.Runtime.CompilerServices;
using Engine;

namespace Tavrik.Singletons;

/// <summary>The class-wide slot of one singleton type, kept per engine runtime: the game runs one runtime,
/// so this is one slot per type, while tests running engines side by side never see each other's instance.</summary>
internal static class RuntimeSlot<T> where T : class
{
    static readonly ConditionalWeakTable<EngineRuntime, StrongBox<T?>> slots = new();

    public static T? Get(EngineRuntime runtime) => slots.TryGetValue(runtime, out var box) ? box.Value : null;

    public static void Set(EngineRuntime runtime, T? value) => slots.GetOrCreateValue(runtime).Value = value;
}
