using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace PedalFlip;

/// <summary>The executable's command line: the game's options, and the prefs subcommands that read or reset
/// the prefs store of a data folder. Parsing is separate from running so tests can read the options.</summary>
public sealed class Cli
{
    public readonly record struct WindowSize(int Width, int Height);

    readonly Option<string?> dataDir = new("--data-dir")
    {
        Description = "Folder for prefs, logs and local service files (default: the platform's data folder)",
        HelpName = "DIR",
        Recursive = true,
    };
    readonly Option<string?> remoteConfig = new("--remote-config") { Description = "Remote tunables file to use instead of the data folder's remote-config.json", HelpName = "FILE" };
    readonly Option<WindowSize?> window = new("--window") { Description = "Window size in pixels", HelpName = "WxH", CustomParser = ParseWindow };
    readonly Option<bool> fullScreen = new("--fullscreen") { Description = "Start in borderless full screen" };
    readonly Option<bool> headless = new("--headless") { Description = "No window: run the engine as fast as it can on a fixed frame time" };
    readonly Option<bool> autoplay = new("--autoplay") { Description = "The game drives itself (demos, smoke runs, benchmarks)" };
    readonly Option<int?> levels = new("--levels") { Description = "How many levels to play before stopping", HelpName = "N" };
    readonly Option<double?> quitAfter = new("--quit-after") { Description = "Quit after this many seconds (game time when headless)", HelpName = "SECONDS" };
    readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window", HelpName = "FILE" };
    readonly Option<double> screenshotAfter = new("--screenshot-after") { Description = "Seconds after start to take the screenshot", HelpName = "SECONDS", DefaultValueFactory = _ => 3 };
    readonly Argument<string> key = new("KEY") { Description = "The prefs key" };

    public RootCommand Root { get; }

    /// <param name="runGame">Runs the game with the parsed options and returns the exit code.</param>
    public Cli(Func<CommandLineOptions, int> runGame)
    {
        Root = new RootCommand("Pedal Flip: drive, flip, race the bot to the finish.")
        {
            dataDir, remoteConfig, window, fullScreen, headless, autoplay, levels, quitAfter, screenshot, screenshotAfter,
        };
        levels.Validators.Add(r => { if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--levels must be at least 1"); });
        quitAfter.Validators.Add(r => { if (r.GetValueOrDefault<double?>() is <= 0) r.AddError("--quit-after must be more than 0 seconds"); });
        screenshotAfter.Validators.Add(r => { if (r.GetValueOrDefault<double>() < 0) r.AddError("--screenshot-after cannot be negative"); });
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: it cannot be used with --headless");
            if (r.GetValue(headless) && r.GetValue(fullScreen))
                r.AddError("--fullscreen needs a window: it cannot be used with --headless");
        });
        Root.SetAction(result => runGame(Options(result)));

        var list = new Command("list", "List every key with its type and value");
        list.SetAction(result => PrefsCommands.List(DataDirOf(result), result.InvocationConfiguration.Output));
        var get = new Command("get", "Print the value of one key") { key };
        get.SetAction(result => PrefsCommands.Get(DataDirOf(result), result.GetValue(key)!, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        var reset = new Command("reset", "Delete every key (and the last-good copy)");
        reset.SetAction(result => PrefsCommands.Reset(DataDirOf(result), result.InvocationConfiguration.Output));
        Root.Add(new Command("prefs", "Read or reset the prefs store of the data folder") { list, get, reset });
    }

    public ParseResult Parse(params string[] args) => Root.Parse(args);

    /// <summary>Parses and runs: the game, a prefs subcommand, help, or the parse errors (exit code 1).</summary>
    public int Invoke(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var config = new InvocationConfiguration();
        if (output is not null) config.Output = output;
        if (error is not null) config.Error = error;
        return Parse(args).Invoke(config);
    }

    /// <summary>The game's options from a successful parse.</summary>
    public CommandLineOptions Options(ParseResult result)
    {
        var size = result.GetValue(window);
        return new CommandLineOptions
        {
            DataDir = DataDirOf(result),
            RemoteConfig = result.GetValue(remoteConfig) is { } rc ? Path.GetFullPath(rc) : null,
            WindowWidth = size?.Width,
            WindowHeight = size?.Height,
            FullScreen = result.GetValue(fullScreen),
            Headless = result.GetValue(headless),
            Autoplay = result.GetValue(autoplay),
            Levels = result.GetValue(levels),
            QuitAfter = result.GetValue(quitAfter),
            Screenshot = result.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
            ScreenshotAfter = result.GetValue(screenshotAfter),
        };
    }

    string DataDirOf(ParseResult result) =>
        result.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : DataFolder.Default();

    /// <summary>"1280x720" (or with an upper-case X); each side 100 to 16384 pixels.</summary>
    static WindowSize? ParseWindow(ArgumentResult result)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w is >= 100 and <= 16384 && h is >= 100 and <= 16384) return new WindowSize(w, h);
            result.AddError($"--window {text}: each side must be between 100 and 16384 pixels");
            return null;
        }
        result.AddError($"--window expects WIDTHxHEIGHT in pixels, like 1280x720, not '{text}'");
        return null;
    }
}
