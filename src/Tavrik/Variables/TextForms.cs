using System.Globalization;

namespace Tavrik.Variables;

/// <summary>The culture-invariant text forms of stored variables.</summary>
internal static class TextForms
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static string Float(float f) => f.ToString("G7", C);
    public static string Double(double d) => d.ToString("G15", C);
    public static float ParseFloat(string s) => float.Parse(s, NumberStyles.Float, C);
    public static double ParseDouble(string s) => double.Parse(s, NumberStyles.Float, C);
    public static int ParseInt(string s) => int.Parse(s, NumberStyles.Integer, C);
    public static long ParseLong(string s) => long.Parse(s, NumberStyles.Integer, C);

    /// <summary>Splits at every "&amp;" and reads the first <paramref name="count"/> parts as floats; fewer parts
    /// is an index error. Nothing is returned until every part has parsed.</summary>
    public static float[] ParseFloats(string s, int count)
    {
        var parts = s.Split('&');
        var result = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (i >= parts.Length) throw new IndexOutOfRangeException($"'{s}' has {parts.Length} parts, {count} are needed");
            result[i] = ParseFloat(parts[i]);
        }
        return result;
    }
}
