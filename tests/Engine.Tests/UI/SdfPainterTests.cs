using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class SdfPainterTests
{
    static readonly Func<Vector2, float> SmallDisc = q => Vector2.Distance(q, new Vector2(40, 40)) - 10;

    [Theory]
    [InlineData(64, 64)]     // painted one row after another
    [InlineData(300, 200)]   // painted on several cores, in a pooled buffer
    public void Picture_IsTheSameWhateverWasPaintedBefore(int width, int height)
    {
        var clean = Paint(width, height);
        // A picture that leaves every pixel opaque red behind in the buffer it gives back.
        var dirty = new SdfPainter(width, height, 1, Color.Red);
        dirty.Fill(_ => -1, Color.Red);
        dirty.ToTexture("dirty");

        var again = Paint(width, height);

        Assert.Equal(clean.Pixels, again.Pixels);
        int corner = 0;
        Assert.Equal([255, 255, 255, 0], clean.Pixels[corner..(corner + 4)]);   // edge colour, transparent
        int centre = (40 * width + 40) * 4;
        Assert.Equal([0, 0, 255, 255], clean.Pixels[centre..(centre + 4)]);
    }

    [Fact]
    public void Painter_IsSpentOnceItsTextureIsMade()
    {
        var p = new SdfPainter(200, 200, 1, Color.White);
        p.ToTexture("done");
        Assert.Throws<InvalidOperationException>(() => p.ToTexture("again"));
    }

    static Engine.Rendering.Texture2D Paint(int width, int height)
    {
        var p = new SdfPainter(width, height, 1, Color.White);
        p.Fill(SmallDisc, Color.Blue);
        return p.ToTexture("disc");
    }
}
