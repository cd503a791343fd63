namespace Engine;

/// <summary>The engine's shared random generator, one per runtime; seedable so that tests and replays repeat.</summary>
public static class EngineRandom
{
    static System.Random R
    {
        get
        {
            var r = RuntimeSlot<System.Random>.Current;
            if (r is null) RuntimeSlot<System.Random>.Current = r = new System.Random();
            return r;
        }
    }

    public static void InitState(int seed) => RuntimeSlot<System.Random>.Current = new System.Random(seed);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max], both ends possible.</summary>
    public static float Range(float min, float max)
    {
        // 2^24 + 1 steps so that the upper end itself can come up.
        int step = R.Next(0, (1 << 24) + 1);
        return min + (max - min) * (step / (float)(1 << 24));
    }

    public static float Value => Range(0f, 1f);
}
