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
    // Reasonable ceilings keep every number inside what the game can count and wait for.
    const int MaxLevels = 1_000_000;
    const double MaxSeconds = 10_000_000;
    readonly Option<WindowSize?> window = new("--window") { Description = "Window size in pixels", HelpName = "WxH", CustomParser = ParseWindow };
    readonly Option<bool> fullScreen = new("--fullscreen") { Description = "Start in borderless full screen" };
    readonly Option<bool> headless = new("--headless") { Description = "No window: run the engine as fast as it can on a fixed frame time" };
    readonly Option<bool> autoplay = new("--autoplay") { Description = "The game drives itself (demos, smoke runs, benchmarks)" };
    readonly Option<bool> testPanel = new("--test-panel") { Description = "Open the test configuration panel at the start (also F9 in the menu)" };
    readonly Option<int?> levels = new("--levels")
    {
        Description = "How many levels to play before stopping",
        HelpName = "N",
        CustomParser = r => ParseWholeNumber(r, "--levels", 1, MaxLevels),
    };
    readonly Option<double?> quitAfter = new("--quit-after")
    {
        Description = "Quit after this many seconds (game time when headless)",
        HelpName = "SECONDS",
        CustomParser = r => ParseSeconds(r, "--quit-after", allowZero: false),
    };
    readonly Option<string?> screenshot = new("--screenshot") { Description = "Save a PNG of the window", HelpName = "FILE" };
    readonly Option<double> screenshotAfter = new("--screenshot-after")
    {
        Description = "Seconds after start to take the screenshot",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 3,
        CustomParser = r => ParseSeconds(r, "--screenshot-after", allowZero: true) ?? 0,
    };
    readonly Option<string?> replay = new("--replay") { Description = "Play a recorded level back (in a window, or with --headless) and check it arrives where it did", HelpName = "FILE" };
    readonly Option<bool> memoryReport = new("--memory-report")
    {
        Description = "After every level: a full collection, then the process's resident memory and the managed heap (soak runs)",
    };
    readonly Option<string?> showScreen = new("--show-screen")
    {
        Description = "Walk to one screen at the start (rewrites the data folder's progress); with --screenshot, shoot it there and close. Screens: "
            + string.Join(", ", Game.Screens.ScreenTour.Names),
        HelpName = "NAME",
    };
    readonly Argument<string> key = new("KEY") { Description = "The prefs key" };

    public RootCommand Root { get; }

    /// <param name="runGame">Runs the game with the parsed options and returns the exit code.</param>
    public Cli(Func<CommandLineOptions, int> runGame) : this((options, _) => runGame(options)) { }

    /// <param name="runGame">Runs the game with the parsed options and the error stream, and returns the exit code.</param>
    public Cli(Func<CommandLineOptions, TextWriter, int> runGame)
    {
        Root = new RootCommand("Pedal Flip: drive, flip, race the bot to the finish.")
        {
            dataDir, remoteConfig, window, fullScreen, headless, autoplay, testPanel, levels, quitAfter, screenshot, screenshotAfter, replay, memoryReport, showScreen,
        };
        foreach (var path in new[] { dataDir, remoteConfig, screenshot, replay })
        {
            var option = path;
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError($"{option.Name} needs a path; an empty one names nothing");
            });
        }
        Root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window: it cannot be used with --headless");
            if (r.GetValue(replay) is not null && r.GetValue(autoplay))
                r.AddError("--replay plays a recording: it cannot be used with --autoplay");
            if (r.GetValue(showScreen) is { } screen && Game.Screens.ScreenTour.Find(screen) is null)
                r.AddError($"--show-screen knows no screen '{screen}' (screens: {string.Join(", ", Game.Screens.ScreenTour.Names)})");
            if (r.GetValue(headless) && r.GetValue(fullScreen))
                r.AddError("--fullscreen needs a window: it cannot be used with --headless");
        });
        Root.SetAction(result => runGame(Options(result), result.InvocationConfiguration.Error));

        var list = new Command("list", "List every key with its type and value");
        list.SetAction(result => PrefsCommands.List(DataDirOf(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        var get = new Command("get", "Print the value of one key") { key };
        get.SetAction(result => PrefsCommands.Get(DataDirOf(result), result.GetValue(key)!, result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        var reset = new Command("reset", "Delete every key (and the last-good copy)");
        reset.SetAction(result => PrefsCommands.Reset(DataDirOf(result), result.InvocationConfiguration.Output, result.InvocationConfiguration.Error));
        Root.Add(new Command("prefs", "Read or reset the prefs store of the data folder") { list, get, reset });

        var balanceLevels = new Option<string>("--levels") { Description = "Layouts to play, like 1-55 or 12 (1-based)", HelpName = "A-B", DefaultValueFactory = _ => "1-55" };
        var balanceRuns = new Option<int>("--runs") { Description = "Seeded runs per layout and driver", HelpName = "N", DefaultValueFactory = _ => 2 };
        var balanceDrivers = new Option<string>("--drivers") { Description = "Drivers to play, comma-separated: careful, good, reckless", HelpName = "LIST", DefaultValueFactory = _ => "careful,good,reckless" };
        balanceDrivers.Validators.Add(r => { if (Balance.BalanceDrivers.Parse(r.GetValueOrDefault<string>() ?? "") is null) r.AddError("--drivers expects names from careful, good, reckless, like good or careful,good"); });
        var balanceOut = new Option<string?>("--out") { Description = "Folder for balance.csv and the charts (default: reports/ in the data folder)", HelpName = "DIR" };
        balanceRuns.Validators.Add(r => { if (r.GetValueOrDefault<int>() < 1) r.AddError("--runs must be at least 1"); });
        balanceLevels.Validators.Add(r => { if (ParseRange(r.GetValueOrDefault<string>() ?? "") is null) r.AddError("--levels expects A-B or N within 1-55, like 1-55"); });
        var balance = new Command("balance", "Play every chosen layout headless with a careful, a good and a reckless driver and report the balance")
        {
            balanceLevels, balanceRuns, balanceDrivers, balanceOut,
        };
        balance.SetAction(result =>
        {
            var (first, last) = ParseRange(result.GetValue(balanceLevels)!)!.Value;
            // Hundreds of headless levels: their start-up lines would bury the progress bar.
            Engine.Logging.Log.ClearSinks();
            string outDir = result.GetValue(balanceOut) is { Length: > 0 } o ? Path.GetFullPath(o) : Path.Combine(DataDirOf(result), "reports");
            return Balance.BalanceReport.Run(first - 1, last - 1, result.GetValue(balanceRuns), outDir, result.InvocationConfiguration.Output,
                Balance.BalanceDrivers.Parse(result.GetValue(balanceDrivers)!));
        });
        Root.Add(balance);
    }

    public ParseResult Parse(params string[] args) => Root.Parse(args);

    /// <summary>Parses and runs: the game, a prefs subcommand, or help. A line that does not parse gets one line
    /// on the error stream naming what is wrong, and <see cref="ExitCodes.Usage"/>; no help page, no trace.</summary>
    public int Invoke(string[] args, TextWriter? output = null, TextWriter? error = null)
    {
        var config = new InvocationConfiguration();
        if (output is not null) config.Output = output;
        if (error is not null) config.Error = error;
        var result = Parse(args);
        if (result.Errors.Count > 0)
        {
            var messages = new List<string>(result.Errors.Count);
            foreach (var e in result.Errors)
                if (!messages.Contains(e.Message)) messages.Add(e.Message);
            config.Error.WriteLine($"pedalflip: {string.Join("; ", messages)} (see --help)");
            return ExitCodes.Usage;
        }
        return result.Invoke(config);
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
            TestPanel = result.GetValue(testPanel),
            Levels = result.GetValue(levels),
            QuitAfter = result.GetValue(quitAfter),
            Screenshot = result.GetValue(screenshot) is { } s ? Path.GetFullPath(s) : null,
            ScreenshotAfter = result.GetValue(screenshotAfter),
            Replay = result.GetValue(replay) is { } rp ? Path.GetFullPath(rp) : null,
            MemoryReport = result.GetValue(memoryReport),
            ShowScreen = result.GetValue(showScreen),
        };
    }

    string DataDirOf(ParseResult result) =>
        result.GetValue(dataDir) is { Length: > 0 } d ? Path.GetFullPath(d) : DataFolder.Default();

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    static int? ParseWholeNumber(ArgumentResult result, string name, int min, int max)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        result.AddError($"{name} expects a whole number from {min} to {max.ToString("N0", CultureInfo.InvariantCulture)}, not '{text}'");
        return null;
    }

    /// <summary>A finite number of seconds, more than 0 (or at least 0), at most <see cref="MaxSeconds"/>:
    /// NaN and infinity would never come round.</summary>
    static double? ParseSeconds(ArgumentResult result, string name, bool allowZero)
    {
        string text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out double value)
            && double.IsFinite(value) && (allowZero ? value >= 0 : value > 0) && value <= MaxSeconds)
            return value;
        string least = allowZero ? "0 or more" : "more than 0";
        result.AddError($"{name} expects a number of seconds, {least} and at most {MaxSeconds.ToString("N0", CultureInfo.InvariantCulture)}, like 2.5, not '{text}'");
        return null;
    }

    /// <summary>"A-B" or "N", 1-based levels within 1-55.</summary>
    static (int First, int Last)? ParseRange(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)) return null;
        int b = a;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out b)) return null;
        return a >= 1 && b >= a && b <= 55 ? (a, b) : null;
    }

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
