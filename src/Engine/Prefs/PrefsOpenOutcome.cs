namespace Engine.Prefs;

/// <summary>What opening the prefs store found.</summary>
public enum PrefsOpenOutcome
{
    /// <summary>The existing file passed the checks.</summary>
    Opened,
    /// <summary>No file and no last-good copy: a true first run, an empty store.</summary>
    FirstRun,
    /// <summary>The file was damaged or missing; it was moved aside (when present) and the last-good copy restored.</summary>
    RestoredLastGood,
    /// <summary>The file was damaged and no usable last-good copy existed; it was moved aside and the store starts empty.</summary>
    StartedEmpty,
    /// <summary>The file could not be checked or put right (no space, no permission, a folder in its place): every
    /// file was left as it was, the store holds what could be read, and nothing is saved this session.</summary>
    Unavailable,
}
