/*
 * Holds a shared int whose arithmetic goes through the Value setter, which persists and announces
 * changed results.
 */
using System.Globalization;

namespace Tavrik.Variables;

public sealed class IntVariable : Variable<int>
{
    public override string Serialize() => value.ToString(CultureInfo.InvariantCulture);
    public override void Deserialize(string s) => value = TextForms.ParseInt(s);
    /// <summary>
    /// Overflow wraps: int.MaxValue + 1 becomes int.MinValue.
    /// </summary>
    public void Add(int x) => Value = unchecked(value + x);
    public void Add(IntVariable v) => Add(v.Value);
    public void Multiply(int x) => Value = unchecked(value * x);
    public void Multiply(IntVariable v) => Multiply(v.Value);
    /// <summary>
    /// int.MinValue negates to itself, so the setter sees no change.
    /// </summary>
    public void Negate() => Value = unchecked(-value);
}
