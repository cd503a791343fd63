using Engine.Prefs;
using PedalFlip;

namespace Game.Tests.CommandLine;

/// <summary>Bad command lines and unusable data folders: one line on the error stream, a non-zero exit code,
/// and the game never started.</summary>
public sealed class CommandLineFaultTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "pedalflip-cli-faults-" + Guid.NewGuid().ToString("N"));

    public CommandLineFaultTests()
    {
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, "a-file"), "not a folder");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    (int Code, string Output, string Error, bool Ran) Run(params string[] args)
    {
        bool ran = false;
        var cli = new Cli((o, error) =>
        {
            ran = true;
            return GameLauncher.Run(o, (_, _) => throw new InvalidOperationException("the game must not start"), error);
        });
        var output = new StringWriter();
        var error = new StringWriter();
        int code = cli.Invoke(args.Select(a => a.Replace("ROOT", root)).ToArray(), output, error);
        return (code, output.ToString(), error.ToString(), ran);
    }

    [Theory]
    [InlineData("--levels|abc", "--levels expects a whole number")]
    [InlineData("--levels|99999999999", "--levels expects a whole number")]
    [InlineData("--levels|-3", "--levels expects a whole number")]
    [InlineData("--levels|2.5", "--levels expects a whole number")]
    [InlineData("--quit-after|abc", "--quit-after expects a number of seconds")]
    [InlineData("--quit-after|NaN", "--quit-after expects a number of seconds")]
    [InlineData("--quit-after|Infinity", "--quit-after expects a number of seconds")]
    [InlineData("--quit-after|-Infinity", "--quit-after expects a number of seconds")]
    [InlineData("--quit-after|1e400", "--quit-after expects a number of seconds")]
    [InlineData("--screenshot-after|NaN", "--screenshot-after expects a number of seconds")]
    [InlineData("--data-dir|", "--data-dir needs a path")]
    [InlineData("--data-dir| ", "--data-dir needs a path")]
    [InlineData("--remote-config|", "--remote-config needs a path")]
    [InlineData("--screenshot|", "--screenshot needs a path")]
    [InlineData("--window|0x0", "between 100 and 16384")]
    [InlineData("--levels", "--levels")]
    [InlineData("prefs|get", "KEY")]
    [InlineData("prefs|frobnicate", "frobnicate")]
    public void ABadLine_GetsOneLine_AndTheUsageExitCode(string line, string reason)
    {
        var (code, output, error, ran) = Run(line.Split('|'));
        Assert.Equal(ExitCodes.Usage, code);
        Assert.False(ran);
        Assert.Empty(output);
        string only = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("pedalflip: ", only);
        Assert.Contains(reason, only);
    }

    [Theory]
    [InlineData("--data-dir|ROOT/a-file", "is a file, not a folder")]
    [InlineData("--data-dir|ROOT/a-file/below", "cannot be created")]
    [InlineData("prefs|list|--data-dir|ROOT/a-file", "is a file, not a folder")]
    [InlineData("prefs|get|k|--data-dir|ROOT/a-file", "is a file, not a folder")]
    [InlineData("prefs|reset|--data-dir|ROOT/a-file", "is a file, not a folder")]
    [InlineData("prefs|reset|--data-dir|ROOT/a-file/below", "cannot be created")]
    public void AnUnusableDataFolder_GetsOneLine_AndTheDataFolderExitCode(string line, string reason)
    {
        var (code, _, error, _) = Run(line.Split('|'));
        Assert.Equal(ExitCodes.DataFolder, code);
        string only = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, only);
        Assert.Contains(root, only);
    }

    [Fact]
    public void ADataFolderHeldByAGame_RefusesASecondGameAndAReset_AndIsFreeAgainAfterwards()
    {
        string data = Path.Combine(root, "data");
        using (var store = new PrefsStore(data)) store.SetInt("CurrentEventLevel", 12);
        using (var held = DataFolderLock.TryTake(data, out _))
        {
            Assert.NotNull(held);
            var (code, _, error, _) = Run("--headless", "--data-dir", data);
            Assert.Equal(ExitCodes.InUse, code);
            Assert.Contains($"another Pedal Flip is running on the data folder '{data}'", error);

            (code, _, error, _) = Run("prefs", "reset", "--data-dir", data);
            Assert.Equal(ExitCodes.InUse, code);
            Assert.Contains("close it before resetting", error);

            // Reading is safe while a game runs: it never writes.
            var (listed, output, _, _) = Run("prefs", "get", "CurrentEventLevel", "--data-dir", data);
            Assert.Equal((ExitCodes.Ok, "12"), (listed, output.Trim()));
        }
        using (var store = new PrefsStore(data)) Assert.Equal(12, store.GetInt("CurrentEventLevel"));
        var (reset, resetOutput, _, _) = Run("prefs", "reset", "--data-dir", data);
        Assert.Equal(ExitCodes.Ok, reset);
        Assert.Contains("Removed 1", resetOutput);
    }
}
