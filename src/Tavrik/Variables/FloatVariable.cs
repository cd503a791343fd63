namespace Tavrik.Variables;

/// <summary>Stored with 7 significant digits, so a value read back may differ in its last bits.</summary>
public sealed class FloatVariable : Variable<float>
{
    public override string Serialize() => TextForms.Float(value);
    public override void Deserialize(string s) => value = TextForms.ParseFloat(s);
    public void Add(float x) => Value = value + x;
    public void Add(FloatVariable v) => Add(v.Value);
    public void Multiply(float x) => Value = value * x;
    public void Multiply(FloatVariable v) => Multiply(v.Value);
    public void Negate() => Value = -value;
}
