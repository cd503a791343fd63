/*
 * Holds a shared double; Deserialize assigns the field directly, so it raises no change event.
 */
namespace Tavrik.Variables;

/// <summary>Stored with 15 significant digits.</summary>
public sealed class DoubleVariable : Variable<double>
{
    public override string Serialize() => TextForms.Double(value);
    public override void Deserialize(string s) => value = TextForms.ParseDouble(s);
}
