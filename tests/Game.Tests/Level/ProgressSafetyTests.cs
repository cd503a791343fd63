using Engine.Prefs;

namespace Game.Tests.Level;

public class ProgressSafetyTests
{
    /// <summary>The copy a damaged store is restored from is taken as soon as a level's rewards are saved, so a
    /// recovery never costs the level just completed.</summary>
    [Fact]
    public void ACompletedLevel_IsInTheLastGoodCopyAtOnce()
    {
        using var game = GameHost.Start(prefs: p => p.SetInt("CurrentEventLevel", 7));
        game.TapToPlay();
        game.Level.LevelComplete();
        game.Prefs.WaitForLastGood(); // taken on the store's upkeep thread

        string copyFolder = Path.Combine(game.DataFolder, "copy");
        Directory.CreateDirectory(copyFolder);
        File.Copy(game.Prefs.LastGoodPath, Path.Combine(copyFolder, PrefsStore.FileName));
        var entries = PrefsStore.ReadEntries(copyFolder, out string? problem)!;
        Assert.Null(problem);
        Assert.Contains(new PrefsEntry("CurrentEventLevel", PrefsType.Int, "8"), entries);
        Assert.Contains(entries, e => e.Key == "currentMoney" && e.Value == game.Prefs.GetInt("currentMoney").ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
