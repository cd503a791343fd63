/*
 * Checks how the ad settings are read from the JSON file in the data folder and what happens when
 * it is missing or malformed. Load reads the path it is given, while For finds the file through
 * the runtime and keeps the result for later callers. The key may be handed to the game but not
 * written to the log, so the tests search the log for it as well.
 */
using Engine.Hosting;
using Engine.Logging;
using Game.Services.Ads;

namespace Game.Tests.Services;

public class AdSettingsTests
{
    /// <summary>
    /// Its text is what the log is searched for; its length, 86, is what the log may mention.
    /// </summary>
    const string Key = "Zk-8dTq_3vNw0pL7sYc2rB9xHm4eUa6jFg1oKi5tWzQ-Rv8nCy3bMd0hSx7lPu2aEw9kTf4gJo6iNq1rDz5Ve8";

    /// <summary>
    /// Puts the file where AdSettings.For looks for it and returns the path, which Load takes and
    /// the warning must name.
    /// </summary>
    static string Write(HeadlessHost host, string json)
    {
        string path = Path.Combine(host.DataFolder, AdSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void File_GivesEveryField()
    {
        using var host = new HeadlessHost();
        var s = AdSettings.Load(Write(host, $$"""
            {
              "appKey": "{{Key}}",
              "bannerAdUnits": ["0a1b2c3d4e5f6789"],
              "interstitialAdUnits": ["1a1b2c3d4e5f6789"],
              "rewardedVideoAdUnits": ["2a1b2c3d4e5f6789", "3a1b2c3d4e5f6789"],
              "rewardedAvailable": false,
              "offline": true,
              "interstitialDelaySeconds": 2.5,
              "rewardedSeconds": 8
            }
            """));
        Assert.Equal(Key, s.AppKey);
        Assert.Equal(["0a1b2c3d4e5f6789"], s.BannerAdUnits);
        Assert.Equal(["1a1b2c3d4e5f6789"], s.InterstitialAdUnits);
        Assert.Equal(["2a1b2c3d4e5f6789", "3a1b2c3d4e5f6789"], s.RewardedVideoAdUnits);
        Assert.False(s.RewardedAvailable);
        Assert.True(s.Offline);
        Assert.Equal(2.5f, s.InterstitialDelaySeconds);
        Assert.Equal(8f, s.RewardedSeconds);
        Assert.False(host.Log.Contains(Key));
        Assert.True(host.Log.Contains("app key of 86 characters", LogLevel.Information));
    }

    [Fact]
    public void NoFile_MeansNoKey_HouseAdsAndEverythingAvailable()
    {
        using var host = new HeadlessHost();
        // Nothing has been written to the data folder, so For has to supply the defaults.
        var s = AdSettings.For(host.Runtime);
        Assert.Equal("", s.AppKey);
        Assert.Empty(s.BannerAdUnits);
        Assert.Empty(s.InterstitialAdUnits);
        Assert.Empty(s.RewardedVideoAdUnits);
        Assert.True(s.RewardedAvailable);
        Assert.False(s.Offline);
        Assert.Equal(0, host.Log.Count("", LogLevel.Warning));
    }

    [Theory]
    [InlineData($$"""{ "appKey": "{{Key}}", """)]
    [InlineData($$"""{ "appKey": {{Key}} }""")]
    [InlineData($$"""["{{Key}}"]""")]
    [InlineData($$"""{ "appKey": "{{Key}}", "rewardedSeconds": -2 }""")]
    [InlineData($$"""{ "appKey": "{{Key}}", "bannerAdUnits": "0a1b2c3d4e5f6789" }""")]
    [InlineData($$"""{ "appKey": "{{Key}}", "offline": "yes" }""")]
    [InlineData("""{ "appKey": 42 }""")]
    public void MalformedFile_MeansDefaults_AndOneWarningNamingTheFile_WithoutItsText(string json)
    {
        // The rows are a cut-off object, an unquoted key, an array at the top, a negative
        // duration, and values of the wrong type. One bad field costs the whole file: a duration
        // of -2 also discards the readable key beside it.
        using var host = new HeadlessHost();
        string path = Write(host, json);
        var s = AdSettings.For(host.Runtime);
        // Reading again would give another object and log a second warning.
        Assert.Same(s, AdSettings.For(host.Runtime)); // read once for everyone who asks
        Assert.Equal("", s.AppKey);
        Assert.True(s.RewardedAvailable);
        Assert.False(s.Offline);
        Assert.Equal(1, host.Log.Count(path, LogLevel.Warning));
        Assert.Equal(1, host.Log.Count("", LogLevel.Warning));
        // A parser's error message may quote part of the input, so even the first eight characters
        // must be absent.
        Assert.False(host.Log.Contains(Key[..8]));
    }

    [Fact]
    public void Offline_TurnsTheDevicesNetworkOff()
    {
        using var host = new HeadlessHost();
        Assert.True(host.Runtime.Screen.IsOnline);
        // Creating the service is enough to switch the network off; no call on it is needed.
        _ = new DesktopAdService(new AdSettings { Offline = true }, host.Runtime);
        Assert.False(host.Runtime.Screen.IsOnline);
    }
}
