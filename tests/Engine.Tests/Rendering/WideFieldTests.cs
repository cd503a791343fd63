using Engine.Raylib.UI;

namespace Engine.Tests.Rendering;

public class WideFieldTests
{
    const int Size = 40;
    const float OnEdge = 128, Steps = 64;

    // Signed distance to the shape's edge, larger inside, in pixels.
    static float Disc(float x, float y) => 9.3f - MathF.Sqrt((x - 19.6f) * (x - 19.6f) + (y - 20.2f) * (y - 20.2f));

    // A square's outside distance is round at its corners: what a thick outline around a sharp glyph must be.
    static float Square(float x, float y)
    {
        float dx = MathF.Abs(x - 20.3f) - 7, dy = MathF.Abs(y - 19.8f) - 7;
        float outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0));
        return -(outside + MathF.Min(MathF.Max(dx, dy), 0));
    }

    [Theory]
    [InlineData("disc")]
    [InlineData("square")]
    public void FarBeyondTheNarrowFieldsReach_TheWideFieldGivesTheDistanceToTheEdge(string shape)
    {
        Func<float, float, float> distance = shape == "disc" ? Disc : Square;
        var narrow = new byte[Size * Size];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
            narrow[y * Size + x] = (byte)Math.Clamp(MathF.Round(OnEdge + Steps * distance(x, y)), 0, 255);
        var wide = new byte[Size * Size];
        WideField.Build(narrow, Size, Size, OnEdge, Steps, wide, new float[3 * Size * Size]);

        int checkedFar = 0;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float truth = distance(x, y);
            float got = (wide[y * Size + x] - 127.5f) / WideField.StepsPerPixel;
            if (truth > -WideField.Spread + 0.5f && truth < 1.5f)
            {
                Assert.True(MathF.Abs(got - truth) < 0.3f, $"({x}, {y}): {got:0.00} px, the edge is {truth:0.00} px away");
                if (truth < -3) checkedFar++;
            }
            else if (truth <= -WideField.Spread) Assert.Equal(0, wide[y * Size + x]);
            else if (truth >= 2) Assert.True(wide[y * Size + x] > 128, $"({x}, {y}) is inside");
        }
        Assert.True(checkedFar > 100);
    }

    [Fact]
    public void AShortBuffer_IsRefused()
    {
        var narrow = new byte[16];
        Assert.Throws<ArgumentException>(() => WideField.Build(narrow, 4, 4, OnEdge, Steps, new byte[16], new float[47]));
        Assert.Throws<ArgumentException>(() => WideField.Build(narrow, 4, 4, OnEdge, Steps, new byte[15], new float[48]));
    }
}
