namespace Tolvane.Game.Service;

public static class Utils
{
    /// <summary>Whole seconds since 1970-01-01 UTC, truncated to a signed 32-bit integer.</summary>
    public static int UnixTimeStampUTC() => unchecked((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
}
