using Tolvane.Engine;

namespace Tolvane.Game.Shared;

/// <summary>The toolkit's log levels; a message is written when the filter's level is at most its own.</summary>
public enum PMLogLevel
{
    All = 0,
    Debug = 1,
    Info = 2,
    Warning = 3,
    Error = 4,
    Fatal = 5,
    Off = 6,
}

/// <summary>The toolkit's log filter in front of the engine's log.</summary>
public static class PMDebug
{
    public static PMLogLevel Level { get; set; } = PMLogLevel.All;

    public static void Log(object? message)
    {
        if (Level <= PMLogLevel.Debug)
            Debug.Log(message);
    }

    public static void LogWarning(object? message)
    {
        if (Level <= PMLogLevel.Warning)
            Debug.LogWarning(message);
    }

    public static void LogError(object? message)
    {
        if (Level <= PMLogLevel.Error)
            Debug.LogError(message);
    }
}
