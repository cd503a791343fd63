/*
 * Holds a shared colour whose arithmetic goes through the Value setter, so a changed result is
 * persisted when bound and announced.
 */
using Engine;

namespace Tavrik.Variables;

/// <summary>Stored as "r&amp;g&amp;b&amp;a" in the float form.</summary>
public sealed class ColorVariable : Variable<Color>
{
    public override string Serialize() =>
        TextForms.Float(value.R) + "&" + TextForms.Float(value.G) + "&" + TextForms.Float(value.B) + "&" + TextForms.Float(value.A);

    public override void Deserialize(string s)
    {
        // Throws on a missing or unreadable part before value is assigned, so the old colour
        // survives.
        var f = TextForms.ParseFloats(s, 4);
        value = new Color(f[0], f[1], f[2], f[3]);
    }

    public void Multiply(Color c) => Value = new Color(value.R * c.R, value.G * c.G, value.B * c.B, value.A * c.A);
    public void Add(Color c) => Value = new Color(value.R + c.R, value.G + c.G, value.B + c.B, value.A + c.A);
}
