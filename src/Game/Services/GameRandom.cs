using Engine;

namespace Game.Services;

/// <summary>The game's random choices (praise texts, bot names), seeded per runtime. The generator draws the
/// same numbers as a seeded <see cref="System.Random"/> and its state can be read and put back, so a replay
/// starts its level from the very state the recording did.</summary>
public static class GameRandom
{
    const int SEED = 20261223;

    static SubtractiveRandom R
    {
        get
        {
            var r = RuntimeSlot<SubtractiveRandom>.Current;
            if (r is null) RuntimeSlot<SubtractiveRandom>.Current = r = new SubtractiveRandom(SEED);
            return r;
        }
    }

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : R.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static void Seed(int seed) => RuntimeSlot<SubtractiveRandom>.Current = new SubtractiveRandom(seed);

    /// <summary>The current runtime's generator state (58 numbers).</summary>
    public static int[] SaveState() => R.SaveState();

    public static void RestoreState(int[] state) => R.RestoreState(state);
}

/// <summary>Knuth's subtractive generator exactly as a seeded <see cref="System.Random"/> runs it, with its state
/// open: 55 numbers and two cursors.</summary>
public sealed class SubtractiveRandom
{
    const int MSEED = 161803398;
    readonly int[] seeds = new int[56];
    int inext, inextp;

    public SubtractiveRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - subtraction;
        seeds[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = seeds[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += int.MaxValue;
            }
        }
        inext = 0;
        inextp = 21;
    }

    int InternalSample()
    {
        int a = inext, b = inextp;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        int value = seeds[a] - seeds[b];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        seeds[a] = value;
        inext = a;
        inextp = b;
        return value;
    }

    public double NextDouble() => InternalSample() * (1.0 / int.MaxValue);

    /// <summary>An integer in [min, max); ranges wider than <see cref="int.MaxValue"/> are not used by the game.</summary>
    public int Next(int min, int max)
    {
        if (max <= min) return min;
        long range = (long)max - min;
        if (range > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(max), "range wider than int.MaxValue");
        return (int)(NextDouble() * range) + min;
    }

    public int[] SaveState()
    {
        var state = new int[58];
        Array.Copy(seeds, state, 56);
        state[56] = inext;
        state[57] = inextp;
        return state;
    }

    public void RestoreState(int[] state)
    {
        if (state.Length != 58) throw new ArgumentException("a generator state has 58 numbers", nameof(state));
        Array.Copy(state, seeds, 56);
        inext = state[56];
        inextp = state[57];
    }
}
