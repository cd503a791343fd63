using Engine.Prefs;
using PedalFlip;

namespace Game.Tests.CommandLine;

public class CliTests
{
    static readonly Cli Cli = new(_ => 0);

    static CommandLineOptions Parse(string line)
    {
        var result = Cli.Parse(Split(line));
        Assert.Empty(result.Errors);
        return Cli.Options(result);
    }

    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("", null, null, false, false, false, null, null, null, 3.0)]
    [InlineData("--window 1280x720", 1280, 720, false, false, false, null, null, null, 3.0)]
    [InlineData("--window 360X640 --fullscreen", 360, 640, true, false, false, null, null, null, 3.0)]
    [InlineData("--headless --autoplay --levels 5 --quit-after 90", null, null, false, true, true, 5, 90.0, null, 3.0)]
    [InlineData("--autoplay --screenshot shot.png --screenshot-after 0.5 --quit-after 2", null, null, false, false, true, null, 2.0, "shot.png", 0.5)]
    public void Options_AreReadFromTheLine(string line, int? w, int? h, bool full, bool headless, bool autoplay,
        int? levels, double? quitAfter, string? screenshot, double screenshotAfter)
    {
        var o = Parse(line);
        Assert.Equal((w, h, full, headless, autoplay, levels, quitAfter, screenshotAfter),
            (o.WindowWidth, o.WindowHeight, o.FullScreen, o.Headless, o.Autoplay, o.Levels, o.QuitAfter, o.ScreenshotAfter));
        Assert.Equal(screenshot is null ? null : Path.GetFullPath(screenshot), o.Screenshot);
    }

    [Fact]
    public void Paths_AreMadeAbsolute_AndTheDataFolderDefaultsToThePlatformsOwn()
    {
        var o = Parse("--data-dir some/dir --remote-config tunables.json");
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
        Assert.Equal(Path.GetFullPath("tunables.json"), o.RemoteConfig);
        Assert.Equal(Path.GetFullPath(DataFolder.Default()), Parse("").DataDir);
    }

    [Theory]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window wide", "WIDTHxHEIGHT")]
    [InlineData("--window 1280x720x2", "WIDTHxHEIGHT")]
    [InlineData("--window -5x10", "WIDTHxHEIGHT")]
    [InlineData("--window 50x640", "between 100 and 16384")]
    [InlineData("--window 1280x99999", "between 100 and 16384")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--headless --fullscreen", "needs a window")]
    [InlineData("--levels 0", "--levels")]
    [InlineData("--quit-after 0", "--quit-after")]
    [InlineData("--screenshot-after -1", "--screenshot-after")]
    [InlineData("--bogus", "--bogus")]
    public void BadLines_AreRefusedWithAReason(string line, string reason)
    {
        var result = Cli.Parse(Split(line));
        Assert.Contains(result.Errors, e => e.Message.Contains(reason, StringComparison.Ordinal));
        var error = new StringWriter();
        Assert.NotEqual(0, Cli.Invoke(Split(line), new StringWriter(), error));
    }

    [Fact]
    public void TheGame_RunsWithTheParsedOptions_AndItsExitCodeIsReturned()
    {
        CommandLineOptions? seen = null;
        var cli = new Cli(o => { seen = o; return 7; });
        Assert.Equal(7, cli.Invoke(["--autoplay", "--levels", "2"], new StringWriter(), new StringWriter()));
        Assert.True(seen is { Autoplay: true, Levels: 2 });
    }

    [Fact]
    public void PrefsCommands_ListGetAndResetTheDataFoldersStore_WithoutRunningTheGame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = new PrefsStore(folder))
            {
                store.SetInt("CurrentLevel", 12);
                store.SetFloat("Volume", 0.75f);
                store.SetString("Variable_Name", "Ada");
            }
            bool ran = false;
            var cli = new Cli(_ => { ran = true; return 0; });

            var (code, output, _) = Run(cli, "prefs", "list", "--data-dir", folder);
            Assert.Equal(0, code);
            Assert.Equal(["CurrentLevel (int) = 12", "Variable_Name (string) = Ada", "Volume (float) = 0.75"], Lines(output));

            (code, output, _) = Run(cli, "--data-dir", folder, "prefs", "get", "CurrentLevel");
            Assert.Equal((0, "12"), (code, output.Trim()));

            (code, _, var error) = Run(cli, "prefs", "get", "Missing", "--data-dir", folder);
            Assert.Equal(1, code);
            Assert.Contains("Missing", error);

            (code, output, _) = Run(cli, "prefs", "reset", "--data-dir", folder);
            Assert.Equal(0, code);
            Assert.Contains("Removed 3", output);
            Assert.False(ran);
            using var reopened = new PrefsStore(folder);
            Assert.Equal(0, reopened.Count);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    static (int, string, string) Run(Cli cli, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = cli.Invoke(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
