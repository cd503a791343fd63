using Engine.Raylib;

namespace Engine.Tests.Rendering;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(2560, 1440, 540, 1170)]
    [InlineData(1920, 1080, 462, 1000)]
    [InlineData(1280, 1024, 436, 944)]
    [InlineData(0, 0, 540, 1170)]
    public void DefaultSize_IsPortrait_AndFitsTheMonitorHeight(int monitorW, int monitorH, int w, int h)
    {
        var (dw, dh) = WindowPlacement.DefaultSize(monitorW, monitorH);
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(540f / 1170f, (float)dw / dh, 2);
    }

    [Theory]
    // A window left where a second monitor used to be comes back onto this one, grabbable by its title bar.
    [InlineData(5000, 300, 540, 1170, 1840, 300, 540, 1080)]
    [InlineData(-900, -50, 800, 600, -720, 0, 800, 600)]
    [InlineData(100, 100, 800, 600, 100, 100, 800, 600)]
    public void FitTo_KeepsTheWindowReachable(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fit = new WindowPlacement(x, y, w, h).FitTo(0, 0, 1920, 1080);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), fit);
    }

    [Fact]
    public void Placement_SurvivesARestart_AndABadFileIsIgnored()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Null(WindowPlacement.Load(folder));
            var p = new WindowPlacement(12, 34, 700, 900, FullScreen: true);
            p.Save(folder);
            Assert.Equal(p, WindowPlacement.Load(folder));
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), "{ not json");
            Assert.Null(WindowPlacement.Load(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory]
    // A size the monitor cannot show falls back to the default, centred; one it can show keeps its size.
    [InlineData(0, 0, 3000, 1170, 729, 40, 462, 1000)]
    [InlineData(100, 100, 540, 2000, 729, 40, 462, 1000)]
    [InlineData(100, 100, 800, 600, 100, 100, 800, 600)]
    public void OnMonitor_GivesADefaultSizeWhenTheSavedOneCannotBeShown(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh), new WindowPlacement(x, y, w, h).OnMonitor(0, 0, 1920, 1080));
    }

    [Theory]
    [InlineData("""{ "x": 0, "y": 0, "width": 99999, "height": 99999 }""")]
    [InlineData("""{ "x": 0, "y": 0, "width": 50, "height": 900 }""")]
    [InlineData("""{ "x": 0, "y": 0, "width": -540, "height": 900 }""")]
    public void ASizeNoWindowCanHave_IsNotLoaded(string json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), json);
            Assert.Null(WindowPlacement.Load(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
