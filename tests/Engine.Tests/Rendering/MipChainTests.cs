using Engine.Raylib;

namespace Engine.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(126, 126, 7)]    // 63, 31, 15, 7, 3, 1
    [InlineData(512, 320, 10)]   // the height reaches 1 first, the width goes on
    [InlineData(1, 5, 3)]
    public void Levels_HalveDownToOnePixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        long expected = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void EachTexel_IsTheRoundedMeanOfTheTwoByTwoAboveIt()
    {
        // 3 x 2 down to 1 x 1: columns 0 and 1 of both rows make the texel; the odd third column has no level below it.
        byte[] px =
        [
            10, 0, 0, 255,   20, 0, 0, 255,   200, 0, 0, 255,
            30, 1, 0, 0,     41, 2, 0, 0,     200, 0, 0, 255,
        ];
        var chain = MipChain.Build(px, 3, 2);
        Assert.Equal(px, chain[..24]);
        Assert.Equal([25, 1, 0, 128], chain[24..28]);   // (10+20+30+41+2)/4, (0+0+1+2+2)/4, 0, (255*2+2)/4
        Assert.Equal(28, chain.Length);

        // 1 x 3 down to 1 x 1: the first two rows make the texel; the odd third row has no level below it.
        byte[] column = [0, 0, 0, 0,  100, 100, 100, 100,  255, 255, 255, 255];
        var down = MipChain.Build(column, 1, 3);
        Assert.Equal([50, 50, 50, 50], down[12..16]);
        Assert.Equal(16, down.Length);
    }

    [Fact]
    public void AUniformPicture_StaysUniformAtEveryLevel()
    {
        var px = new byte[126 * 126 * 4];
        for (int i = 0; i < px.Length; i += 4) (px[i], px[i + 1], px[i + 2], px[i + 3]) = (12, 200, 99, 7);
        var chain = MipChain.Build(px, 126, 126);
        for (int i = 0; i < chain.Length; i += 4) Assert.Equal([12, 200, 99, 7], chain[i..(i + 4)]);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(126, 126)]
    [InlineData(1, 5)]
    public void IntoAReusedBuffer_GivesTheSameLevels_AndLeavesTheRestAlone(int width, int height)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 + i / 7);
        var fresh = MipChain.Build(px, width, height);
        Assert.Equal(fresh.Length, MipChain.Size(width, height));
        // A pooled buffer is longer than asked for and holds an earlier picture's bytes.
        var reused = new byte[fresh.Length + 16];
        Array.Fill(reused, (byte)0xAB);
        MipChain.Build(px, width, height, reused);
        Assert.Equal(fresh, reused[..fresh.Length]);
        Assert.All(reused[fresh.Length..], b => Assert.Equal(0xAB, b));
        Assert.Throws<ArgumentException>(() => MipChain.Build(px, width, height, new byte[fresh.Length - 1]));
    }
}
