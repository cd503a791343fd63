using System.Numerics;

namespace Engine.UI;

/// <summary>A text label in its rectangle: size in canvas units, nine-way alignment, wrapping, shrinking to fit,
/// an outline and a drop shadow. Labels let the pointer through unless told otherwise.</summary>
public sealed class Label : Graphic
{
    string text = "";
    readonly TextLayout layout = new();

    public Label() => RaycastTarget = false;

    public string Text { get => text; set => text = value ?? ""; }

    /// <summary>Font size in canvas units (roughly the height of a line).</summary>
    public float FontSize { get; set; } = 60;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 16;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineSize { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);

    /// <summary>Drop shadow offset in canvas units (y up); zero draws none.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>The lines for the current rectangle and font.</summary>
    public TextLayout Layout => GetLayout(FontMetrics.Current);

    internal TextLayout GetLayout(IFontMetrics metrics)
    {
        layout.Update(this, RectTransform.Rect, metrics);
        return layout;
    }

    /// <summary>Width of the text on one line at <see cref="FontSize"/>, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = FontMetrics.Current;
            float w = 0, line = 0;
            foreach (char c in text)
            {
                if (c == '\n') { w = MathF.Max(w, line); line = 0; continue; }
                line += m.Advance(c, Bold);
            }
            return MathF.Max(w, line) * FontSize;
        }
    }
}
