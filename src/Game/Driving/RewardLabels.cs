using System.Globalization;

namespace Game.Driving;

/// <summary>The flip reward's "+N" labels, each made once per amount and kept: a flip (and a combo of them)
/// shows its reward without building a string in its frame.</summary>
public static class RewardLabels
{
    /// <summary>Amounts kept; past this many, a label is made each time (a reward tuned again and again).</summary>
    public const int Kept = 256;

    static readonly Dictionary<int, string> labels = new(Kept);
    static readonly Lock gate = new();

    /// <summary>"+" and the amount.</summary>
    public static string For(int amount)
    {
        lock (gate)
        {
            if (labels.TryGetValue(amount, out var label)) return label;
            label = "+" + amount.ToString(CultureInfo.InvariantCulture);
            if (labels.Count < Kept) labels[amount] = label;
            return label;
        }
    }

    /// <summary>Makes the labels of the first <paramref name="combos"/> flips of a combo ahead of them.</summary>
    public static void Prepare(int reward, int combos)
    {
        for (int k = 1; k <= combos; k++) For(reward * k);
    }
}
