using PedalFlip;

namespace Game.Tests.CommandLine;

public class DataFolderTests
{
    [Theory]
    [InlineData(HostOs.Linux, "HOME=/home/ada", "/home/ada/.local/share/PedalFlip")]
    [InlineData(HostOs.Linux, "HOME=/home/ada;XDG_DATA_HOME=/data/ada/", "/data/ada/PedalFlip")]
    // A relative XDG_DATA_HOME is ignored, as the XDG base directory rules say.
    [InlineData(HostOs.Linux, "HOME=/home/ada;XDG_DATA_HOME=relative", "/home/ada/.local/share/PedalFlip")]
    [InlineData(HostOs.Linux, "HOME=/home/ada;XDG_DATA_HOME=", "/home/ada/.local/share/PedalFlip")]
    [InlineData(HostOs.Windows, @"APPDATA=C:\Users\Ada\AppData\Roaming;USERPROFILE=C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\PedalFlip")]
    [InlineData(HostOs.Windows, @"USERPROFILE=C:\Users\Ada", @"C:\Users\Ada\AppData\Roaming\PedalFlip")]
    [InlineData(HostOs.MacOS, "HOME=/Users/ada;XDG_DATA_HOME=/ignored", "/Users/ada/Library/Application Support/PedalFlip")]
    [InlineData(HostOs.Linux, "", "PedalFlip")]
    public void Default_IsThePlatformsDataPlace(HostOs os, string environment, string expected)
    {
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(kv => kv.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        Assert.Equal(expected, DataFolder.Default(os, name => env.GetValueOrDefault(name)));
    }
}
