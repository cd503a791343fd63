using Engine.Raylib.UI;

namespace Engine.Tests.UI;

public class FontLocatorTests
{
    const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string LiberationBold = "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";

    // What fontconfig answers (bold, regular), which files exist, and what must be chosen.
    [Theory]
    [InlineData(FontPlatform.Linux, "/opt/f/Inter-Bold.otf", "/opt/f/Inter.otf", "/opt/f/Inter-Bold.otf;/opt/f/Inter.otf;" + DejaVuBold, "/opt/f/Inter-Bold.otf", "/opt/f/Inter.otf")]
    [InlineData(FontPlatform.Linux, null, null, DejaVuBold + ";" + DejaVu, DejaVuBold, DejaVu)]
    [InlineData(FontPlatform.Linux, "/opt/f/Gone-Bold.ttf", null, DejaVu, DejaVu, DejaVu)]                  // answer missing on disk; one face serves both
    [InlineData(FontPlatform.Linux, "/opt/f/Noto.ttc", "/opt/f/fixed.pcf.gz", "/opt/f/Noto.ttc;/opt/f/fixed.pcf.gz;" + LiberationBold, LiberationBold, LiberationBold)]
    [InlineData(FontPlatform.Linux, null, null, "", null, null)]                                            // nothing: the built-in font
    [InlineData(FontPlatform.Windows, null, null, "/win/Fonts/arialbd.ttf;/win/Fonts/segoeui.ttf", "/win/Fonts/arialbd.ttf", "/win/Fonts/segoeui.ttf")]
    [InlineData(FontPlatform.Windows, null, null, DejaVuBold, null, null)]
    [InlineData(FontPlatform.MacOS, null, null, "/Library/Fonts/Arial Bold.ttf;/System/Library/Fonts/SFNS.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/SFNS.ttf")]
    public void Find_PrefersFontconfig_ThenKnownPaths_AndFindsNothingWhenNoFileQualifies(
        FontPlatform platform, string? fcBold, string? fcRegular, string existing, string? bold, string? regular)
    {
        var files = new HashSet<string>(existing.Split(';', StringSplitOptions.RemoveEmptyEntries));
        var asked = new List<string>();
        string? FcMatch(string pattern)
        {
            asked.Add(pattern);
            return pattern.EndsWith(":bold", StringComparison.Ordinal) ? fcBold : fcRegular;
        }

        var found = FontLocator.Find(platform, FcMatch, files.Contains, "/win/Fonts");

        Assert.Equal(bold, found.Bold);
        Assert.Equal(regular, found.Regular);
        Assert.Equal(bold is not null, found.Any);
        Assert.Equal(platform == FontPlatform.Linux ? ["sans-serif:bold", "sans-serif"] : [], asked);
    }
}
