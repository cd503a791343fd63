using System.Globalization;

namespace Engine.Prefs;

/// <summary>One stored value as listed by <see cref="PrefsStore.Entries"/>; <see cref="Value"/> is its text form
/// (invariant culture, floats round-trippable, text verbatim).</summary>
public readonly record struct PrefsEntry(string Key, PrefsType Type, string Value)
{
    internal static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);
    internal static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
