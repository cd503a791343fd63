/*
 * Holds a shared long; Deserialize bypasses the setter, leaving the change event to LoadAll.
 */
using System.Globalization;

namespace Tavrik.Variables;

public sealed class LongVariable : Variable<long>
{
    public override string Serialize() => value.ToString(CultureInfo.InvariantCulture);
    public override void Deserialize(string s) => value = TextForms.ParseLong(s);
}
