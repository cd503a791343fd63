namespace Engine.Prefs;

/// <summary>A value in the store's memory copy: a plain struct, so int and float reads allocate nothing.</summary>
internal readonly struct PrefsValue(PrefsType type, int intValue, float floatValue, string? text)
{
    public readonly PrefsType Type = type;
    public readonly int Int = intValue;
    public readonly float Float = floatValue;
    public readonly string? Text = text;

    /// <summary>Same type and value; floats compare by bits, so NaN equals NaN and -0 differs from 0.</summary>
    public bool SameAs(in PrefsValue other) => Type == other.Type && Type switch
    {
        PrefsType.Int => Int == other.Int,
        PrefsType.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
