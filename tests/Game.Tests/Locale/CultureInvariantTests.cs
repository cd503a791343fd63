using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Content;
using PedalFlip;

namespace Game.Tests.Locale;

/// <summary>The game writes and reads numbers the same in every locale: under German (decimal comma) and
/// Turkish (dotted/dotless i) the command line, prefs, remote tunables, content and the autopilot's report
/// give what they give in the invariant culture.</summary>
public class CultureInvariantTests
{
    public static TheoryData<string> Cultures => new() { "de-DE", "tr-TR", "fr-FR" };

    static T Under<T>(string culture, Func<T> run)
    {
        var (was, wasUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try { return run(); }
        finally { (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = (was, wasUi); }
    }

    [Theory, MemberData(nameof(Cultures))]
    public void CommandLine_DecimalSeconds_ReadWithAPoint(string culture)
    {
        var o = Under(culture, () =>
        {
            var cli = new Cli(_ => 0);
            var result = cli.Parse("--quit-after", "2.5", "--screenshot-after", "0.25");
            Assert.Empty(result.Errors);
            return cli.Options(result);
        });
        Assert.Equal((2.5, 0.25), (o.QuitAfter, o.ScreenshotAfter));
    }

    [Theory, MemberData(nameof(Cultures))]
    public void RemoteTunablesAndPrefs_ReadTheSameNumbers(string culture)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pedalflip-culture-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (speed, ratio, stored, text) = Under(culture, () =>
            {
                float speed, stored;
                int ratio;
                using (var host = new Engine.Hosting.HeadlessHost(folder))
                {
                    File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{ "flipSpeed": 1.5, "keyRatio": 3 }""");
                    Engine.Services.LocalServices.Install(host.Runtime);
                    var remote = host.Runtime.Services.Get<Engine.Services.IRemoteConfig>();
                    host.Runtime.Prefs.SetFloat("probe", 0.75f);
                    (speed, ratio, stored) = (remote.GetFloat("flipSpeed", 0), remote.GetInt("keyRatio", 0), host.Runtime.Prefs.GetFloat("probe"));
                }
                var output = new StringWriter();
                PrefsCommands.Get(folder, "probe", output, new StringWriter());
                return (speed, ratio, stored, output.ToString());
            });
            Assert.Equal((1.5f, 3, 0.75f), (speed, ratio, stored));
            Assert.Equal("0.75", text.Trim());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Theory, MemberData(nameof(Cultures))]
    public void Content_LoadsAsInTheInvariantCulture(string culture)
    {
        static string Snapshot()
        {
            var library = LevelLibrary.Load(ContentPaths.Root, CarCatalog.Load(ContentPaths.Cars(ContentPaths.Root)));
            var parts = new List<string>();
            for (int i = 0; i < LevelLibrary.LayoutCount; i++)
                parts.Add(JsonSerializer.Serialize(library.Layout(i), ContentJson.Options));
            parts.Add(JsonSerializer.Serialize(library.Cars.Cars, ContentJson.Options));
            Assert.Empty(library.Fallbacks);
            return string.Join("\n", parts);
        }

        string invariant = Under("", Snapshot);
        Assert.Equal(invariant, Under(culture, Snapshot));
    }

    [Theory, MemberData(nameof(Cultures))]
    public void AutopilotReport_WritesDecimalPoints(string culture)
    {
        var lines = new List<string>();
        Under(culture, () =>
        {
            using var game = GameHost.Start(options: new GameApp.Options(Autoplay: true, Levels: 1) { Report = lines.Add });
            game.StepUntil(() => lines.Count > 0, 90, "the first level's report");
            return 0;
        });
        Assert.Matches(new Regex(@"^level 1 layout 0 \w+ game \d+\.\ds real \d+\.\d\ds$"), lines[0]);
    }
}
