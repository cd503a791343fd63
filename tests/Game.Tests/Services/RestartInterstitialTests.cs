using Game.Level;

namespace Game.Tests.Services;

public class RestartInterstitialTests
{
    [Theory]
    [InlineData(0, null, 0)] // the first level never gets one
    [InlineData(1, null, 1)]
    [InlineData(1, 2, 0)]
    [InlineData(2, 2, 1)]
    public void Restart_AsksForAnInterstitial_FromTheFirstInterLevelOn(int eventLevel, int? firstInterLevel, int shows)
    {
        using var f = new AdFixture(firstInterLevel is int first ? $$"""{ "FirstInterLevel": {{first}} }""" : null);
        f.Host.Runtime.RegisterScene(1, () => { });
        f.Host.StepSeconds(16);
        new LevelManager { currentEventLevel = eventLevel }.RestartLevel();
        Assert.Equal(shows, f.Ads.InterstitialShows);
    }
}
