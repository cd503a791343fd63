namespace Tavrik.Utilities;

public static class TimeUtility
{
    /// <summary>Milliseconds since 1 January 1970 UTC.</summary>
    public static long UnixTimestamp => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
