using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half a unit of font size wide, lines one unit apart.</summary>
    sealed class Monospace : IFontMetrics
    {
        public float Advance(char c, bool bold) => 0.5f;
        public float LineHeight => 1;
    }

    // Rectangle 500 × 300 units, font size 100: 10 characters a line, 3 lines.
    [Theory]
    [InlineData("GO", false, false, 100, new[] { "GO" })]
    [InlineData("TAP TO PLAY NOW", true, false, 100, new[] { "TAP TO", "PLAY NOW" })]
    [InlineData("TAP UNBREAKABLEWORD", true, false, 100, new[] { "TAP", "UNBREAKABLEWORD" })]   // overflows, never cut
    [InlineData("UNBREAKABLEWORD", true, true, 66.67f, new[] { "UNBREAKABLEWORD" })]
    [InlineData("ONE\nTWO", false, false, 100, new[] { "ONE", "TWO" })]
    [InlineData("TWENTY CHARACTERS!!", false, true, 52.63f, new[] { "TWENTY CHARACTERS!!" })]   // shrinks to fit one line
    [InlineData("A B C D E F G H I J K L M N O P", true, true, 90.9f, new[] { "A B C D E F", "G H I J K L", "M N O P" })]  // 4 lines at 100, 3 from 90.9 down
    public void Lines_WrapAtSpaces_AndAutoSizeShrinksUntilTheTextFits(string text, bool wrap, bool autoSize, float size, string[] lines)
    {
        using var host = new HeadlessHost();
        var label = Ui.Label("Label", Ui.Canvas(), text, 100);
        label.RectTransform.SizeDelta = new Vector2(500, 300);
        label.Wrap = wrap;
        label.AutoSize = autoSize;
        label.MinFontSize = 10;

        var layout = label.GetLayout(new Monospace());
        Assert.Equal(lines, layout.Lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd()));
        Assert.InRange(layout.FontSize, size * 0.99f, size * 1.001f);
    }
}
