using Engine;

namespace Game.Services;

/// <summary>The game's random choices (praise texts, bot names), seeded per runtime so replays repeat.</summary>
public static class GameRandom
{
    const int SEED = 20261223;

    static Random R
    {
        get
        {
            var r = RuntimeSlot<Random>.Current;
            if (r is null) RuntimeSlot<Random>.Current = r = new Random(SEED);
            return r;
        }
    }

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static void Seed(int seed) => RuntimeSlot<Random>.Current = new Random(seed);
}
