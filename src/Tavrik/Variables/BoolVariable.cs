namespace Tavrik.Variables;

public sealed class BoolVariable : Variable<bool>
{
    public override string Serialize() => value ? "1" : "0";
    /// <summary>Exactly "1" is true; any other text (the word true included) is false.</summary>
    public override void Deserialize(string s) => value = s == "1";
    public void Negate() => Value = !value;
}
