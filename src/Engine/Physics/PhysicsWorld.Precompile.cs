using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    static int solverCompileStarted;

    /// <summary>Jitter2 marks its contact solver for full optimization, which ahead-of-time code leaves out by
    /// design: each such method is compiled on its first call, and that is the first contact in play (about 10 ms
    /// on the game thread, in the first level). This compiles them once per process on a worker as the first
    /// world is made, long before a body touches anything. It only compiles: no physics object is made, so the
    /// simulation is untouched.</summary>
    static void CompileSolverAhead()
    {
        if (Interlocked.Exchange(ref solverCompileStarted, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            foreach (var method in FullyOptimizedSolverMethods())
            {
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException) { }
            }
        }, null);
    }

    /// <summary>The non-generic methods of Jitter2 marked for aggressive optimization (a generic one is compiled
    /// for each instantiation, which only its first use names).</summary>
    internal static List<MethodInfo> FullyOptimizedSolverMethods()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<MethodInfo>();
        foreach (var type in typeof(World).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsGenericMethodDefinition || method.IsAbstract) continue;
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0) found.Add(method);
            }
        }
        return found;
    }
}
