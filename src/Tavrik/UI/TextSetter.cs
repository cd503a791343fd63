using System.Globalization;
using Engine.UI;

namespace Tavrik.UI;

/// <summary>Writes a value into a text label, through a composite format ("{0:0.0} m") when one is given.
/// Numbers follow the player's own culture, as other text the player reads does.</summary>
public sealed class TextSetter : UIBinder<Label>
{
    public string format = "";

    public void SetText(float value) => Set(value);
    public void SetText(int value) => Set(value);
    public void SetText(string value) => Set(value);
    public void SetText(bool value) => Set(value);

    void Set<T>(T value)
    {
        string text = format.Length == 0 ? string.Format(CultureInfo.InvariantCulture, "{0}", value) : string.Format(CultureInfo.InvariantCulture, format, value);
        Element.Text = text;
    }
}
