namespace Engine.Testing;

/// <summary>Bytes a stretch of work allocates on the test's thread, once the code under test is steady.</summary>
public static class SteadyBytes
{
    /// <summary>Measures <paramref name="stretch"/> up to three times and gives the least. Something that allocates
    /// every frame or every press shows in each try; what a loaded full run sometimes puts on the thread once (a few
    /// KB, source not found) shows in one try only.</summary>
    public static long Least(Action stretch) => Least(null, stretch);

    /// <summary>As <see cref="Least(Action)"/>, with <paramref name="setUp"/> run unmeasured before each try.</summary>
    public static long Least(Action? setUp, Action stretch)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            setUp?.Invoke();
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
