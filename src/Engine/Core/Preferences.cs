namespace Engine;

/// <summary>The prefs store of the current runtime: values by key, every write durable when it returns.</summary>
public static class Preferences
{
    static Prefs.PrefsStore S => EngineRuntime.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Flush() => S.Flush();

    /// <summary>Writes that belong together, committed as one when the batch is disposed (see
    /// <see cref="Prefs.PrefsStore.Batch"/>).</summary>
    public static Prefs.PrefsBatch Batch() => S.Batch();

    /// <summary>Refreshes the last-good copy that a damaged store is restored from (after a completed level), on
    /// the store's upkeep thread: the frame pays for a snapshot of the entries, not for the file work.</summary>
    public static bool RefreshLastGood() => S.RefreshLastGood();

    /// <summary>False once progress cannot be saved (disk full, read-only file or folder).</summary>
    public static bool CanSave => S.CanSave;
}
