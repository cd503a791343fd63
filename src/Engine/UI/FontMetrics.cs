namespace Engine.UI;

/// <summary>The measures of the font text is drawn with, per unit of font size, so that wrapping and fitting
/// are decided the same way headless and on screen.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of a character.</summary>
    float Advance(char c, bool bold);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight { get; }
}

public static class FontMetrics
{
    /// <summary>The loaded font's measures; the backend sets them when it loads its font.</summary>
    public static IFontMetrics Current { get; set; } = Approximate.Instance;

    /// <summary>Widths of a typical sans-serif face, for headless runs.</summary>
    public sealed class Approximate : IFontMetrics
    {
        public static readonly Approximate Instance = new();

        public float LineHeight => 1.17f;

        public float Advance(char c, bool bold)
        {
            float w = c switch
            {
                ' ' => 0.32f,
                'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'I' => 0.3f,
                'm' or 'w' or 'M' or 'W' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                _ => 0.58f,
            };
            return bold ? w * 1.06f : w;
        }
    }
}
