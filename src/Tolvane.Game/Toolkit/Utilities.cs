using Tolvane.Engine;

namespace Tolvane.Game.Toolkit;

/// <summary>The toolkit's utilities: store links. A desktop has no store application to open.</summary>
public sealed class Utilities : Behaviour
{
    /// <summary>Opens the store page of <paramref name="storeIdentifier"/>; null on success, else why it failed.</summary>
    public string? OpenStoreLink(string storeIdentifier) =>
        $"no store application on this platform to open \"{storeIdentifier}\"";
}
