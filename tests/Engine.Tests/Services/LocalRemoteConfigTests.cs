using Engine.Hosting;
using Engine.Logging;
using Engine.Services;

namespace Engine.Tests.Services;

public class LocalRemoteConfigTests
{
    static LocalRemoteConfig WithFile(HeadlessHost host, string json)
    {
        File.WriteAllText(Path.Combine(host.DataFolder, LocalRemoteConfig.FileName), json);
        return LocalRemoteConfig.InDataFolder(host.DataFolder);
    }

    static int Warnings(HeadlessHost host) => host.Log.Entries.Count(e => e.Level == LogLevel.Warning);

    [Fact]
    public void AbsentFile_AnswersDefaults_WithoutWarning()
    {
        using var host = new HeadlessHost();
        var config = LocalRemoteConfig.InDataFolder(host.DataFolder);
        Assert.Equal(15, config.GetInt("interstitial_interval", 15));
        Assert.Equal(3.5f, config.GetFloat("FlipSpeed", 3.5f));
        Assert.False(config.IsLoaded);
        Assert.Equal(0, Warnings(host));
    }

    [Theory]
    [InlineData("""{"K": 7}""", 7, false)]
    [InlineData("""{"K": -20}""", -20, false)]
    [InlineData("""{"K": 3.0}""", 3, false)]
    [InlineData("""{"K": 1e2}""", 100, false)]
    [InlineData("""{"K": 2.9}""", 2, true)]      // fractional: truncated toward zero
    [InlineData("""{"K": -2.9}""", -2, true)]
    [InlineData("""{"K": 2147483647}""", int.MaxValue, false)]
    [InlineData("""{"K": 2147483648}""", 42, true)] // beyond 32 bits: the default
    [InlineData("""{"K": "7"}""", 42, true)]       // a string is not a number
    [InlineData("""{"K": true}""", 42, true)]
    [InlineData("""{"K": null}""", 42, true)]
    [InlineData("""{"K": {"x": 1}}""", 42, true)]
    [InlineData("""{"Other": 7}""", 42, false)]     // no value for the key
    [InlineData("""{"k": 7}""", 42, false)]         // keys are case-sensitive
    public void GetInt_ReadsIntegralNumbers_AndWarnsNamingFileAndKeyOtherwise(string json, int expected, bool warns)
    {
        using var host = new HeadlessHost();
        var config = WithFile(host, json);
        Assert.Equal(expected, config.GetInt("K", 42));
        Assert.Equal(warns ? 1 : 0, Warnings(host));
        if (warns)
        {
            var line = host.Log.Entries.Single(e => e.Level == LogLevel.Warning).Message;
            Assert.Contains(LocalRemoteConfig.FileName, line);
            Assert.Contains("\"K\"", line);
        }
    }

    [Theory]
    [InlineData("""{"K": 0.65}""", 0.65f, false)]
    [InlineData("""{"K": 40}""", 40f, false)]
    [InlineData("""{"K": -1.5e-3}""", -0.0015f, false)]
    [InlineData("""{"K": 1e300}""", 9f, true)]     // not a finite float
    [InlineData("""{"K": "0.5"}""", 9f, true)]
    [InlineData("""{"K": [1]}""", 9f, true)]
    public void GetFloat_ReadsAnyFiniteNumber(string json, float expected, bool warns)
    {
        using var host = new HeadlessHost();
        var config = WithFile(host, json);
        Assert.Equal(expected, config.GetFloat("K", 9f));
        Assert.Equal(warns ? 1 : 0, Warnings(host));
    }

    [Theory]
    [InlineData("""{"K": 7""")]
    [InlineData("""[1, 2]""")]
    [InlineData("""7""")]
    [InlineData("")]
    [InlineData("not json")]
    public void MalformedFile_AnswersDefaults_WithOneWarningNamingTheFile(string content)
    {
        using var host = new HeadlessHost();
        var config = WithFile(host, content);
        Assert.Equal(42, config.GetInt("K", 42));
        Assert.Equal(1.5f, config.GetFloat("K", 1.5f));
        Assert.Equal(42, config.GetInt("K", 42));
        var warning = Assert.Single(host.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(LocalRemoteConfig.FileName, warning.Message);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, 7, false)] // a byte-order mark, as some editors write
    [InlineData(new byte[] { 0xFF, 0xFE }, 42, true)] // UTF-16: not UTF-8
    [InlineData(new byte[] { 0xC3, 0x28 }, 42, true)] // a broken UTF-8 sequence
    public void TheFileIsReadAsUtf8_WithOrWithoutAByteOrderMark(byte[] prefix, int expected, bool warns)
    {
        using var host = new HeadlessHost();
        File.WriteAllBytes(Path.Combine(host.DataFolder, LocalRemoteConfig.FileName), [.. prefix, .. """{"K": 7}"""u8]);
        var config = LocalRemoteConfig.InDataFolder(host.DataFolder);
        Assert.Equal(expected, config.GetInt("K", 42));
        Assert.Equal(warns ? 1 : 0, Warnings(host));
    }

    [Fact]
    public void WrongTypedValue_WarnsOncePerKey_HoweverOftenRead()
    {
        using var host = new HeadlessHost();
        var config = WithFile(host, """{"A": "x", "B": 1.5, "C": 3}""");
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(10, config.GetInt("A", 10));
            Assert.Equal(1, config.GetInt("B", 10));
            Assert.Equal(1.5f, config.GetFloat("B", 0f)); // fractional is fine as a float
            Assert.Equal(3, config.GetInt("C", 10));
        }
        Assert.Equal(2, Warnings(host));
        Assert.Equal(1, host.Log.Count("\"A\"", LogLevel.Warning));
        Assert.Equal(1, host.Log.Count("\"B\"", LogLevel.Warning));
    }

    [Fact]
    public void Reload_SeesTheFileAsItIsNow()
    {
        using var host = new HeadlessHost();
        var config = WithFile(host, """{"KeyRatio": 3}""");
        Assert.Equal(3, config.GetInt("KeyRatio", 2));

        File.WriteAllText(config.Path, """{"KeyRatio": 4, "Gravity": -9}""");
        Assert.Equal(3, config.GetInt("KeyRatio", 2)); // parsed once, not per read
        config.Reload();
        Assert.Equal(4, config.GetInt("KeyRatio", 2));
        Assert.Equal(-9, config.GetInt("Gravity", -20));

        File.Delete(config.Path);
        config.Reload();
        Assert.Equal(2, config.GetInt("KeyRatio", 2));
    }
}
