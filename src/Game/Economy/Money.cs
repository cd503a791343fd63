namespace Game.Economy;

/// <summary>Money and counters are 32-bit in the store: sums saturate at the ends of the range instead of
/// wrapping round to a negative balance.</summary>
public static class Money
{
    public static int Add(int balance, long amount) => Clamp(balance + amount);

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>A float amount as whole money: NaN is nothing, beyond the range saturates.</summary>
    public static int Clamp(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= int.MaxValue) return int.MaxValue;
        if (value <= int.MinValue) return int.MinValue;
        return (int)value;
    }
}
