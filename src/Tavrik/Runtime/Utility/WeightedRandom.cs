using Engine;

namespace Tavrik.Runtime.Utility;

public static class WeightedRandom
{
    /// <summary>One of <paramref name="values"/> with the chance of its weight. The weights array is left
    /// holding its running sums.</summary>
    public static T Get<T>(T[] values, float[] weights)
    {
        if (values.Length != weights.Length) throw new ArgumentException("Length of values and weights should be equal.");
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++) weights[i] = sum += weights[i];
        float total = weights.Length > 0 ? weights[^1] : 0f;
        float r = EngineRandom.Range(0f, total);
        for (int j = 0; j < weights.Length; j++)
            if (weights[j] > r) return values[j];
        float last = weights.Length > 0 ? weights[^1] : 0f;
        throw new InvalidOperationException("Could not select weighted random value: " + r + " - " + total + " - " + last);
    }
}
