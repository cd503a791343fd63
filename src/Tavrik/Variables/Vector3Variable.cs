/*
 * Holds a shared vector, replaced only after all three parts have parsed.
 */
using System.Numerics;

namespace Tavrik.Variables;

/// <summary>Stored as "x&amp;y&amp;z" in the float form.</summary>
public sealed class Vector3Variable : Variable<Vector3>
{
    public override string Serialize() => TextForms.Float(value.X) + "&" + TextForms.Float(value.Y) + "&" + TextForms.Float(value.Z);

    public override void Deserialize(string s)
    {
        var f = TextForms.ParseFloats(s, 3);
        value = new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Equals treats NaN as equal to NaN, unlike ==, so writing the same NaN again raises no event.
    /// </summary>
    protected override bool ValueEquals(Vector3 a, Vector3 b) => a.X.Equals(b.X) && a.Y.Equals(b.Y) && a.Z.Equals(b.Z);
}
