using Game.Screens;

namespace Game.Tests.Screens;

public class SmoothEdgesCopyTests
{
    // Only the two forms written are believed; anything else sends the window to the store.
    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"SmoothEdges\":true}", true)]
    [InlineData("{\"SmoothEdges\":false}\n", false)]
    [InlineData("", null)]
    [InlineData("{\"SmoothEdges\":tr", null)]
    [InlineData("{\"SmoothEdges\":1}", null)]
    [InlineData("{\"SmoothEdges\":true}{\"SmoothEdges\":false}", null)]
    public void Read_BelievesOnlyAWholeCopy(string? contents, bool? expected)
    {
        string folder = Directory.CreateTempSubdirectory("pedalflip-copy-").FullName;
        try
        {
            if (contents is not null) File.WriteAllText(Path.Combine(folder, SmoothEdgesCopy.FileName), contents);
            Assert.Equal(expected, SmoothEdgesCopy.Read(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // The store is the truth: without a readable copy the window gets the store's choice, and a copy that disagrees
    // with the open store is rewritten to say what the store says.
    [Fact]
    public void Choice_FallsBackToTheStore_AndSyncHealsACopyThatDisagrees()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt(SettingsManager.ANTIALIASING_KEY, 1));
        string folder = game.DataFolder, path = Path.Combine(folder, SmoothEdgesCopy.FileName);
        SmoothEdgesCopy.Remove(folder);
        Assert.True(SmoothEdgesCopy.Choice(folder));
        File.WriteAllText(path, "{\"SmoothEdges\"");
        Assert.True(SmoothEdgesCopy.Choice(folder));
        SmoothEdgesCopy.Write(folder, false);
        Assert.False(SmoothEdgesCopy.Choice(folder));
        SmoothEdgesCopy.Sync(folder);
        Assert.True(SmoothEdgesCopy.Read(folder));
        Assert.False(File.Exists(path + ".tmp"));
    }

    // A reset of the prefs removes the copy with them, so the next start takes the store's default.
    [Fact]
    public void PrefsReset_RemovesTheCopy()
    {
        string folder = Directory.CreateTempSubdirectory("pedalflip-copy-").FullName;
        try
        {
            SmoothEdgesCopy.Write(folder, true);
            Assert.Equal(PedalFlip.ExitCodes.Ok, PedalFlip.PrefsCommands.Reset(folder, TextWriter.Null, TextWriter.Null));
            Assert.Null(SmoothEdgesCopy.Read(folder));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
