namespace PedalFlip;

/// <summary>The executable's exit codes (after the BSD sysexits names, so scripts can tell the causes apart).</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game ran but something it was asked for did not happen (no screenshot, no window).</summary>
    public const int Failed = 1;
    /// <summary>The command line does not parse.</summary>
    public const int Usage = 64;
    /// <summary>The data folder cannot be used (a file, cannot be created, not writable).</summary>
    public const int DataFolder = 73;
    /// <summary>Progress could not be saved during the run.</summary>
    public const int NotSaved = 74;
    /// <summary>Another game holds the data folder.</summary>
    public const int InUse = 75;
}
