namespace Engine.Tests.Physics;

/// <summary>Tests that count a step's bytes run alone: beside other tests' worlds they counted 4–8 KB now and then
/// (Jitter2 shares state across the worlds of a process), alone always 0.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
