using System.Runtime.CompilerServices;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class SolverPrecompileTests
{
    [Fact]
    public void FullyOptimizedSolverMethods_AreJitter2sContactSolver_AndEachCompilesAhead()
    {
        var methods = PhysicsWorld.FullyOptimizedSolverMethods();
        var names = methods.Select(m => m.DeclaringType!.Name + "." + m.Name).ToList();

        // The solver's per-contact steps: what the first touch in play would otherwise compile on the game thread.
        Assert.Contains("Contact.Initialize", names);
        Assert.Contains("Contact.PrepareForIterationAccelerated", names);
        Assert.Contains("Contact.IterateAccelerated", names);
        foreach (var m in methods) RuntimeHelpers.PrepareMethod(m.MethodHandle);
    }
}
