using PedalFlip;

namespace Game.Tests.CommandLine;

public class AppIconTests
{
    /// <summary>The window takes the icon only as a full square of RGBA pixels; its rounded corners are clear
    /// and its middle (the car) is opaque and not the sky.</summary>
    [Fact]
    public void Icon_IsAFullRgbaSquare_WithClearCornersAndTheCarInTheMiddle()
    {
        var px = AppIcon.Paint();
        Assert.Equal(AppIcon.Size * AppIcon.Size * 4, px.Length);
        byte Alpha(int x, int y) => px[(y * AppIcon.Size + x) * 4 + 3];
        int last = AppIcon.Size - 1;
        Assert.All(new[] { Alpha(0, 0), Alpha(last, 0), Alpha(0, last), Alpha(last, last) }, a => Assert.Equal(0, a));
        int mid = (36 * AppIcon.Size + 32) * 4;
        Assert.Equal((236, 128, 32, 255), (px[mid], px[mid + 1], px[mid + 2], px[mid + 3]));
    }
}
