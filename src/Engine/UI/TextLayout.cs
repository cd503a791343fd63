namespace Engine.UI;

/// <summary>One laid-out line: a span of the text and its width in units (trailing spaces left out).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>Lines of a label for a rectangle: wrapped at spaces (a word longer than the line overflows it rather
/// than being cut), and with auto-size the largest font size that fits. Rebuilt only when an input changes.</summary>
public sealed class TextLayout
{
    readonly List<TextLine> lines = [];

    // What the current lines were built from.
    string? text;
    float width = float.NaN, height, fontSize, minFontSize, lineSpacing;
    bool wrap, autoSize, bold;
    IFontMetrics? metrics;

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The size the lines were laid out at (below the label's size when auto-size shrank it).</summary>
    public float FontSize { get; private set; }

    /// <summary>Baseline-to-baseline distance in units.</summary>
    public float LineHeight { get; private set; }

    /// <summary>Widest line in units.</summary>
    public float Width { get; private set; }

    public float Height => lines.Count * LineHeight;

    internal void Update(Label label, Rect rect, IFontMetrics m)
    {
        string t = label.Text;
        if (metrics == m && width == rect.Width && height == rect.Height && fontSize == label.FontSize
            && minFontSize == label.MinFontSize && lineSpacing == label.LineSpacing && wrap == label.Wrap
            && autoSize == label.AutoSize && bold == label.Bold && (ReferenceEquals(text, t) || string.Equals(text, t, StringComparison.Ordinal)))
            return;
        text = t;
        metrics = m;
        width = rect.Width;
        height = rect.Height;
        fontSize = label.FontSize;
        minFontSize = MathF.Min(label.MinFontSize, label.FontSize);
        lineSpacing = label.LineSpacing;
        wrap = label.Wrap;
        autoSize = label.AutoSize;
        bold = label.Bold;

        Build(fontSize);
        if (!autoSize || Fits()) return;
        float lo = minFontSize, hi = fontSize, best = minFontSize;
        for (int i = 0; i < 10; i++)
        {
            float mid = (lo + hi) * 0.5f;
            Build(mid);
            if (Fits()) { best = mid; lo = mid; }
            else hi = mid;
        }
        Build(best);
    }

    bool Fits()
    {
        const float slack = 0.01f;
        if (Height > height + slack) return false;
        return Width <= width + slack;
    }

    void Build(float size)
    {
        var m = metrics!;
        var s = text!;
        FontSize = size;
        LineHeight = m.LineHeight * size * lineSpacing;
        lines.Clear();
                Width = 0;
        float max = wrap ? width : float.PositiveInfinity;
        int start = 0, lastSpace = -1;
        float lineWidth = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n')
            {
                Emit(start, i - start, size);
                start = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            float adv = m.Advance(c, bold) * size;
            if (c != ' ' && lineWidth + adv > max && lastSpace >= start)
            {
                Emit(start, lastSpace - start, size);
                start = lastSpace + 1;
                lineWidth = Measure(s, start, i - start, size);
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            lineWidth += adv;
        }
        Emit(start, s.Length - start, size);
    }

    void Emit(int start, int length, float size)
    {
        int trimmed = length;
        while (trimmed > 0 && text![start + trimmed - 1] == ' ') trimmed--;
        float w = Measure(text!, start, trimmed, size);
        lines.Add(new TextLine(start, length, w));
        if (w > Width) Width = w;
    }

    float Measure(string s, int start, int length, float size)
    {
        float w = 0;
        for (int i = start; i < start + length; i++) w += metrics!.Advance(s[i], bold);
        return w * size;
    }
}
