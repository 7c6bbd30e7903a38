using Tolvane.Engine.Services.Platform;

namespace Tolvane.Game.Shared;

using Engine = Tolvane.Engine.Engine;

/// <summary>The toolkit's analytics facade over the engine's analytics service.</summary>
public static class PMAnalytics
{
    /// <summary>
    /// Sends the custom event named <paramref name="category"/> with the one field
    /// <paramref name="name"/> = <paramref name="value"/>. An engine without analytics sends nothing.
    /// </summary>
    public static void LogEvent(string category, string name, string value)
    {
        if (Engine.Current?.Services.TryGet<IAnalytics>(out var analytics) == true)
            analytics.CustomEvent(category, new Dictionary<string, object?> { [name] = value });
    }
}
