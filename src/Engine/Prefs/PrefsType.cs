namespace Engine.Prefs;

/// <summary>The type a prefs value was stored with. The numbers are written to the file: never renumber.</summary>
public enum PrefsType
{
    Int = 1,
    Float = 2,
    String = 3,
}
