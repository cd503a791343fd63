namespace Game.Tests;

/// <summary>Bytes a stretch of frames allocates on the test's thread, once the game is steady.</summary>
static class SteadyBytes
{
    /// <summary>Measures <paramref name="stretch"/> up to three times and gives the least. Something that allocates
    /// every frame or every press shows in each try; what a full run sometimes puts on the game thread once, behind
    /// other tests' left-over workers, shows in one try only.</summary>
    public static long Least(Action stretch)
    {
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
