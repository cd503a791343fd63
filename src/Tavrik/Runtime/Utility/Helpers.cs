/*
 * Splits capitalised names into words and derives colours that differ only in alpha, leaving the
 * colour passed in unchanged.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Tavrik.Runtime.Utility;

public static partial class Helpers
{
    /// <summary>
    /// Matches one capital at a time, so runs are split too: "FPSCounter" becomes "F P S Counter".
    /// </summary>
    [GeneratedRegex("([A-Z])")]
    private static partial Regex Capital();

    /// <summary>"DriveNowButton" becomes "Drive Now Button".</summary>
    public static string SplitCamelCase(string input) => Capital().Replace(input, " $1").Trim();

    public static Color Transparent(Color c) => c with { A = 0f };
    public static Color Opaque(Color c) => c with { A = 1f };
    public static Color WithAlpha(Color c, float a) => c with { A = a };
}
