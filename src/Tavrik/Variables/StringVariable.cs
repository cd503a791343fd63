/*
 * Holds shared text that starts empty rather than null; comparison is ordinal, so a change of case
 * counts.
 */
namespace Tavrik.Variables;

public sealed class StringVariable : Variable<string>
{
    public StringVariable() { editorValue = ""; value = ""; }
    public override string Serialize() => value ?? "";
    public override void Deserialize(string s) => value = s;
    protected override bool ValueEquals(string a, string b) => string.Equals(a, b, StringComparison.Ordinal);
}
